/*
 * Checks when a rewarded-video request pays out, using the shared AdsManager instance. With
 * isBeakAds set, the reward callbacks run during the call; otherwise the request only logs a
 * warning.
 */
using LuaFramework;

namespace PetHost.Host.Tests.boot;

[Collection(ConsoleCollection.Name)]
public sealed class AdsFrontTests
{
    [Fact]
    public void Skipping_ads_rewards_at_once_request_first_then_the_game_wide_hook()
    {
        var ads = AdsManager.Instance;
        var calls = new List<string>();
        ads.rewardAction = () => calls.Add("game");
        ads.isBeakAds = true;
        try
        {
            ads.ShowRewardedVideo("shop", () => calls.Add("request"));
            // The first request adds request and then game. This one has no callback of its own,
            // so it adds only game.
            ads.ShowRewardedVideo("shop", null);
        }
        finally
        {
            // The instance is shared by the whole process, so its state is put back even when a
            // call throws.
            ads.isBeakAds = false;
            ads.rewardAction = null;
        }

        Assert.Equal(["request", "game", "game"], calls);
    }

    [Fact]
    public void Without_the_ad_network_a_request_is_refused_and_nothing_is_rewarded()
    {
        using var capture = new ConsoleCapture();
        var rewarded = false;

        AdsManager.Instance.ShowRewardedVideo("shop", () => rewarded = true);

        Assert.False(rewarded);
        Assert.Contains(capture.Messages, m => m.Channel == PetHost.Engine.Diagnostics.LogChannel.Warning);
    }
}
