namespace PetHost.Engine.Core;

/// <summary>
/// The phases of a frame, in the order <see cref="World.Step"/> runs them. Systems added with
/// <see cref="World.AddSystem"/> run in their phase after the engine's own work of that phase.
/// </summary>
public enum FramePhase
{
    /// <summary>The input source is polled; event systems run here.</summary>
    Input = 0,

    /// <summary>After each fixed step's behaviour callbacks (zero or more times a frame); physics runs here.</summary>
    FixedStep = 1,

    /// <summary>After the per-frame updates; pumps that complete requests (web, bundle loads) run here so routines see the result at once.</summary>
    Update = 2,

    /// <summary>After resumable routines resumed.</summary>
    Routines = 3,

    /// <summary>The animation step, between routines and late updates.</summary>
    Animation = 4,

    /// <summary>After the late updates.</summary>
    LateUpdate = 5,

    /// <summary>Tween players advance here, after late updates and before drawing.</summary>
    Tweens = 6,

    /// <summary>After the renderer drew the frame (cameras, then UI, then the immediate-mode pass).</summary>
    Render = 7,

    /// <summary>After routines waiting for the end of the frame resumed.</summary>
    EndOfFrame = 8,

    /// <summary>After the end-of-frame destruction; scene loaders finish here.</summary>
    Destruction = 9,
}
