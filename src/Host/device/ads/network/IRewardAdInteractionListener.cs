namespace PetHost.Host.Device.Ads;

/// <summary>What the rewarded-video network reports while an ad is shown, on the main thread.</summary>
public interface IRewardAdInteractionListener
{
    void OnAdShow();

    void OnRenderFail(int code, string message);

    void OnRewardVerifyFail();

    void OnAdVideoBarClick();

    void OnAdClose();

    void OnVideoComplete();

    void OnVideoError(int code, string message);

    void OnRewardVerify(bool verified);

    void OnSkippedVideo();

    void OnWaterFallRewardFail(string info);

    void OnAdShowFailed(int code, string message);
}
