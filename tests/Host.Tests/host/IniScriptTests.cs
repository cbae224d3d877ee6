/*
 * Runs Lua chunks in a world with a started Lua state and compares the values they return, in
 * order, with an expected array. Both tests go through the same calls: Load first, LoadFromLua
 * with a text asset next, GetValue last.
 */
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Host;

/// <summary>Scripts reading INI tables through the shared data and through objects of their own.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class IniScriptTests : IDisposable
{
    private readonly UtilWorld world = new(startLua: true);

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_script_loads_a_text_asset_into_its_own_data_and_into_the_shared_one()
    {
        // The section asked for as "food" is written [Food] in the asset, so the match must ignore
        // case. "kite" is in no section, so GetValue hands back its third argument, "none".
        var results = world.Run("""
            local asset = Engine.TextAsset("shop.ini", "[Food]\n# fish\nfish = 12\n[Toy]\nball=5\n")
            local own = LuaFramework.IniEnumData()
            local name = own.m_cfgName
            own:Load()
            own:LoadFromLua(asset)
            local shared = LuaFramework.Util.getIniEnumData()
            LuaFramework.IniEnumDataManager.Instance:Init()
            shared:LoadFromLua(asset)
            return name, own:GetValue("food", "fish", "0"), own:GetValue("Toy", "ball", "0"),
                own:GetValue("Toy", "kite", "none"), shared:GetValue("Food", "fish", nil),
                rawequal(shared, LuaFramework.IniEnumDataManager.Instance:getIniEnumData())
            """);

        Assert.Equal(new object?[] { "config.txt", "12", "5", "none", "12", true }, results);
    }

    [Fact]
    public void Loading_before_Load_raises_an_error_in_the_script()
    {
        // The pcall turns the error into a returned false, so the chunk itself still finishes.
        var results = world.Run("""
            local ok, message = pcall(function()
              LuaFramework.IniEnumData():LoadFromLua(Engine.TextAsset("a.ini", "[A]\nk=v\n"))
            end)
            return ok, tostring(message):find("Load must be called", 1, true) ~= nil
            """);

        Assert.Equal(new object?[] { false, true }, results);
    }
}
