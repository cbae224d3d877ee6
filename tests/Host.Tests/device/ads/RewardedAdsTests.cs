/*
 * Drives the rewarded ad cycle from loading through showing and verifying to closing, against a
 * simulated network on a manual clock. Each test builds an AdsRig, whose Run steps frames of 0.02
 * s, so state changes fall at known times without real waiting. Results are read from the rig's
 * reward list, the network's overlay, the manager's state and the captured log. Settings derived
 * from Quick select the early close, slow load and failing load cases.
 */
using LuaFramework;
using PetHost.Host.Device.Ads;

namespace PetHost.Host.Tests.Device.Ads;

[Collection(ConsoleCollection.Name)]
public sealed class RewardedAdsTests
{
    /// <summary>
    /// Loading and caching take 0.7 s together, so an ad is ready after the 0.8 s that several
    /// tests run first.
    /// </summary>
    private static readonly AdNetworkSettings Quick = new() { LoadSeconds = 0.5f, CacheSeconds = 0.2f, VideoSeconds = 3f };

    [Fact]
    public void Skipping_ads_rewards_at_once_and_shows_nothing()
    {
        using var rig = new AdsRig(Quick);
        // Long enough for an ad to be ready, so the missing overlay comes from the skip flag and
        // not from a failed load.
        rig.Run(1);
        rig.Ads.isBeakAds = true;

        rig.Request();

        Assert.Equal(["request", "game"], rig.Calls);
        Assert.Null(rig.Network.Overlay);
        Assert.True(MSDManager.rewardVideoAdLoadSuccess);
    }

    [Fact]
    public void A_video_verified_then_closed_pays_the_request_then_the_game_once_and_the_next_ad_loads()
    {
        using var rig = new AdsRig(Quick);
        rig.Run(0.8);
        Assert.Equal((LOADING_STATE.LOADING_OK_STATE, true), (rig.Msd.m_CurrentState, MSDManager.rewardVideoAdLoadSuccess));

        rig.Request();
        Assert.Equal(LOADING_STATE.SHOW_ING, rig.Msd.m_CurrentState);
        Assert.False(rig.Network.Overlay!.CloseOffered);
        // The close button is not offered yet, so this press must do nothing; the overlay is still
        // there after the next run.
        rig.Network.PressClose();
        // Just past the 3 s video. The reward is still unpaid here, because it is paid on closing
        // and not on verification.
        rig.Run(3.1);
        Assert.Empty(rig.Calls);
        Assert.True(rig.Network.Overlay!.CloseOffered);
        rig.Network.PressClose();
        // The repeated press must not pay a second time.
        rig.Network.PressClose();
        // Leaves room for the next ad to load, which takes 0.7 s.
        rig.Run(2);

        Assert.Equal(["request", "game"], rig.Calls);
        Assert.Null(rig.Msd.adsAction);
        Assert.Null(rig.Network.Overlay);
        Assert.True(MSDManager.rewardVideoAdLoadSuccess);
        Assert.Contains("[MSD]...verify:True", rig.Log);
        Assert.Contains("[MSD]...Best RewardVideoAd adnType:pethost, ecpm:12.50,  ritID:945862137", rig.Log);
        var order = rig.Log.Where(t => t.StartsWith("[MSD]...expressRewardAd", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["[MSD]...expressRewardAd show", "[MSD]...expressRewardAd complete", "[MSD]...expressRewardAd close"], order);
    }

    [Fact]
    public void A_video_closed_before_its_reward_is_verified_pays_nothing_and_keeps_the_callback()
    {
        // Closing after 1 s comes before the 3 s video ends, so no verification is logged and the
        // callback stays in adsAction.
        using var rig = new AdsRig(Quick with { CloseAfterSeconds = 1f });
        rig.Run(0.8);
        rig.Request();
        rig.Run(1.5);

        Assert.Empty(rig.Calls);
        Assert.NotNull(rig.Msd.adsAction);
        Assert.Null(rig.Network.Overlay);
        Assert.Contains("[MSD]...expressRewardAd close", rig.Log);
        Assert.DoesNotContain(rig.Log, t => t.Contains("verify:", StringComparison.Ordinal));
    }

    [Fact]
    public void Two_requests_before_an_ad_is_ready_both_fail_and_only_the_second_callback_stays()
    {
        // A 5 s load is still running when both requests arrive at 0.1 s.
        using var rig = new AdsRig(Quick with { LoadSeconds = 5f });
        rig.Run(0.1);
        Action first = () => rig.Calls.Add("first");
        Action second = () => rig.Calls.Add("second");
        rig.Ads.ShowRewardedVideo("coins", first);
        rig.Ads.ShowRewardedVideo("coins", second);

        Assert.Equal(2, rig.Log.Count(t => t == "[MSD]...请先加载广告或等广告加载完成"));
        Assert.Equal("请先加载广告或等广告加载完成", ToastManager.Instance.LastToast);
        // The second request replaces the stored callback even though it fails.
        Assert.Same(second, rig.Msd.adsAction);
        Assert.Empty(rig.Calls);
        Assert.Null(rig.Network.Overlay);
        Assert.Equal((LOADING_STATE.START_LOADING, 1f), (rig.Msd.m_CurrentState, rig.Msd.eror_time));
    }

    [Fact]
    public void After_a_load_error_the_next_load_starts_one_second_later_on_frame_time()
    {
        using var rig = new AdsRig(Quick with { FailingLoads = 1 });
        // 26 frames, just past the failure at 0.5 s, so the one-second wait ends at about 1.5 s.
        rig.Run(0.52);
        Assert.Equal(1, rig.LoadsStarted);
        Assert.Contains(rig.Log, t => t == "[MSD]...OnRewardVideoAdLoadError-- code : 40000--message : the ad request failed: network unreachable");
        Assert.Equal(LOADING_STATE.START_LOADING, rig.Msd.m_CurrentState);

        // At 1.42 s the wait is not over; the next run reaches 1.62 s and the second load has
        // started.
        rig.Run(0.9);
        Assert.Equal(1, rig.LoadsStarted);
        rig.Run(0.2);
        Assert.Equal(2, rig.LoadsStarted);
        rig.Run(1);
        Assert.True(MSDManager.rewardVideoAdLoadSuccess);
        // The successful load has cleared the earlier error.
        Assert.Null(rig.Msd.LastLoadError);
    }

    [Fact]
    public void With_no_fill_loading_is_retried_every_second_and_nothing_ever_shows()
    {
        using var rig = new AdsRig(AdNetworkSettings.For(AdNetworkMode.NoFill));
        rig.Run(10);
        rig.Request();

        // Each round: one second to answer, one second to wait.
        Assert.Equal(5, rig.LoadsStarted);
        Assert.Contains("code : 20001", rig.Msd.LastLoadError, StringComparison.Ordinal);
        Assert.False(MSDManager.rewardVideoAdLoadSuccess);
        Assert.Null(rig.Network.Overlay);
        Assert.Empty(rig.Calls);
    }
}
