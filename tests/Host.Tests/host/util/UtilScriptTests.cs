/*
 * Runs Lua snippets against the bound utility types and checks the values that come back.
 * world.Run executes a chunk and returns its results as an array. Globals defined in one chunk
 * stay in the Lua state, so later calls through CallFunction or Util.CallMethod can reach them
 * with host objects as arguments. Lua integers arrive as long and Lua floats as double, which is
 * why the expected values are written as 4L or 2.5.
 */
using LuaFramework;

namespace PetHost.Host.Tests.Host.Util;

/// <summary>Scripts reaching the utility library through the binding registry.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class UtilScriptTests : IDisposable
{
    /// <summary>
    /// Starting Lua here is what allows the tests to use world.Lua without a null check.
    /// </summary>
    private readonly UtilWorld world = new(startLua: true);

    public void Dispose() => world.Dispose();

    [Fact]
    public void Scripts_call_numbers_texts_and_hashes()
    {
        var results = world.Run("""
            local U = LuaFramework.Util
            return U.Uid("宠物_小猫"), U.TransUnit(12345), U.md5(""), U.Int(3.5), U.Float("2.5"), U.Int("12")
            """);

        Assert.Equal(new object?[] { "小猫", "1.23万", "d41d8cd98f00b204e9800998ecf8427e", 4L, 2.5, 12L }, results);
    }

    /// <summary>
    /// Lua keeps 1 and 1.0 apart as integer and float, and that subtype picks the overload. The
    /// integer check must hold for all 200 draws, while the float check needs a single draw with a
    /// fraction.
    /// </summary>
    [Fact]
    public void Random_picks_the_integer_or_float_form_from_the_arguments()
    {
        var results = world.Run("""
            local U = LuaFramework.Util
            local ints, floats = true, false
            for i = 1, 200 do
              local n = U.Random(1, 3)
              ints = ints and math.type(n) == "integer" and n >= 1 and n < 3
              local f = U.Random(1.0, 3.0)
              floats = floats or math.type(f) == "float" and f ~= math.floor(f)
            end
            return ints, floats
            """);

        Assert.Equal(new object?[] { true, true }, results);
    }

    [Fact]
    public void Scripts_read_constants_and_set_only_the_settable_ones()
    {
        // The write to LuaPackFixPassWorld is wrapped in pcall because it raises an error, which
        // gives false for ok. The constant is returned afterwards to show that it kept its value.
        var results = world.Run("""
            local C = LuaFramework.AppConst
            C.UserId = "u1"
            C.SocketPort = 8001
            local ok = pcall(function() C.LuaPackFixPassWorld = "guess" end)
            local L = LuaFramework.LuaConst
            return C.LuaPackFix, C.AppName, C.UserId, C.SocketPort, ok, C.LuaPackFixPassWorld, L.luaResDir, L.osDir, L.openLuaSocket, C.GameFrameRate
            """);

        try
        {
            Assert.Equal(
                new object?[] { "kvt.zip", "LuaFramework", "u1", 8001L, false, UtilSettings.LuaPackPassword, LuaConst.luaResDir, "Android", true, 50L },
                results);
        }
        finally
        {
            // These are static values that outlive the world, so they are put back even when the
            // assert fails.
            AppConst.UserId = string.Empty;
            AppConst.SocketPort = 0;
        }
    }

    [Fact]
    public void Scripts_search_the_object_tree()
    {
        var root = world.Tree("Root", "Panel/OK");
        LuaFramework.Util.Child(root, "Panel")!.SetActive(false);
        // The function takes the object and its transform, so the binding has to pick the Child
        // overload from the argument types. With Panel switched off, the name search gives nil
        // unless inactive objects are asked for.
        world.Run("function Find(root, tf) local U = LuaFramework.Util return U.Child(root, 'Panel/OK'), U.Child(tf, 'OK', false), U.Child(tf, 'OK', true) end");

        var results = world.Lua!.CallFunction("Find", root, root.Transform);

        Assert.Equal(new object?[] { LuaFramework.Util.Child(root, "Panel/OK"), null, LuaFramework.Util.Child(root, "Panel/OK")!.Transform }, results);
    }

    /// <summary>
    /// CallMethod returns all the Lua results as one array. Inside Lua that array is a single
    /// value, so Twice has to unpack it before returning. Twice(5) goes from the host into Lua,
    /// back through CallMethod and into Add, giving 5 + 5 = 10. A missing function answers null and
    /// raises no error.
    /// </summary>
    [Fact]
    public void CallMethod_goes_from_the_host_into_lua_and_from_lua_into_lua()
    {
        world.Run("""
            Game = {}
            function Game.Add(a, b) return a + b, "sum" end
            function Game.Twice(a) return table.unpack(LuaFramework.Util.CallMethod("Game", "Add", a, a)) end
            """);

        Assert.Equal(new object?[] { 7L, "sum" }, LuaFramework.Util.CallMethod("Game", "Add", 3L, 4L));
        Assert.Equal(new object?[] { 10L, "sum" }, LuaFramework.Util.CallMethod("Game", "Twice", 5L));
        Assert.Null(LuaFramework.Util.CallMethod("Game", "Missing"));
    }

    /// <summary>
    /// The target may be a type, for a static member, or an object, for an instance member, and the
    /// value comes back in an array of results. An object of an unregistered type yields nil, so
    /// scripts cannot read its members this way.
    /// </summary>
    [Fact]
    public void CallMethod_with_binding_flags_from_lua_reaches_registered_types_only()
    {
        var pet = world.World.CreateObject("小猫");
        world.Run("function Read(o, member, flags) return LuaFramework.Util.CallMethod(o, member, flags) end");
        world.Run("function Static(member) return LuaFramework.Util.CallMethod(LuaFramework.Util, member, 4096) end");

        Assert.Equal(new object?[] { "LuaFramework" }, world.Lua!.CallFunction("Read", typeof(AppConst), "AppName", 4096));
        Assert.Equal(new object?[] { LuaFramework.Util.persistentDataPath }, world.Lua.CallFunction("Static", "persistentDataPath"));
        Assert.Equal(new object?[] { "小猫" }, world.Lua.CallFunction("Read", pet, "Name", 4096));
        Assert.Equal(new object?[] { null }, world.Lua.CallFunction("Read", new UtilCallMethodTests.Unregistered(), "Secret", 4096));
    }

    /// <summary>
    /// Scripts cannot pass out variables, so x, y and z return as three results in declaration
    /// order. The target lies on +X, so the middle one is 90 degrees and the other two are close to
    /// zero.
    /// </summary>
    [Fact]
    public void Out_parameters_come_back_to_scripts_as_extra_results()
    {
        var results = world.Run("""
            local eye = Engine.SceneObject("Eye")
            eye.Transform.Position = Engine.Vector3(1, 0, 0)
            return LuaFramework.Util.GetLookAtEuler(eye.Transform, Engine.Vector3(2, 0, 0))
            """);

        Assert.Equal(3, results.Length);
        Assert.Equal(90.0, (double)results[1]!, 3);
        Assert.Equal(0.0, Math.Abs((double)results[0]!) + Math.Abs((double)results[2]!), 3);
    }

    [Fact]
    public void ClearMemory_from_a_script_collects_the_lua_state_too()
    {
        // The table is local to the chunk, so it is unreachable when the chunk ends, yet its
        // memory still counts until a collection runs.
        world.Run("local t = {} for i = 1, 200000 do t[i] = { i } end");
        var before = world.Lua!.Lua!.MemoryBytes;

        world.Run("LuaFramework.Util.ClearMemory()");

        // Less than half is asked for, and not an exact size, because the libraries and bindings
        // stay loaded.
        Assert.True(world.Lua.Lua.MemoryBytes < before / 2, $"{world.Lua.Lua.MemoryBytes} of {before} bytes left");
    }

    /// <summary>
    /// Nested objects and lists can be read as in Lua, with lists counted from one, so cn[2] is the
    /// second entry. Broken JSON raises a script error, which pcall turns into false.
    /// </summary>
    [Fact]
    public void Scripts_read_the_converted_build_configuration()
    {
        var results = world.Run("""
            local m = LuaFramework.Util.ConvertToBuildConfigMap('{"appVer": "1.0", "resVer": "1.0.3", "servers": {"cn": ["一", "二"]}}')
            local ok, err = pcall(LuaFramework.Util.ConvertToBuildConfigMap, '{"appVer": ')
            return m.appVer, m.resVer, m.servers.cn[2], ok
            """);

        Assert.Equal(new object?[] { "1.0", "1.0.3", "二", false }, results);
    }
}
