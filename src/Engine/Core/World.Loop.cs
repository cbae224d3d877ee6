namespace PetHost.Engine.Core;

/// <summary>The frame loop and quitting.</summary>
public sealed partial class World
{
    private double fixedAccumulator;
    private bool quitCallbacksRun;
    private bool shutDown;

    /// <summary>Raised once when the application quits, after the behaviours' quit callbacks.</summary>
    public event Action? Quitting;

    /// <summary>Whether a quit has been asked for; the run ends at the end of the current frame.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>The exit code the run ends with (0 unless a quit asked for another).</summary>
    public int ExitCode { get; private set; }

    /// <summary>The phase the frame is in; meaningful only while <see cref="IsInFrame"/>.</summary>
    public FramePhase Phase { get; private set; }

    /// <summary>Whether the world is running (not shut down); the game never runs in an editor mode.</summary>
    public bool IsPlaying => !shutDown;

    /// <summary>Whether a <see cref="Step"/> is running.</summary>
    public bool IsInFrame { get; private set; }

    /// <summary>
    /// Asks the application to quit (the window closing, a dialog, a script). Inside a frame, the frame
    /// finishes first; then (or at once, outside a frame) the quit callbacks run once, no further frame runs
    /// and <see cref="Run"/> returns the exit code. Later requests change nothing.
    /// </summary>
    public void RequestQuit(int exitCode = 0)
    {
        if (IsQuitRequested)
        {
            return;
        }

        IsQuitRequested = true;
        ExitCode = exitCode;
        if (!IsInFrame)
        {
            RunQuitCallbacks();
        }
    }

    /// <summary>
    /// Runs one frame, in this order: input, due starts, fixed steps, updates, routines, animation, late
    /// updates, tweens, rendering (cameras, then UI, then the immediate-mode pass), end-of-frame waits,
    /// end-of-frame destruction. Returns false (and does nothing) once the application has quit.
    /// </summary>
    public bool Step()
    {
        if (IsQuitRequested || shutDown)
        {
            return false;
        }

        if (IsInFrame)
        {
            throw new InvalidOperationException("A frame cannot be stepped from inside a frame.");
        }

        // Only switch the ambient world when needed: switching allocates, and a run steps millions of frames.
        using var scope = ReferenceEquals(Ambient.Value, this) ? null : MakeCurrent();
        IsInFrame = true;
        try
        {
            Clock.BeginFrame();
            var frame = Clock.FrameCount;

            Enter(FramePhase.Input);
            Input.Poll();
            systems.Run(FramePhase.Input);

            RunStartPass();

            Enter(FramePhase.FixedStep);
            RunFixedSteps();

            Enter(FramePhase.Update);
            Dispatch<UpdateInvoker>(updateList);
            systems.Run(FramePhase.Update);

            Enter(FramePhase.Routines);
            Routines.RunFrame(frame);
            systems.Run(FramePhase.Routines);

            Enter(FramePhase.Animation);
            systems.Run(FramePhase.Animation);

            Enter(FramePhase.LateUpdate);
            Dispatch<LateUpdateInvoker>(lateUpdateList);
            systems.Run(FramePhase.LateUpdate);

            Enter(FramePhase.Tweens);
            systems.Run(FramePhase.Tweens);

            Enter(FramePhase.Render);
            Renderer.Render(this);
            Clock.CountRenderedFrame();
            systems.Run(FramePhase.Render);

            Enter(FramePhase.EndOfFrame);
            Routines.RunEndOfFrame();
            systems.Run(FramePhase.EndOfFrame);

            Enter(FramePhase.Destruction);
            ProcessDestroyQueue();
            systems.Run(FramePhase.Destruction);
        }
        finally
        {
            IsInFrame = false;
        }

        if (IsQuitRequested)
        {
            RunQuitCallbacks();
        }

        return !IsQuitRequested;
    }

    /// <summary>
    /// Steps frames back to back until a quit or until maxFrames frames have run, then shuts the world down
    /// (quit callbacks once, every object torn down). Returns the exit code: 0 for a quit or for reaching the
    /// frame limit unless the quit asked for another.
    /// </summary>
    public int Run(int? maxFrames = null)
    {
        if (maxFrames < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(maxFrames), maxFrames, "The frame limit cannot be negative.");
        }

        using (MakeCurrent())
        {
            for (var frames = 0; maxFrames is null || frames < maxFrames; frames++)
            {
                if (!Step())
                {
                    break;
                }
            }

            Shutdown();
        }

        return ExitCode;
    }

    /// <summary>Ends the application: the quit callbacks run (once), then every object is torn down.</summary>
    public void Shutdown()
    {
        if (shutDown)
        {
            return;
        }

        using var scope = MakeCurrent();
        IsQuitRequested = true;
        RunQuitCallbacks();
        TearDownEverything();
        shutDown = true;
    }

    /// <summary>Tears down every object (disabled and destroyed callbacks, routines stopped) without quit callbacks.</summary>
    public void Dispose()
    {
        if (!shutDown)
        {
            using var scope = MakeCurrent();
            TearDownEverything();
            shutDown = true;
        }

        if (ReferenceEquals(Ambient.Value, this))
        {
            Ambient.Value = null;
        }
    }

    private void Enter(FramePhase phase) => Phase = phase;

    private void RunFixedSteps()
    {
        var step = Clock.FixedDeltaTime;
        fixedAccumulator += Clock.DeltaTime;
        // The delta is capped by the clock, so the steps per frame are bounded; the rest carries over.
        while (fixedAccumulator >= step - 1e-7)
        {
            fixedAccumulator -= step;
            Clock.InFixedStep = true;
            try
            {
                Dispatch<FixedUpdateInvoker>(fixedUpdateList);
                systems.Run(FramePhase.FixedStep);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }

        if (fixedAccumulator < 0)
        {
            fixedAccumulator = 0;
        }
    }

    private void RunQuitCallbacks()
    {
        if (quitCallbacksRun)
        {
            return;
        }

        quitCallbacksRun = true;
        Broadcast(BehaviourHooks.ApplicationQuit, static b => b.OnApplicationQuit());
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception exception)
        {
            EngineLog.LogException(exception);
        }
    }

    private void TearDownEverything()
    {
        ProcessDestroyQueue();
        foreach (var root in roots.ToArray())
        {
            DestroyObjectNow(root);
        }

        pendingStarts.Clear();
    }
}
