using PetHost.Engine.Core;
using PetHost.Framework.Lua;

namespace LuaFramework;

/// <summary>Makes <c>LuaFramework.Util</c>, <c>LuaFramework.AppConst</c> and <c>LuaFramework.LuaConst</c> reachable from scripts.</summary>
public static class UtilScriptTypes
{
    public static IReadOnlyList<Type> Types { get; } = [typeof(Util), typeof(AppConst), typeof(LuaConst)];

    /// <summary>Adds the types to what the facade's Lua manager binds (once), and puts the host's component kinds first in name lookups.</summary>
    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.AddScriptTypes(Types);

        ComponentTypes.RegisterAssembly(typeof(Util).Assembly);
    }

    /// <summary>Binds the types into a Lua state directly (tools and states the facade does not own).</summary>
    public static void Register(LuaBindings bindings)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        foreach (var type in Types)
        {
            bindings.Register(type);
        }

        ComponentTypes.RegisterAssembly(typeof(Util).Assembly);
    }
}
