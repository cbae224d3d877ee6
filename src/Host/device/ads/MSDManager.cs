using System.Runtime.CompilerServices;
using PetHost.Engine.Core;
using PetHost.Engine.Device.Java;
using PetHost.Host.Device.Ads;

namespace LuaFramework;

/// <summary>
/// Keeps one rewarded video loaded from the ad network behind the Java bridge, shows it on request, reloads one
/// second after any error, and grants the pending request's reward when an ad closes after its reward was verified.
/// </summary>
/// <remarks>Main thread only; one per host through <see cref="Singleton{T}"/>.</remarks>
public sealed class MSDManager
{
    private static readonly WorldSlot<StrongBox<bool>> LoadSuccess = new();

    /// <summary>A rewarded video is cached and may be shown (shared by the class, one per host).</summary>
    public static bool rewardVideoAdLoadSuccess
    {
        get => LoadSuccess.GetOrCreate(static () => new StrongBox<bool>()).Value;
        set => LoadSuccess.GetOrCreate(static () => new StrongBox<bool>()).Value = value;
    }

    /// <summary>The front, set by <see cref="Init"/>.</summary>
    public AdsManager? adsManager;

    /// <summary>Current state.</summary>
    public LOADING_STATE m_CurrentState = LOADING_STATE.COMMON_STATE;

    /// <summary>Seconds before the next load starts.</summary>
    public float eror_time;

    /// <summary>Reward progress of the current showing: 0 when shown, +1 on reward verification, +1 on close.</summary>
    public int rewardAutoIndex;

    /// <summary>The reward callback of the pending request.</summary>
    public Action? adsAction;

    /// <summary>The network's ad manager, fetched once.</summary>
    public JavaObject? mAdManager;

    /// <summary>The host's one instance.</summary>
    public static MSDManager Instance => Singleton<MSDManager>.Instance;

    /// <summary>The ad unit and log tag every load uses.</summary>
    public RewardAdParameters Parameters { get; set; } = new();

    /// <summary>The last load error's text, until a video is cached again (for screens that say why nothing shows).</summary>
    public string? LastLoadError { get; internal set; }

    internal string Prefix => Parameters.LogPrefix;

    private static JavaClass Sdk => JavaBridge.Current.FindClass(SimulatedAdNetwork.SdkClass);

    public void Init(AdsManager ads)
    {
        eror_time = 0f;
        m_CurrentState = LOADING_STATE.START_LOADING;
        adsManager = ads;
    }

    /// <summary>Every frame: counts down to the next load while waiting for one.</summary>
    public void Update()
    {
        if (m_CurrentState != LOADING_STATE.START_LOADING)
        {
            return;
        }

        eror_time -= Time.DeltaTime;
        if (eror_time <= 0f)
        {
            m_CurrentState = LOADING_STATE.LOADINGING_STATE;
            EngineLog.Log("#开始加载广告#");
            LoadExpressRewardAdV();
        }
    }

    public void ShowRewardAds(Action? action)
    {
        adsAction = action;
        ShowRewardAd();
    }

    public void ShowRewardAd()
    {
        if (!rewardVideoAdLoadSuccess || !Sdk.CallStatic<bool>("isRewardVideoReady"))
        {
            const string notReady = "请先加载广告或等广告加载完成";
            EngineLog.Log(Prefix + notReady);
            ToastManager.Instance.ShowToast(notReady);
            SetCurrentState(LOADING_STATE.LOADING_ERROR_STTAE);
            return;
        }

        var sdk = Sdk;
        var extra = new Dictionary<string, object>
        {
            [sdk.GetStatic<string>("KEY_SCENE_TYPE")] = sdk.GetStatic<int>("GAME_FINISH_REWARDS"),
        };
        rewardAutoIndex = 0;
        sdk.CallStatic("showRewardVideoAd", new RewardAdInteractionListener(this), (IReadOnlyDictionary<string, object>)extra);
        rewardVideoAdLoadSuccess = false;
    }

    public void LoadExpressRewardAdV()
    {
        EngineLog.Log(Prefix + "Load ExpressReward Vertical");
        LoadRewardAd(Parameters.AdUnitCode, true);
    }

    public void LoadRewardAd(string unitID, bool getExpress)
    {
        if (!JavaBridge.Current.IsRegistered(SimulatedAdNetwork.SdkClass))
        {
            // A run without an ad network keeps retrying as after any load error, so one added later is used.
            EngineLog.LogError(Prefix + "no ad network is registered with the Java bridge");
            SetCurrentState(LOADING_STATE.LOADING_ERROR_STTAE);
            return;
        }

        var sdk = Sdk;
        mAdManager ??= sdk.CallStatic<JavaObject>("getAdManager");
        var option = mAdManager.Call<JavaObject>("getRewardTTVideoOption");
        var slot = JavaBridge.Current.NewObject(
            SimulatedAdNetwork.AdSlotClass, unitID, Parameters.ImageWidth, Parameters.ImageHeight, Parameters.RewardName,
            Parameters.RewardAmount, Parameters.UserId, Parameters.MediaExtra, getExpress, option);
        sdk.CallStatic("loadRewardVideoAd", slot, new RewardVideoAdListener(this));
    }

    public void SetCurrentState(LOADING_STATE state)
    {
        m_CurrentState = state;
        if (state == LOADING_STATE.SHOW_CLOSE)
        {
            SetCurrentState(LOADING_STATE.START_LOADING);
            if (rewardAutoIndex >= 2)
            {
                if (adsAction != null)
                {
                    adsAction();
                    adsManager?.rewardAction?.Invoke();
                }

                adsAction = null;
            }
        }
        else if (state == LOADING_STATE.LOADING_ERROR_STTAE)
        {
            eror_time = 1f;
            m_CurrentState = LOADING_STATE.START_LOADING;
        }

        EngineLog.Log("m_CurrentState [" + m_CurrentState + "]");
    }
}
