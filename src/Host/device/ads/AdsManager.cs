using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// The scripts' front for rewarded videos, over <see cref="MSDManager"/> and the ad network behind the Java bridge.
/// The skip-ads switch <see cref="isBeakAds"/> rewards every request at once without showing anything.
/// </summary>
public sealed class AdsManager
{
    private static readonly WorldSlot<AdsManager> Slot = new();

    /// <summary>The host's one instance, made on first use (one per world, see <see cref="WorldSlot{T}"/>).</summary>
    public static AdsManager Instance => Slot.GetOrCreate(static () => new AdsManager());

    /// <summary>The game-wide reward hook, called after the request's own callback whenever a reward is granted.</summary>
    public Action? rewardAction;

    /// <summary>When true, ads are skipped and every request is rewarded at once.</summary>
    public bool isBeakAds;

    /// <summary>Whether <see cref="Init"/> has run.</summary>
    public bool IsInitialized { get; private set; }

    /// <summary>Called once by the game manager at start-up: the first load starts on the next <see cref="Update"/>.</summary>
    public void Init()
    {
        IsInitialized = true;
        MSDManager.Instance.Init(this);
    }

    /// <summary>Called by the game manager every frame.</summary>
    public void Update() => MSDManager.Instance.Update();

    /// <summary>
    /// Asks for a rewarded video (<paramref name="place"/> is not used). With <see cref="isBeakAds"/> the callback
    /// and then <see cref="rewardAction"/> run at once; otherwise the video is shown when one is ready, and the
    /// callback runs when it closes after its reward was verified.
    /// </summary>
    public void ShowRewardedVideo(string? place, Action? receiveRewardCallback)
    {
        if (!isBeakAds)
        {
            MSDManager.Instance.ShowRewardAds(receiveRewardCallback);
            return;
        }

        receiveRewardCallback?.Invoke();
        rewardAction?.Invoke();
    }
}
