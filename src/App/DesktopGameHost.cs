using PetHost.Engine.Audio;
using PetHost.Engine.Audio.Capture;
using PetHost.Engine.Core;
using PetHost.Engine.Diagnostics;
using PetHost.Engine.Input;
using PetHost.Engine.Raylib;
using PetHost.Engine.Raylib.Audio;
using PetHost.Engine.Raylib.Audio.Capture;
using PetHost.Engine.Timing;
using PetHost.Host.Hosting;

namespace PetHost.App;

/// <summary>
/// The host in a window: Raylib draws and reads the pointer and keys, the sound card plays, OpenAL captures, and
/// the error overlay is drawn over everything (C copies the error, Escape closes it). Frames keep the game's
/// 50 a second.
/// </summary>
/// <remarks>Starting it opens the window; that throws <see cref="InvalidOperationException"/> where no window can open.</remarks>
internal sealed class DesktopGameHost(GameHostOptions options, IInputSource? replayedInput = null) : GameHost(options)
{
    /// <summary>The frame rate a windowed run starts with, as the game's own boot sets it.</summary>
    public const int FrameRate = 50;

    private RaylibWindow? window;
    private IDisposable? overlayDrawing;

    /// <summary>The window; open once the host has started.</summary>
    public RaylibWindow Window
    {
        get
        {
            Start();
            return window!;
        }
    }

    protected override Clock CreateClock()
    {
        var clock = base.CreateClock();
        clock.TargetFrameRate = FrameRate;
        return clock;
    }

    protected override IRenderer CreateRenderer() => window ??= new RaylibWindow(new RaylibWindowOptions { Profile = Device });

    /// <summary>The window's pointer and keys, unless a recording is fed back instead.</summary>
    protected override IInputSource CreateInput() => replayedInput ?? window!;

    // Without an audio output (CI, a server) the device says so once and the game goes on silently.
    protected override IAudioDevice CreateAudioDevice() => new RaylibAudioDevice();

    protected override IMicrophoneDevice CreateMicrophone() => base.CreateMicrophone() ?? new OpenAlMicrophoneDevice();

    protected override void OnStarted(World started)
    {
        var overlay = ErrorOverlay.For(started);
        var shown = window!;

        // A restart starts a new world in the same window: its overlay replaces the old one's.
        overlayDrawing?.Dispose();
        overlayDrawing = shown.AddDrawSource(list => overlay.Fill(list, shown.Width, shown.Height), order: int.MaxValue);
        started.AddSystem(FramePhase.Input, () =>
        {
            if (!overlay.IsShown)
            {
                return;
            }

            if (shown.State.GetKeyDown(KeyCode.C))
            {
                shown.SetClipboardText(overlay.Text);
            }
            else if (shown.State.GetKeyDown(KeyCode.Escape))
            {
                overlay.Dismiss();
            }
        });
    }

    protected override void OnDisposed() => window?.Dispose();
}
