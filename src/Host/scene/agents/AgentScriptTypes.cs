using PetHost.Framework.Lua;

namespace LuaFramework;

/// <summary>The touch, drag and looping-motion components scripts reach (the drag steps, <see cref="DragState"/>, are the host's).</summary>
public static class AgentScriptTypes
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(TouchHand), typeof(TouchMode), typeof(DragAgent),
        typeof(RLMoveSelf), typeof(RotateSelf), typeof(ScaleAction), typeof(SelectAnimal),
    ];

    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.AddScriptTypes(Types);
    }
}
