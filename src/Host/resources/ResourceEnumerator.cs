using System.Collections;
using System.Globalization;
using PetHost.Engine.Core;
using PetHost.Engine.Routines;

namespace com.pelk.plugin.res;

/// <summary>
/// A persistent object ("ResourceContinue") that runs resumable routines for callers without a component
/// of their own, and writes the progress of the operation in <see cref="asyncOperation"/> every frame.
/// </summary>
public sealed class ResourceEnumerator : Behaviour
{
    private static readonly WorldSlot<ResourceEnumerator> Slot = new();

    /// <summary>An operation whose progress is written to the error log every frame while set.</summary>
    public static IAsyncOperation? asyncOperation;

    /// <summary>The component, made with its persistent object on first use in the current world.</summary>
    public static ResourceEnumerator Instance
    {
        get
        {
            var instance = Slot.Value;
            if (instance is null || !instance.IsAlive || instance.SceneObject.World != World.Require())
            {
                var carrier = World.Require().CreateObject("ResourceContinue");
                SceneObject.KeepAcrossSceneLoads(carrier);
                instance = carrier.AddComponent<ResourceEnumerator>();
                Slot.Value = instance;
            }

            return instance;
        }
    }

    /// <summary>Runs the routine on the persistent object, advanced frame by frame.</summary>
    public Routine StartEnumerator(IEnumerator routine) => StartRoutine(routine);

    protected override void OnUpdate()
    {
        if (asyncOperation is { } operation)
        {
            EngineLog.LogError("asyncOperation  progress " + operation.Progress.ToString(CultureInfo.InvariantCulture));
        }
    }
}
