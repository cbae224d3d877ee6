/*
 * Checks how the facade collects the types that scripts may use: both tests fill a fresh facade,
 * add overlapping sets and compare the resulting list, with no world or Lua state involved.
 */
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Framework.Lua;

namespace PetHost.Framework.Tests.Core;

public sealed class AppFacadeScriptTypesTests
{
    [Fact]
    public void A_type_is_added_once_and_keeps_the_namespace_it_was_first_added_under()
    {
        var facade = new AppFacade();
        facade.AddScriptTypes([typeof(SceneObject), typeof(string)], "First");
        // string is already listed under "First", so this call adds int alone, with a null
        // namespace because none is passed.
        facade.AddScriptTypes([typeof(string), typeof(int)]);
        Assert.Equal(
            new (Type, string?)[] { (typeof(SceneObject), "First"), (typeof(string), "First"), (typeof(int), null) },
            facade.ScriptTypes);
    }

    [Fact]
    public void Adding_the_engine_types_twice_binds_each_once()
    {
        var facade = new AppFacade();
        EngineScriptTypes.AddTo(facade);
        EngineScriptTypes.AddTo(facade);
        Assert.Equal(EngineScriptTypes.Types.Count, facade.ScriptTypes.Count);
        Assert.All(facade.ScriptTypes, entry => Assert.Equal(EngineScriptTypes.Namespace, entry.NamespacePath));
    }
}
