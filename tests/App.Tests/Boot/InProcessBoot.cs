using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Audio;
using PetHost.Engine.Device;
using PetHost.Engine.Input;
using PetHost.Engine.Storage;
using PetHost.Engine.UI;
using PetHost.Host.Boot;
using PetHost.Host.Hosting;

namespace PetHost.App.Tests.Boot;

/// <summary>The package's first scene booted by a headless game host of this process, on the fixed-step clock.</summary>
internal sealed class InProcessBoot : IDisposable
{
    private readonly HeadlessGameHost host;

    /// <param name="source">A game source folder the scripts and assets come from instead of the package's bundles (desktop only).</param>
    public InProcessBoot(string package, string data, Action<KeyValueStore>? prepare = null, DeviceProfileKind profile = DeviceProfileKind.Desktop, string? source = null)
    {
        host = new HeadlessGameHost(new GameHostOptions { Profile = profile, PackagePath = package, DataDirectory = data, LogWriter = TextWriter.Null });
        host.Start();
        prepare?.Invoke(host.Store);
        PackageData.ReadSettings(package)!.Apply();
        if (source != null)
        {
            RunCommand.UseSourceFolder(source);
        }

        UISystem.For(World).ScreenSize = new Vector2(1920, 1080);
        Assert.NotNull(host.LoadFirstScene());
    }

    public World World => host.World;

    /// <summary>Prepares a store for a player who has been through the first-start guide, so it does not hold the pointer.</summary>
    public static void GuideSeen(KeyValueStore store) => store.SetString("State.Guide", """{"version":1,"data":{"step":6,"done":true}}""");

    /// <summary>The pointer and keys the next frames see.</summary>
    public InjectedInputSource Input => host.Input;

    /// <summary>The sound manager's music, effects and voice channels, once it made them.</summary>
    public AudioSource[] Channels => World.Find("GameMain")?.GetComponents<AudioSource>() ?? [];

    /// <summary>A press and a release at a screen point (from the bottom left), one frame each.</summary>
    public void Click(Vector2 at)
    {
        host.Input.Next.MousePosition = at;
        host.Input.Next.MouseButtonsHeld[0] = true;
        World.Step();
        host.Input.Next.MouseButtonsHeld[0] = false;
        World.Step();
    }

    /// <summary>A key press and release, one frame each.</summary>
    public void Press(KeyCode key)
    {
        host.Input.Next.KeysHeld.Add(key);
        World.Step();
        host.Input.Next.KeysHeld.Remove(key);
        World.Step();
    }

    /// <summary>Runs frames.</summary>
    public void Step(int frames) => World.Step(frames);

    /// <summary>Runs frames until found gives something, within 20 s of game time.</summary>
    public T StepUntil<T>(Func<T?> found)
        where T : class => host.RunUntil(found, 1000, "the boot's progress");

    public void Dispose() => host.Dispose();
}
