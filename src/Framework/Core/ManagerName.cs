namespace LuaFramework;

/// <summary>The fixed names of the framework's manager components, and the order start-up creates them in.</summary>
public static class ManagerName
{
    public const string Lua = "LuaManager";
    public const string Sound = "SoundManager";
    public const string Timer = "TimeManager";
    public const string Network = "NetworkManager";
    public const string Resource = "ResourceManager";
    public const string Thread = "ThreadManager";
    public const string ObjectPool = "ObjectPoolManager";
    public const string LoadingUI = "LoadingUIManager";
    public const string Game = "GameManager";

    /// <summary>Reserved for the screenshot manager, which is not created at start-up.</summary>
    public const string ScreenShot = "ScreenShotManager";

    public static IReadOnlyList<string> StartUpOrder { get; } =
        [Lua, Sound, Timer, Network, Resource, Thread, ObjectPool, LoadingUI, Game];
}
