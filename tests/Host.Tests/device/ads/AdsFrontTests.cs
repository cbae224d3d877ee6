/*
 * Checks that with isBeakAds set, ShowRewardedVideo pays out immediately: first the request's
 * callback, if there is one, then the game-wide rewardAction.
 */
using LuaFramework;

namespace PetHost.Host.Tests.Device.Ads;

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
            ads.ShowRewardedVideo("shop", null);
        }
        finally
        {
            // AdsManager.Instance outlives the test, so the flag and hook are cleared even on
            // failure.
            ads.isBeakAds = false;
            ads.rewardAction = null;
        }

        Assert.Equal(["request", "game", "game"], calls);
    }
}
