/*
 * Passes the network's reports about a showing started by MSDManager.ShowRewardAd to the manager's
 * state machine. The close and verification callbacks each add one to rewardAutoIndex, which
 * ShowRewardAd has set to zero, and the close then settles the reward. Several other callbacks
 * request LOADING_ERROR_STTAE, which schedules a new load; the rest only log or toast.
 */
using PetHost.Engine.Core;
using PetHost.Engine.Device.Java;
using PetHost.Host.Device.Ads;

namespace LuaFramework;

/// <summary>Turns the events of a shown ad into states and reward progress of <see cref="MSDManager"/>.</summary>
public sealed class RewardAdInteractionListener(MSDManager example) : IRewardAdInteractionListener
{
    public MSDManager example = example;

    private string P => example.Prefix;

    public void OnAdShow()
    {
        Say("expressRewardAd show");
        var sdk = JavaBridge.Current.FindClass(SimulatedAdNetwork.SdkClass);
        var network = sdk.CallStatic<int>("getAdNetworkPlatformId");
        EngineLog.Log(P + "Best RewardVideoAd adnType:" + sdk.CallStatic<string>("getAdNetworkName", network)
            + ", ecpm:" + sdk.CallStatic<string>("getPreEcpm") + ",  ritID:" + sdk.CallStatic<string>("getAdNetworkRitId"));
        MSDManager.rewardVideoAdLoadSuccess = false;
        // MSDManager.Update does nothing in SHOW_ING, so no load countdown runs while this state
        // holds.
        example.SetCurrentState(LOADING_STATE.SHOW_ING);
    }

    public void OnRenderFail(int code, string message)
    {
        Say("code : " + code + "--message = " + message);
        // The manager does not stay in this state: SetCurrentState sets eror_time to 1 and moves
        // on to START_LOADING, so Update loads again after one second.
        example.SetCurrentState(LOADING_STATE.LOADING_ERROR_STTAE);
    }

    public void OnRewardVerifyFail()
    {
        Say("OnRewardVerifyFail");
        example.SetCurrentState(LOADING_STATE.LOADING_ERROR_STTAE);
    }

    public void OnAdVideoBarClick() => Say("expressRewardAd bar click");

    public void OnAdClose()
    {
        Say("expressRewardAd close");
        // Must come before SetCurrentState, which reads the count at once: a verification callback
        // and then a close give 2 and run adsAction, while a close alone gives 1 and does not.
        example.rewardAutoIndex++;
        MSDManager.rewardVideoAdLoadSuccess = false;
        example.SetCurrentState(LOADING_STATE.SHOW_CLOSE);
    }

    public void OnVideoComplete()
    {
        Say("expressRewardAd complete");
        example.SetCurrentState(LOADING_STATE.LOADING_ERROR_STTAE);
    }

    public void OnVideoError(int code, string message)
    {
        var text = P + "play error code:" + code + ",errMsg:" + message;
        EngineLog.LogError(text);
        ToastManager.Instance.ShowToast(text);
        example.SetCurrentState(LOADING_STATE.LOADING_ERROR_STTAE);
    }

    public void OnRewardVerify(bool verified)
    {
        Say("verify:" + (verified ? "True" : "False"));
        example.rewardAutoIndex++;
    }

    public void OnSkippedVideo()
    {
        const string text = "expressrewardAd OnSkippedVideo for Android";
        EngineLog.Log(P + text);
        ToastManager.Instance.ShowToast(text);
    }

    public void OnWaterFallRewardFail(string info) => EngineLog.Log(P + "fillFailMessageInfo:" + info);

    public void OnAdShowFailed(int code, string message) => EngineLog.Log(P + "OnAdShowFailed Errcode:" + code + ", errMsg:" + message);

    /// <summary>
    /// Leaves two console lines, since ShowToast logs as well: with the default prefix,
    /// "[MSD]...expressRewardAd close" and "toast: expressRewardAd close".
    /// </summary>
    private void Say(string text)
    {
        EngineLog.Log(P + text);
        ToastManager.Instance.ShowToast(text);
    }
}
