using LuaFramework;
using PetHost.Bench.Room;
using PetHost.ContentBuild;
using PetHost.Engine.Device;
using PetHost.Host.Boot;
using PetHost.Host.Device.Ads;
using PetHost.Host.Hosting;

namespace PetHost.Bench.Photo;

/// <summary>
/// The game built from game/ into a temporary folder and running in a hidden 1280 × 720 window until its room is
/// on screen, frames then uncapped. Needs a display: run under xvfb-run.
/// </summary>
internal sealed class GameWindowSession : IDisposable
{
    private readonly string folder;

    public GameWindowSession(AdNetworkSettings ads)
    {
        folder = Directory.CreateTempSubdirectory("pethost-bench-photo-").FullName;
        var output = Path.Combine(folder, "out");
        ContentBuilder.Build(new ContentBuildOptions(Repository.PathOf("game"), output));
        var package = Path.Combine(output, "app.apk");
        Host = new RoomWindowHost(new GameHostOptions
        {
            Profile = DeviceProfileKind.Desktop,
            PackagePath = package,
            DataDirectory = Path.Combine(folder, "data"),
            LogWriter = TextWriter.Null,
            Ads = ads,
        });
        Host.Start();
        PackageData.ReadSettings(package)!.Apply();
        if (Host.LoadFirstScene() is null)
        {
            throw new InvalidOperationException("the game's first scene did not load");
        }

        // The cat stands on the room with its shadow once it is loaded and combined.
        Host.RunUntil(() => Host.World.RootObjects.Any(o => o.GetComponentsInChildren<ShadowRenderer>().Length > 0), 2000, "the room with its cat");
        Steps(20);
        Host.World.Clock.TargetFrameRate = -1;
    }

    public RoomWindowHost Host { get; }

    /// <summary>A folder of the session's own for files.</summary>
    public string Folder => folder;

    /// <summary>Runs frames until a rewarded video is ready, then shows it.</summary>
    public void ShowAd()
    {
        using var current = Host.World.MakeCurrent();
        Host.RunUntil(() => MSDManager.rewardVideoAdLoadSuccess, 2000, "a loaded ad");
        AdsManager.Instance.ShowRewardedVideo("bench", null);
        Steps(5);
        if (Host.AdNetwork.Overlay is null)
        {
            throw new InvalidOperationException("the ad did not show");
        }
    }

    /// <summary>Runs frames one by one (a run with a frame limit would shut the world down at its end).</summary>
    public void Steps(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
