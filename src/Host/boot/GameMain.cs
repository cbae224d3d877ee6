using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>The boot component of the first scene: keeps one instance across scene loads and starts the framework.</summary>
public sealed class GameMain : Behaviour
{
    /// <summary>The one live instance.</summary>
    public static GameMain? _instance;

    private static readonly WorldSlot<AppFacade> FrameworkSlot = new();

    /// <summary>
    /// The framework the boot starts; the run's host sets one up with the host's managers (default: the
    /// application's). Per host: read and set through the current world.
    /// </summary>
    public static AppFacade? Framework
    {
        get => FrameworkSlot.Value;
        set => FrameworkSlot.Value = value;
    }

    protected override void OnCreate()
    {
        if (EngineObject.Alive(_instance) && _instance.SceneObject.World == SceneObject.World)
        {
            EngineObject.DestroyImmediate(SceneObject);
            return;
        }

        _instance = this;
        SceneObject.KeepAcrossSceneLoads(SceneObject);

        GameManager.initialize = false;
    }

    /// <summary>Starts the framework, whose start-up makes the managers on this object in their fixed order.</summary>
    protected override void OnStart() => (Framework ?? AppFacade.Instance).StartUp(SceneObject);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this))
        {
            _instance = null;
        }
    }
}
