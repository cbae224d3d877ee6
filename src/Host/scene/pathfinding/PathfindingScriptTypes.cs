namespace LuaFramework;

/// <summary>The path finder and what walks on it, for the game's play screen and its treasure-hunt board.</summary>
public static class PathfindingScriptTypes
{
    public static IReadOnlyList<Type> Types { get; } =
    [
        typeof(AStarAlgorithm), typeof(AStarPoint), typeof(WayPath), typeof(LineSegment),
        typeof(FloorGrid), typeof(WayPathFollower), typeof(DoPlayer),
    ];

    public static void AddTo(AppFacade facade)
    {
        ArgumentNullException.ThrowIfNull(facade);
        facade.AddScriptTypes(Types);
    }
}
