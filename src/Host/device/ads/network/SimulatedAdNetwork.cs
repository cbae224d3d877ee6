using PetHost.Engine.Core;
using PetHost.Engine.Device.Java;

namespace PetHost.Host.Device.Ads;

/// <summary>
/// A rewarded-video ad network of our own behind the Java bridge, so the game's ad code runs as it would against a
/// real one: a load is answered after a delay (loaded, then cached), a shown ad plays as a full-window overlay with
/// a countdown, and the callbacks arrive in the order a real network sends them (shown; video completed, reward
/// verified; closed). It advances with the frames of the world that first asked it for something.
/// </summary>
/// <remarks>Main thread only, like the bridge.</remarks>
public sealed class SimulatedAdNetwork
{
    /// <summary>The network's static entry class.</summary>
    public const string SdkClass = "com.pethost.ads.RewardAdSdk";

    /// <summary>The ad unit description class, made with the unit's parameters.</summary>
    public const string AdSlotClass = "com.pethost.ads.AdSlot";

    /// <summary>Key of the show call's extra-information map that names the scene the reward is for.</summary>
    public const string SceneTypeKey = "rit_scene_type";

    /// <summary>Scene type of rewards for finishing a game.</summary>
    public const int GameFinishRewards = 10;

    /// <summary>The network number reported after showing, and its name.</summary>
    public const int NetworkNumber = 1;

    public const string NetworkName = "pethost";

    private const string Ecpm = "12.50";

    private readonly JavaObject adManager;
    private IRewardVideoAdListener? loadListener;
    private float loadTimer = -1f;
    private float cacheTimer = -1f;
    private int loadsMade;
    private bool ready;
    private string placement = "";
    private IRewardAdInteractionListener? showListener;
    private RewardVideoOverlay? overlay;
    private float shownSeconds;
    private bool rewarded;
    private IDisposable? ticking;

    public SimulatedAdNetwork(AdNetworkSettings settings)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        var option = new JavaObject("com.pethost.ads.RewardVideoOption");
        adManager = new JavaObject("com.pethost.ads.AdManager").DefineMethod("getRewardTTVideoOption", args =>
        {
            args.ExpectCount(0);
            return option;
        });
    }

    /// <summary>How the network behaves.</summary>
    public AdNetworkSettings Settings { get; set; }

    /// <summary>The overlay of the ad being shown, if any.</summary>
    public RewardVideoOverlay? Overlay => overlay;

    /// <summary>Seconds of the video still to play (0 once the reward is earned); only while an ad shows.</summary>
    public float SecondsLeft => Math.Max(0f, Settings.VideoSeconds - shownSeconds);

    /// <summary>Whether the shown ad earned its reward, so its close button is offered.</summary>
    public bool RewardEarned => rewarded;

    /// <summary>Registers the network's classes with a bridge and answers the network.</summary>
    public static SimulatedAdNetwork Register(JavaBridge bridge, AdNetworkSettings settings)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        var network = new SimulatedAdNetwork(settings);
        bridge.Register(new JavaClassDefinition(AdSlotClass).DefineConstructor(AdSlot.Create));
        bridge.Register(new JavaClassDefinition(SdkClass)
            .DefineStaticMethod("getAdManager", args => network.adManager)
            .DefineStaticMethod("loadRewardVideoAd", args =>
            {
                args.ExpectCount(2);
                network.Load(args.Get<JavaObject>(0), args.Get<IRewardVideoAdListener>(1));
                return null;
            })
            .DefineStaticMethod("isRewardVideoReady", args => network.ready)
            .DefineStaticMethod("showRewardVideoAd", args =>
            {
                args.ExpectCount(2);
                network.Show(args.Get<IRewardAdInteractionListener>(0), args.Get<IReadOnlyDictionary<string, object>>(1));
                return null;
            })
            .DefineStaticMethod("getPreEcpm", args => Ecpm)
            .DefineStaticMethod("getAdNetworkRitId", args => network.placement)
            .DefineStaticMethod("getAdNetworkPlatformId", args => NetworkNumber)
            .DefineStaticMethod("getAdNetworkName", args => args.Get<int>(0) == NetworkNumber ? NetworkName : "unknown")
            .DefineStaticField("KEY_SCENE_TYPE", () => SceneTypeKey)
            .DefineStaticField("GAME_FINISH_REWARDS", () => GameFinishRewards));
        return network;
    }

    /// <summary>The viewer presses the overlay's close button: offered once the reward is earned.</summary>
    public void PressClose()
    {
        if (showListener != null && rewarded)
        {
            Close();
        }
    }

    private void Load(JavaObject slot, IRewardVideoAdListener listener)
    {
        EnsureTicking();
        placement = slot.Call<string>("getCodeId");
        loadListener = listener;
        loadTimer = Settings.LoadSeconds;
        cacheTimer = -1f;
        ready = false;
    }

    private void Show(IRewardAdInteractionListener listener, IReadOnlyDictionary<string, object> extra)
    {
        EnsureTicking();
        if (!ready || showListener != null)
        {
            listener.OnAdShowFailed(40010, ready ? "an ad is already showing" : "no ad is loaded");
            return;
        }

        ready = false;
        showListener = listener;
        shownSeconds = 0f;
        rewarded = false;
        overlay = RewardVideoOverlay.Open(World.Require(), this);
        listener.OnAdShow();
    }

    private void EnsureTicking() => ticking ??= World.Require().AddSystem(FramePhase.Update, () => Tick(Time.UnscaledDeltaTime));

    private void Tick(float seconds)
    {
        TickLoad(seconds);
        TickShow(seconds);
    }

    private void TickLoad(float seconds)
    {
        if (loadListener is not { } listener)
        {
            return;
        }

        if (loadTimer >= 0f && (loadTimer -= seconds) <= 0f)
        {
            loadTimer = -1f;
            if (loadsMade++ < Settings.FailingLoads)
            {
                loadListener = null;
                if (Settings.NoFill)
                {
                    listener.OnRewardVideoAdLoadError(AdNetworkSettings.NoFillCode, "no ad to fill this placement");
                }
                else
                {
                    listener.OnRewardVideoAdLoadError(AdNetworkSettings.NetworkErrorCode, "the ad request failed: network unreachable");
                }

                return;
            }

            cacheTimer = Settings.CacheSeconds;
            listener.OnRewardVideoAdLoad(new JavaObject("com.pethost.ads.RewardVideoAd"));
        }
        else if (cacheTimer >= 0f && (cacheTimer -= seconds) <= 0f)
        {
            cacheTimer = -1f;
            loadListener = null;
            ready = true;
            listener.OnRewardVideoCached();
        }
    }

    private void TickShow(float seconds)
    {
        if (showListener is not { } listener)
        {
            return;
        }

        shownSeconds += seconds;
        if (Settings.CloseAfterSeconds is { } leaveAt && shownSeconds >= leaveAt && !rewarded)
        {
            listener.OnSkippedVideo();
            Close();
            return;
        }

        if (!rewarded && shownSeconds >= Settings.VideoSeconds)
        {
            rewarded = true;
            listener.OnVideoComplete();
            listener.OnRewardVerify(true);
        }

        if (rewarded && Settings.CloseAfterSeconds is { } closeAt && shownSeconds >= closeAt)
        {
            Close();
            return;
        }

        overlay?.Refresh();
    }

    private void Close()
    {
        var listener = showListener!;
        showListener = null;
        overlay?.Dispose();
        overlay = null;
        listener.OnAdClose();
    }
}
