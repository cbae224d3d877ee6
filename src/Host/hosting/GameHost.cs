using LuaFramework;
using PetHost.Engine.Audio;
using PetHost.Engine.Audio.Capture;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Device.Java;
using PetHost.Engine.Input;
using PetHost.Engine.Scenes;
using PetHost.Engine.Storage;
using PetHost.Engine.Timing;
using PetHost.Host.Boot;
using PetHost.Host.Device.Ads;

namespace PetHost.Host.Hosting;

/// <summary>
/// One running game: the device profile, the key-value store, the Java bridge, the world and its backends, the
/// framework facade and the first-scene load, wired once for `run`, `lua`, `update` and the tests.
/// </summary>
/// <remarks>
/// <para>Everything the host owns is the world's own: the engine's static slots (<see cref="DeviceProfile.Current"/>,
/// <see cref="Prefs.Current"/>, <see cref="JavaBridge.Current"/>, <see cref="Microphone.Device"/>, the console) and
/// the per-host singletons resolve through the current world, so two hosts in one process never see each other's.</para>
/// <para>Subclasses pick the backends through the factory methods, which <see cref="Start"/> calls once, in the
/// order clock, renderer, input, audio device, microphone. The default is headless.</para>
/// <para>On the fixed-step clock (<see cref="GameHostOptions.Realtime"/> off) each frame covers 0.02 s of game time
/// and ends by waiting for the world's pending work (<see cref="PendingWork"/>), so what a frame sees does not
/// depend on the machine's speed.</para>
/// </remarks>
public abstract class GameHost : IDisposable
{
    /// <summary>Game time a fixed-step frame covers: one frame at the game's 50 frames a second.</summary>
    public const double FixedFrameStep = 0.02;

    private KeyValueStore? store;
    private World? world;
    private bool disposed;
    private bool restartPending;
    private IMicrophoneDevice? microphone;
    private bool microphoneMade;

    protected GameHost(GameHostOptions options)
    {
        Options = options ?? throw new ArgumentNullException(nameof(options));
        Seed = options.Seed ?? Random.Shared.Next();
    }

    public GameHostOptions Options { get; }

    /// <summary>The seed of the world's and Lua's random sources.</summary>
    public int Seed { get; }

    /// <summary>The emulated device; set by <see cref="Start"/>.</summary>
    public DeviceProfile Device { get; private set; } = null!;

    /// <summary>The Java bridge; set by <see cref="Start"/>.</summary>
    public JavaBridge Java { get; private set; } = null!;

    /// <summary>The simulated rewarded-video network behind <see cref="Java"/>; set by <see cref="Start"/>.</summary>
    public SimulatedAdNetwork AdNetwork { get; private set; } = null!;

    /// <summary>The key-value store of the profile's data folder.</summary>
    /// <exception cref="InvalidOperationException">The host was made without one.</exception>
    public KeyValueStore Store => store ?? throw new InvalidOperationException("this host opened no key-value store");

    /// <summary>Why the store could not be opened, while it is not (only with <see cref="GameHostOptions.StoreProblemReported"/>).</summary>
    public string? StoreProblem { get; private set; }

    /// <summary>Opens the store if it is not open yet; answers null once it is, else why it cannot be.</summary>
    public string? TryOpenStore()
    {
        if (store != null || !Options.OpenStore)
        {
            return null;
        }

        try
        {
            store = new KeyValueStore(Device.PersistentDataPath);
            Prefs.SetFor(World, store);
            StoreProblem = null;
            return null;
        }
        catch (StorageUnavailableException e)
        {
            StoreProblem = e.Message;
            return e.Message;
        }
    }

    /// <summary>The world; <see cref="Start"/> makes it on first use.</summary>
    public World World
    {
        get
        {
            Start();
            return world!;
        }
    }

    /// <summary>The framework the first scene's boot starts; none before <see cref="LoadFirstScene"/>.</summary>
    public AppFacade? Framework { get; private set; }

    /// <summary>
    /// The framework of a real run: the host's sound, loading-screen and game managers, and every host class bound
    /// for scripts.
    /// </summary>
    public static AppFacade CreateStandardFramework()
    {
        var facade = new AppFacade();
        facade.UseManager(ManagerName.Sound, typeof(SoundManager));
        facade.UseManager(ManagerName.LoadingUI, typeof(LoadingUIManager));
        facade.UseManager(ManagerName.Game, typeof(GameManager));
        ResourceManagerScriptTypes.AddTo(facade);
        HostScriptTypes.AddTo(facade);
        return facade;
    }

    /// <summary>
    /// Builds the device, the data folder, the store, the bridge and the world with its backends, and makes the
    /// world current in the calling flow. Runs once; later calls do nothing.
    /// </summary>
    /// <exception cref="IOException">The data folder or the store cannot be opened.</exception>
    public void Start()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (world != null)
        {
            return;
        }

        Device = new DeviceProfile(new DeviceOptions
        {
            Profile = Options.Profile,
            PackagePath = Options.PackagePath,
            DataDirectory = Options.DataDirectory,
            StreamingAssetsDirectory = Options.StreamingAssetsDirectory,
            Network = Options.Network,
            CurrentDirectory = Options.CurrentDirectory,
            AllowOpenUrl = Options.AllowOpenUrl,
            FreeDiskSpaceBytes = Options.FreeDiskSpaceBytes,
        });
        Directory.CreateDirectory(Device.PersistentDataPath);
        Java = JavaBridge.CreateStandard(Device);
        AdNetwork = SimulatedAdNetwork.Register(Java, Options.Ads);
        NativeJavaClasses.Register(Java, Device);
        Device.RestartRequested += () => restartPending = true;
        try
        {
            store = Options.OpenStore ? new KeyValueStore(Device.PersistentDataPath) : null;
        }
        catch (StorageUnavailableException e) when (Options.StoreProblemReported)
        {
            StoreProblem = e.Message;
        }

        BuildWorld(CreateClock());
    }

    /// <summary>Whether the game asked to restart and the next <see cref="Step"/> boots it again.</summary>
    public bool IsRestartPending => restartPending;

    /// <summary>Raised after a restart with the new world, before its first frame.</summary>
    public event Action<World>? Restarted;

    /// <summary>
    /// Tears the running game down and boots it again from the first scene in a new world, keeping the device,
    /// the store, the Java bridge and the window, as the app's restart does on a phone. The game time goes on
    /// from where it was. Outside a frame only; a script's restart request lands here at the next
    /// <see cref="Step"/>.
    /// </summary>
    public void Restart()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        restartPending = false;
        var old = World;
        using (old.MakeCurrent())
        {
            old.Shutdown();
            old.Dispose();
        }

        var clock = CreateClock();
        clock.StartTime = old.Clock.UtcNow;
        BuildWorld(clock);
        LoadFirstScene();
        Restarted?.Invoke(world!);
    }

    private void BuildWorld(Clock clock)
    {
        var made = new World(clock, CreateRenderer(), CreateInput()) { HoldsOwnSlots = true, Random = new Random(Seed) };
        world = made;
        DeviceProfile.SetFor(made, Device);
        JavaBridge.SetFor(made, Java);
        if (store != null)
        {
            Prefs.SetFor(made, store);
        }

        if (Options.LogWriter is { } log)
        {
            EngineLog.Writer = log;
        }

        // A world's quit closes its sound output, so each world opens its own; the microphone outlives restarts.
        if (CreateAudioDevice() is { } audio)
        {
            AudioSystem.For(made).Device = audio;
        }

        if (!microphoneMade)
        {
            microphoneMade = true;
            microphone = CreateMicrophone();
        }

        if (microphone != null)
        {
            Microphone.Device = microphone;
        }

        if (!Options.Realtime)
        {
            made.AddSystem(FramePhase.Destruction, WaitForPendingWork, order: int.MaxValue);
        }

        OnStarted(made);
    }

    /// <summary>
    /// Opens the package's first scene with <paramref name="framework"/> (default: <see cref="CreateStandardFramework"/>)
    /// as the one its boot starts; none (logged) when the package has no usable first scene.
    /// </summary>
    public Scene? LoadFirstScene(AppFacade? framework = null)
    {
        Start();
        using var current = world!.MakeCurrent();
        Framework = framework ?? CreateStandardFramework();
        GameMain.Framework = Framework;
        return PackageData.LoadFirstScene(world, Options.PackagePath);
    }

    /// <summary>Runs one frame, first booting the game again when it asked to restart; false once the game has quit.</summary>
    public bool Step()
    {
        if (restartPending)
        {
            Restart();
        }

        return World.Step();
    }

    /// <summary>
    /// Runs frames (across restarts) until a quit or <paramref name="frames"/> frames, then shuts the world down;
    /// returns the exit code.
    /// </summary>
    public int Run(int? frames = null)
    {
        if (frames < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frames), frames, "The frame limit cannot be negative.");
        }

        for (var count = 0; frames is null || count < frames; count++)
        {
            if (!Step())
            {
                break;
            }
        }

        var last = World;
        last.Shutdown();
        return last.ExitCode;
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds after one, at most <paramref name="frameBudget"/> of them:
    /// the harness's way to wait for the game, in game time rather than sleeps.
    /// </summary>
    /// <exception cref="TimeoutException">The budget ran out, or the game quit, first.</exception>
    public void RunUntil(Func<bool> condition, int frameBudget, string? what = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        for (var frame = 0; frame < frameBudget; frame++)
        {
            if (!Step())
            {
                throw new TimeoutException($"the game quit before {what ?? "the condition held"}");
            }

            if (condition())
            {
                return;
            }
        }

        throw new TimeoutException($"{what ?? "the condition"} did not hold within {frameBudget} frames");
    }

    /// <summary>Steps frames until <paramref name="found"/> gives something, at most <paramref name="frameBudget"/> of them.</summary>
    /// <exception cref="TimeoutException">The budget ran out, or the game quit, first.</exception>
    public T RunUntil<T>(Func<T?> found, int frameBudget, string? what = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(found);
        T? result = null;
        RunUntil(() => (result = found()) != null, frameBudget, what);
        return result!;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (world != null)
        {
            using (world.MakeCurrent())
            {
                world.Shutdown();
                world.Dispose();
            }
        }

        store?.Dispose();
        OnDisposed();
        GC.SuppressFinalize(this);
    }

    /// <summary>The clock: the fixed-step one starting at the options' start time, or with <see cref="GameHostOptions.Realtime"/> a real one.</summary>
    protected virtual Clock CreateClock() => Options.Realtime
        ? new RealClock()
        : new ManualClock(FixedFrameStep) { StartTime = Options.StartTime ?? DateTimeOffset.UtcNow, UtcOffset = Options.UtcOffset };

    /// <summary>The renderer; none draws nothing.</summary>
    protected virtual IRenderer? CreateRenderer() => null;

    /// <summary>The input source; none reads nothing.</summary>
    protected virtual IInputSource? CreateInput() => null;

    /// <summary>The sound output; none stays silent.</summary>
    protected virtual IAudioDevice? CreateAudioDevice() => null;

    /// <summary>The microphone: the options' WAV file when one is given; none leaves the host without one.</summary>
    protected virtual IMicrophoneDevice? CreateMicrophone() =>
        Options.MicrophoneFile is { } file ? new FileMicrophoneDevice(file) : null;

    /// <summary>Called once the world is built and current, before any frame (a window adds its overlays here).</summary>
    protected virtual void OnStarted(World started)
    {
    }

    /// <summary>Called after the world and the store are closed (a window closes here).</summary>
    protected virtual void OnDisposed()
    {
    }

    private void WaitForPendingWork()
    {
        foreach (var what in PendingWork.For(world!).WaitForAll())
        {
            EngineLog.LogWarning($"Frame {world!.Clock.FrameCount - 1}: stopped waiting for the {what}: it passed its time-out.");
        }
    }
}
