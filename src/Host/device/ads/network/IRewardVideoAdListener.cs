using PetHost.Engine.Device.Java;

namespace PetHost.Host.Device.Ads;

/// <summary>What the rewarded-video network reports about a load, on the main thread.</summary>
public interface IRewardVideoAdListener
{
    void OnRewardVideoAdLoadError(int code, string message);

    void OnRewardVideoAdLoad(JavaObject ad);

    void OnRewardVideoCached();
}
