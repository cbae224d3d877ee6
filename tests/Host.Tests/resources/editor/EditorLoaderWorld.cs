using com.pelk.plugin.res.callback;
using com.pelk.plugin.res.loader.editor;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Timing;
using PetHost.Host.Tests.Resources.Fixtures;

namespace PetHost.Host.Tests.Resources.Editor;

/// <summary>
/// An editor loader in a headless world on a device profile of its own, serving the fixture game's source
/// folder when <c>insideEditor</c>; records every report. The profile and settings are process-wide, so
/// tests that use it run in the console collection.
/// </summary>
internal sealed class EditorLoaderWorld : IDisposable
{
    private readonly IDisposable current;

    public EditorLoaderWorld(bool insideEditor = true, DeviceProfileKind kind = DeviceProfileKind.Desktop)
    {
        var content = FixtureContent.Plain;
        DeviceProfile.Current = new DeviceProfile(new DeviceOptions
        {
            Profile = kind,
            PackagePath = content.Package,
            DataDirectory = FixtureContent.NewScratchFolder(),
        });
        EditorResourceSettings.SourceFolder = insideEditor ? content.SourceGame : null;
        World = new World(new ManualClock(0.02));
        current = World.MakeCurrent();
        Loader = new EditorResourceLoader
        {
            ResourceCallBack = (index, obj) => Reports.Add((index, obj)),
            ResourceArrayCallBack = (index, objs) => ArrayReports.Add((index, objs)),
            SceneLoadedCallBack = (name, state, progress, error) => SceneReports.Add((name, state, progress, error)),
        };
        Loader.Init();
    }

    public World World { get; }

    public EditorResourceLoader Loader { get; }

    public List<(int Index, object? Obj)> Reports { get; } = [];

    public List<(int Index, object?[]? Objs)> ArrayReports { get; } = [];

    public List<(string? Name, ResourceCallback.LoadSceneState State, float Progress, int Error)> SceneReports { get; } = [];

    /// <summary>One loader step and one engine frame, as a running game does them.</summary>
    public void Frame()
    {
        Loader.Tick(20);
        World.Step();
    }

    public void Dispose()
    {
        World.Dispose();
        current.Dispose();
        EditorResourceSettings.SourceFolder = null;
    }
}
