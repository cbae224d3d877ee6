using System.Collections;

namespace PetHost.Engine.Core;

/// <summary>
/// A component with an enabled flag, lifecycle callbacks and resumable routines. Override only the
/// callbacks you need: the world detects the overridden per-frame callbacks once per type and calls only
/// those, with no reflection per frame.
/// </summary>
/// <remarks>
/// Order for one behaviour: <see cref="OnCreate"/>, then <see cref="OnEnable"/> (if its object is active and
/// it is enabled), then <see cref="OnStart"/> at the start of the next frame, then every frame
/// <see cref="OnFixedUpdate"/> (zero or more times), <see cref="OnUpdate"/>, <see cref="OnLateUpdate"/> and,
/// through the renderer, <see cref="OnInterfacePass"/>. Disabling calls <see cref="OnDisable"/>; destroying
/// calls <see cref="OnDisable"/> (if enabled) and then <see cref="OnDestroy"/>.
/// A callback that throws is logged and the frame goes on.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    /// <summary>Looks up which callbacks the type overrides (once per type), so the frame calls only those.</summary>
    protected Behaviour()
    {
        Hooks = BehaviourHookTable.For(GetType());
    }

    /// <summary>
    /// Whether this behaviour takes part in the frame. Switching it on an active object calls
    /// <see cref="OnEnable"/> or <see cref="OnDisable"/>. Disabling does not stop routines (deactivating the
    /// object does).
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            AttachedObject?.World.BehaviourEnabledChanged(this);
        }
    }

    /// <summary>Sets the flag of a behaviour that is not created yet (copies, scene loads), with no callbacks.</summary>
    internal void InitEnabled(bool value) => enabled = value;

    /// <summary>Enabled, alive and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsAlive && AttachedObject is { ActiveInHierarchy: true };

    internal BehaviourHooks Hooks { get; }

    internal bool Created { get; set; }

    internal bool Activated { get; set; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal int UpdateSlot = -1;

    internal int LateUpdateSlot = -1;

    internal int FixedUpdateSlot = -1;

    internal int InterfacePassSlot = -1;

    /// <summary>The routines running on this behaviour; null until the first one starts.</summary>
    internal List<Routine>? Routines { get; set; }

    /// <summary>
    /// Starts a resumable routine on this behaviour. Its first step runs now, inside this call; it then
    /// resumes once per frame after the per-frame updates, or as its waits say (see <see cref="Routine"/>).
    /// It stops when stopped, when it ends, when this behaviour is destroyed or when its object is
    /// deactivated, and a stopped routine is disposed so its <c>finally</c> blocks run.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return SceneObject.World.Routines.Start(this, routine);
    }

    /// <summary>Stops one routine of this behaviour (its clean-up runs). None or a finished routine is ignored.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is not null && ReferenceEquals(routine.Owner, this))
        {
            RoutineScheduler.Stop(routine);
        }
    }

    /// <summary>Stops every routine of this behaviour (their clean-up runs).</summary>
    public void StopAllRoutines() => RoutineScheduler.StopAll(this);

    /// <summary>
    /// Creation: runs inside AddComponent, an instantiate or a scene load, before anything else of this
    /// component and with its field values already in place, whether or not the object is active.
    /// </summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>
    /// Runs each time the behaviour becomes enabled on an active object: after <see cref="OnCreate"/> on the
    /// first activation and before <see cref="OnStart"/>; then on every re-enable, without another start.
    /// </summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>
    /// Runs once, deferred: after the call that created the behaviour has returned and before its first
    /// update. A behaviour made during frame N (or between frames) starts at the beginning of frame N + 1,
    /// before that frame's fixed steps; one made inside another start starts in the same pass. A behaviour
    /// that is disabled at that point starts when it is next enabled.
    /// </summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Every frame, after input and the fixed steps, before routines resume.</summary>
    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>
    /// Zero or more times per frame, before <see cref="OnUpdate"/>: one call per fixed step (0.02 s) of
    /// accumulated game time, with the delta time reading the fixed step.
    /// </summary>
    protected internal virtual void OnFixedUpdate()
    {
    }

    /// <summary>Every frame after the animation step (so it can override what animation wrote), before tweens and rendering.</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    /// <summary>Runs when the behaviour is disabled, its object deactivated, or before <see cref="OnDestroy"/> if it was enabled.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs once when the behaviour or its object is torn down (at the end of the frame for a normal destroy).</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>The application was paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>The application gained (true) or lost (false) the input focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focused)
    {
    }

    /// <summary>Runs once when the application quits, before objects are torn down.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>A renderer on this object became visible to some camera (the renderer calls it).</summary>
    protected internal virtual void OnBecameVisible()
    {
    }

    /// <summary>A renderer on this object is no longer visible to any camera (the renderer calls it).</summary>
    protected internal virtual void OnBecameInvisible()
    {
    }

    /// <summary>The immediate-mode interface pass: called by the renderer's interface pass each frame, after the UI is drawn.</summary>
    protected internal virtual void OnInterfacePass()
    {
    }
}
