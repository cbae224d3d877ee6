using System.Runtime.CompilerServices;
using PetHost.Engine.Core;

namespace PetHost.Engine.Tests.Core;

/// <summary>A behaviour that writes every callback it gets into its world's log as "name:Callback".</summary>
public class Recorder : Behaviour
{
    private static readonly ConditionalWeakTable<World, List<string>> Logs = new();

    /// <summary>Runs inside the next update, once.</summary>
    [Transient]
    public Action<Recorder>? OnNextUpdate;

    /// <summary>The callbacks recorded in a world, in order.</summary>
    public static List<string> LogOf(World world) => Logs.GetOrCreateValue(world);

    protected internal override void OnCreate() => Write("Create");

    protected internal override void OnEnable() => Write("Enable");

    protected internal override void OnStart() => Write("Start");

    protected internal override void OnUpdate()
    {
        Write("Update");
        var action = OnNextUpdate;
        OnNextUpdate = null;
        action?.Invoke(this);
    }

    protected internal override void OnLateUpdate() => Write("Late");

    protected internal override void OnDisable() => Write("Disable");

    protected internal override void OnDestroy() => Write("Destroy");

    protected void Write(string callback) => LogOf(SceneObject.World).Add($"{Name}:{callback}");
}
