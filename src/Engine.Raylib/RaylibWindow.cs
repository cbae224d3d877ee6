using PetHost.Engine.Assets;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Input;
using PetHost.Engine.Rendering;
using Raylib_cs;
using Color = PetHost.Engine.Mathematics.Color;

namespace PetHost.Engine.Raylib;

/// <summary>
/// The desktop window: renderer and input source of a world, through Raylib (OpenGL, GLFW).
/// </summary>
/// <remarks>
/// <para>Raylib keeps one window per process and must be called from the thread that opened it: every member
/// checks that. Pass the window as both renderer and input source: <c>new World(clock, window, window)</c>.</para>
/// <para>A frame: <see cref="Poll"/> presents the previous frame (Raylib waits there for the clock's
/// <see cref="Timing.IClock.TargetFrameRate"/>), then reads input; <see cref="Render"/> draws the
/// <see cref="ISceneRenderer"/> and <see cref="IDrawListRenderer"/> way (cameras, then the UI) and writes any screenshot of the frame. The picture is presented
/// only at the next poll, so end-of-frame code can still read the finished frame with <see cref="CaptureScreen"/>.</para>
/// <para>Closing the window asks the world to quit with exit code 0; the frame finishes and the quit callbacks
/// run once. Escape does not close it (the game reads it as the back key). Focus changes reach the behaviours'
/// application-focus callbacks, and minimising and restoring their application-pause callbacks.</para>
/// </remarks>
public sealed class RaylibWindow : IDrawListRenderer, ISceneRenderer, IInputSource, IDisposable
{
    private static int openWindows;

    private readonly int ownerThread = Environment.CurrentManagedThreadId;
    private readonly RaylibWindowOptions options;
    private readonly DrawSources sources = new();
    private readonly DrawListPainter painter = new();
    private readonly CameraPassBuilder passes = new();
    private readonly ScenePainter scenePainter = new();
    private readonly RaylibInputReader inputReader = new();
    private readonly SortedDictionary<int, List<string>> screenshots = [];
    private World? world;
    private int appliedFrameRate = int.MinValue;
    private bool frameOpen;
    private bool disposed;
    private bool focused;
    private bool minimized;

    /// <summary>Opens the window on the calling thread.</summary>
    /// <exception cref="InvalidOperationException">A window is already open, or none can be opened (no display).</exception>
    public RaylibWindow(RaylibWindowOptions? options = null)
    {
        this.options = options ?? new RaylibWindowOptions();
        if (this.options.Width <= 0 || this.options.Height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(options), "The window size must be positive.");
        }

        if (Interlocked.Exchange(ref openWindows, 1) == 1)
        {
            throw new InvalidOperationException("A window is already open; Raylib drives one window per process.");
        }

        try
        {
            using var display = DisplayProbe.Connect(out var reason)
                ?? throw new InvalidOperationException($"Cannot open a window: {reason}. Run under xvfb-run, or use --headless.");
            OpenGlLibraries.KeepLoaded();

            // Opening the window waits on the display and the GL driver for most of a start: the shipped font the
            // first frame's text needs is read meanwhile.
            ThreadPool.UnsafeQueueUserWorkItem(_ => _ = PetHost.Engine.Text.Font.Default, null);
            Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
            var flags = (this.options.Resizable ? ConfigFlags.ResizableWindow : 0) | (this.options.Hidden ? ConfigFlags.HiddenWindow : 0);
            Raylib_cs.Raylib.SetConfigFlags(flags);
            Raylib_cs.Raylib.InitWindow(this.options.Width, this.options.Height, this.options.Title);
            if (!Raylib_cs.Raylib.IsWindowReady())
            {
                throw new InvalidOperationException("Cannot open a window: the display offers no usable OpenGL context.");
            }
        }
        catch
        {
            Volatile.Write(ref openWindows, 0);
            throw;
        }

        ApplyWindowState(ConfigFlags.HiddenWindow, this.options.Hidden);
        ApplyWindowState(ConfigFlags.ResizableWindow, this.options.Resizable);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        inputReader.Attach();
        focused = Raylib_cs.Raylib.IsWindowFocused();
        minimized = Raylib_cs.Raylib.IsWindowMinimized();
        ClearColor = this.options.ClearColor;
        ReportScreenSize();
    }

    /// <summary>Raised on the window's thread after a screenshot was written, with the frame and the path.</summary>
    public event Action<int, string>? ScreenshotWritten;

    /// <summary>Whether a window can be opened here (on Linux: the X11 display named by DISPLAY answers).</summary>
    public static bool IsDisplayAvailable => DisplayProbe.CanOpenWindow();

    /// <inheritdoc/>
    public Color ClearColor { get; set; }

    /// <inheritdoc/>
    public DrawList Frame { get; } = new();

    /// <summary>This frame's input, read at the start of the frame.</summary>
    public InputState State { get; } = new();

    /// <summary>The client area's width in screen pixels.</summary>
    public int Width => OnOwner(Raylib_cs.Raylib.GetScreenWidth);

    /// <summary>The client area's height in screen pixels.</summary>
    public int Height => OnOwner(Raylib_cs.Raylib.GetScreenHeight);

    /// <summary>Screenshots asked for and not written yet.</summary>
    public int PendingScreenshots => screenshots.Values.Sum(p => p.Count);

    /// <summary>Off-screen targets that have a GPU copy now.</summary>
    public int RenderTargetCount => scenePainter.Targets.Count;

    /// <summary>The light lit materials are shaded with.</summary>
    public SceneLighting Lighting
    {
        get => passes.Lighting;
        set => passes.Lighting = value;
    }

    /// <summary>Glyphs rasterised so far over all fonts and sizes.</summary>
    public int GlyphCount => painter.Text.GlyphCount;

    /// <inheritdoc/>
    public IDisposable AddDrawSource(Action<DrawList> fill, int order = 0) => sources.Add(fill, order);

    /// <summary>
    /// Asks for a PNG of frame number frame (0 is the first frame the world steps) to be written to path once
    /// that frame is drawn (folders are created). Several may be asked for one frame. One whose frame never
    /// comes is reported as a warning when the window closes; <see cref="PendingScreenshots"/> counts them.
    /// </summary>
    public void RequestScreenshot(int frame, string path)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(frame);
        ArgumentException.ThrowIfNullOrEmpty(path);
        EnsureOwner();
        if (!screenshots.TryGetValue(frame, out var paths))
        {
            screenshots[frame] = paths = [];
        }

        paths.Add(Path.GetFullPath(path));
    }

    /// <summary>Puts a text on the desktop's clipboard.</summary>
    public void SetClipboardText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        EnsureOwner();
        Raylib_cs.Raylib.SetClipboardText(text);
    }

    /// <summary>Makes the next draw of an engine texture upload its pixels again (after they were changed).</summary>
    public void InvalidateTexture(Assets.Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        EnsureOwner();
        painter.Textures.Invalidate(texture);
    }

    /// <summary>
    /// Reads the drawn picture into a new texture (bottom row first, like every engine texture). Valid after
    /// <see cref="Render"/> until the next <see cref="Poll"/> presents it.
    /// </summary>
    public Assets.Texture2D CaptureScreen()
    {
        EnsureOwner();
        if (!frameOpen)
        {
            throw new InvalidOperationException("There is no drawn frame to read: capture between Render and the next Poll.");
        }

        Rlgl.DrawRenderBatchActive();
        return ScreenReader.Read();
    }

    /// <summary>Presents the previous frame (waiting for the target frame rate), then reads this frame's input.</summary>
    public void Poll()
    {
        EnsureOwner();
        if (!Present())
        {
            // Nothing was drawn since the last poll (the first frame, or another renderer draws): Raylib
            // takes in window events only when it presents, so ask for them here.
            Raylib_cs.Raylib.PollInputEvents();
        }

        State.Apply(inputReader.Read(Raylib_cs.Raylib.GetScreenHeight()));
        if (Raylib_cs.Raylib.IsWindowResized())
        {
            ReportScreenSize();
        }

        // The stepping world is current while it polls; the last drawn one covers a bare Poll call.
        var target = World.Current ?? world;
        ReportFocusAndMinimizing(target);
        if (Raylib_cs.Raylib.WindowShouldClose())
        {
            target?.RequestQuit(0);
        }
    }

    /// <summary>Draws the frame: clear, cameras by depth, draw sources, immediate-mode pass, draw list; then due screenshots.</summary>
    public void Render(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        EnsureOwner();
        this.world = world;
        _ = Present();
        ApplyFrameRate(world.Clock.TargetFrameRate);

        Raylib_cs.Raylib.BeginDrawing();
        frameOpen = true;
        Raylib_cs.Raylib.ClearBackground(ClearColor.ToRaylib());
        var frame = world.Clock.FrameCount - 1;
        var cameras = passes.CamerasInOrder(world);
        for (var i = 0; i < cameras.Count; i++)
        {
            PaintCamera(cameras[i], frame);
        }

        passes.ReportVisibility();

        scenePainter.Targets.Sweep();
        sources.Fill(Frame);
        world.RunInterfacePass();
        painter.Paint(Frame, Raylib_cs.Raylib.GetScreenHeight(), frame);
        WriteScreenshots(frame);
    }

    /// <summary>Draws one camera now into its target, or onto the frame being drawn.</summary>
    public void RenderCamera(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        EnsureOwner();
        // A destroyed target counts as none, as in the camera's pass: the camera then draws on the screen.
        if (!EngineObject.Alive(camera.TargetTexture) && !frameOpen)
        {
            throw new InvalidOperationException("A camera without a target draws onto the screen, which only takes drawing during a frame's render.");
        }

        PaintCamera(camera, camera.SceneObject.World.Clock.FrameCount - 1);
    }

    /// <inheritdoc/>
    public (int Width, int Height) GetPixelSourceSize(RenderTexture? source)
    {
        EnsureOwner();
        return source is null ? (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()) : (source.Width, source.Height);
    }

    /// <inheritdoc/>
    public void ReadPixels(RenderTexture? source, int x, int y, int width, int height, Span<byte> rgba)
    {
        EnsureOwner();
        if (source is null && !frameOpen)
        {
            throw new InvalidOperationException("There is no drawn frame to read: read the screen between Render and the next Poll.");
        }

        Rlgl.DrawRenderBatchActive();
        if (source is null)
        {
            ScreenReader.ReadScreenBlock(x, y, width, height, rgba);
        }
        else
        {
            ScreenReader.ReadTargetBlock(scenePainter.Targets.Get(source), x, y, width, height, rgba);
        }
    }

    /// <summary>Closes the window (on its thread). The world keeps running headless if stepped further.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        EnsureOwner();
        disposed = true;
        foreach (var (frame, paths) in screenshots)
        {
            EngineLog.LogWarning($"No screenshot of frame {frame} was written to {string.Join(", ", paths.Select(p => $"'{p}'"))}: the run ended before that frame.");
        }

        _ = Present();
        painter.Dispose();
        scenePainter.Dispose();
        inputReader.Detach();
        Raylib_cs.Raylib.CloseWindow();
        Volatile.Write(ref openWindows, 0);
    }

    /// <summary>Ends and shows the drawn frame, if one is open; Raylib also takes in window events here.</summary>
    private bool Present()
    {
        if (!frameOpen)
        {
            return false;
        }

        frameOpen = false;
        Raylib_cs.Raylib.EndDrawing();
        return true;
    }

    private void PaintCamera(Camera camera, int frame)
    {
        try
        {
            scenePainter.Paint(passes.Build(camera), painter.Textures, frame, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        }
        catch (InvalidOperationException e)
        {
            // One camera that cannot draw (no GPU target) must not stop the others or the UI.
            EngineLog.LogError($"Camera '{camera.Name}' was not drawn: {e.Message}");
        }
    }

    private void ApplyFrameRate(int target)
    {
        if (target != appliedFrameRate)
        {
            appliedFrameRate = target;
            Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, target));
        }
    }

    private void WriteScreenshots(int frame)
    {
        if (!screenshots.Remove(frame, out var paths))
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        var png = ScreenReader.Read().EncodeToPng();
        foreach (var path in paths)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, png);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"Cannot write the screenshot of frame {frame} to '{path}': {e.Message}", e);
            }

            EngineLog.Log($"Screenshot of frame {frame} written to '{path}'.");
            ScreenshotWritten?.Invoke(frame, path);
        }
    }

    /// <summary>
    /// Turns window focus changes into the application-focus callbacks, and minimising and restoring into
    /// application pause and resume, as a phone reports going to the background.
    /// </summary>
    private void ReportFocusAndMinimizing(World? target)
    {
        var nowFocused = Raylib_cs.Raylib.IsWindowFocused();
        if (nowFocused != focused)
        {
            focused = nowFocused;
            target?.SetApplicationFocus(nowFocused);
        }

        var nowMinimized = Raylib_cs.Raylib.IsWindowMinimized();
        if (nowMinimized != minimized)
        {
            minimized = nowMinimized;
            target?.SetApplicationPaused(nowMinimized);
        }
    }

    /// <summary>
    /// Sets or clears a window flag. Raylib keeps configuration flags from an earlier window of the process
    /// (it only ever adds to them), so a window opened after a hidden one would open hidden too.
    /// </summary>
    private static void ApplyWindowState(ConfigFlags flag, bool on)
    {
        if (Raylib_cs.Raylib.IsWindowState(flag) == on)
        {
            return;
        }

        if (on)
        {
            Raylib_cs.Raylib.SetWindowState(flag);
        }
        else
        {
            Raylib_cs.Raylib.ClearWindowState(flag);
        }
    }

    private void ReportScreenSize() =>
        options.Profile?.SetScreenSize(Math.Max(1, Raylib_cs.Raylib.GetScreenWidth()), Math.Max(1, Raylib_cs.Raylib.GetScreenHeight()));

    private T OnOwner<T>(Func<T> read)
    {
        EnsureOwner();
        return read();
    }

    private void EnsureOwner()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (Environment.CurrentManagedThreadId != ownerThread)
        {
            throw new InvalidOperationException("The window must be used from the thread that opened it.");
        }
    }
}
