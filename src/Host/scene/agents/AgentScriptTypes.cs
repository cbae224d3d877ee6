namespace LuaFramework;

/// <summary>
/// The touch, drag and looping-motion components scripts reach (the drag steps, <see cref="DragState"/>, are
/// the host's), and the other motions, contact relays and floor polygon the game's screens use.
/// </summary>
public static class AgentScriptTypes
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(TouchHand), typeof(TouchMode), typeof(DragAgent),
        typeof(RLMoveSelf), typeof(RotateSelf), typeof(ScaleAction), typeof(SelectAnimal),
        typeof(RoundMoveSelf), typeof(RoundXMoveSelf), typeof(UpDownMove), typeof(UpDownSelfMove),
        typeof(ColliderAgent), typeof(ColliderAgent2D), typeof(ColliderClickAgent), typeof(IrregularCollider2D),
    ];

    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.AddScriptTypes(Types);
    }
}
