using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.Device.Java;
using PetHost.Engine.Timing;
using PetHost.Host.Device.Ads;

namespace PetHost.Host.Tests.Device.Ads;

/// <summary>
/// A world of its own on the manual clock (0.02 s a frame) with a bridge that carries the simulated ad network,
/// the ads front initialised and the engine console captured.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    private readonly IDisposable current;
    private readonly ConsoleCapture console = new();

    public AdsRig(AdNetworkSettings settings)
    {
        World = new World(new ManualClock(0.02)) { HoldsOwnSlots = true };
        current = World.MakeCurrent();
        var bridge = new JavaBridge();
        JavaBridge.SetFor(World, bridge);
        Network = SimulatedAdNetwork.Register(bridge, settings);
        Ads = AdsManager.Instance;
        Ads.rewardAction = () => Calls.Add("game");
        Ads.Init();
        World.AddSystem(FramePhase.Update, Ads.Update);
    }

    public World World { get; }

    public SimulatedAdNetwork Network { get; }

    public AdsManager Ads { get; }

    public MSDManager Msd => MSDManager.Instance;

    /// <summary>What the rewards ran, in order: "request" for a request's callback, "game" for the game-wide hook.</summary>
    public List<string> Calls { get; } = [];

    public IEnumerable<string> Log => console.Messages.Select(m => m.Text);

    public int LoadsStarted => Log.Count(t => t == "#开始加载广告#");

    public void Run(double seconds) => World.Step((int)Math.Round(seconds / 0.02));

    public void Request(string name = "request") => Ads.ShowRewardedVideo("coins", () => Calls.Add(name));

    public void Dispose()
    {
        current.Dispose();
        World.Dispose();
        console.Dispose();
    }
}
