namespace LuaFramework;

/// <summary>
/// Registers the animation components for scripts: the notice banner, and the others so the game's
/// screens can drive them (typewriter, rolling number, sprite sequences, flying coins).
/// </summary>
public static class UIEffectsScriptTypes
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(NoticeController), typeof(TypeTextWriter), typeof(TextRollAnimal), typeof(SpriteGIF),
        typeof(RawImageAnimation), typeof(CoinsAnimationManager),
    ];

    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.AddScriptTypes(Types);
    }
}
