/*
 * Carries the outcome of a load requested by MSDManager.LoadRewardAd back to the manager's state
 * machine. Success arrives in two steps, loaded and then cached, and only the second lets
 * ShowRewardAd go ahead; an error schedules another attempt one second later.
 */
using PetHost.Engine.Core;
using PetHost.Engine.Device.Java;
using PetHost.Host.Device.Ads;

namespace LuaFramework;

/// <summary>Turns the network's load results into states of <see cref="MSDManager"/>.</summary>
public sealed class RewardVideoAdListener(MSDManager example) : IRewardVideoAdListener
{
    public MSDManager example = example;

    public void OnRewardVideoAdLoadError(int code, string message)
    {
        var text = "OnRewardVideoAdLoadError-- code : " + code + "--message : " + message;
        EngineLog.LogError(example.Prefix + text);
        ToastManager.Instance.ShowToast(text);
        example.LastLoadError = text;
        example.SetCurrentState(LOADING_STATE.LOADING_ERROR_STTAE);
    }

    public void OnRewardVideoAdLoad(JavaObject ad)
    {
        ToastManager.Instance.ShowToast("OnRewardVideoAdLoad");
        EngineLog.Log(example.Prefix + "OnRewardVideoAdLoad");
        // Update ignores DOWN_STATE, so it starts no second load while this one is still being
        // cached.
        example.SetCurrentState(LOADING_STATE.DOWN_STATE);
    }

    public void OnRewardVideoCached()
    {
        EngineLog.Log(example.Prefix + "OnRewardVideoCached");
        ToastManager.Instance.ShowToast("OnRewardVideoCached");
        example.LastLoadError = null;
        example.SetCurrentState(LOADING_STATE.LOADING_OK_STATE);
        // ShowRewardAd tests this flag first and asks the network's isRewardVideoReady only when
        // it is true.
        MSDManager.rewardVideoAdLoadSuccess = true;
    }
}
