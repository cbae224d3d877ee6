using PetHost.Engine.Core;
using PetHost.Engine.Diagnostics;

namespace LuaFramework;

/// <summary>
/// The scripts' front for rewarded videos. The simulated ad network is not wired in yet, so only the
/// skip-ads switch <see cref="isBeakAds"/> rewards; without it a request is refused with a warning and no reward.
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

    /// <summary>Called once by the game manager at start-up.</summary>
    public void Init() => IsInitialized = true;

    /// <summary>Called by the game manager every frame; nothing advances until the ad network is wired in.</summary>
    public void Update()
    {
    }

    /// <summary>
    /// Asks for a rewarded video (<paramref name="place"/> is not used). With <see cref="isBeakAds"/> the callback
    /// and then <see cref="rewardAction"/> run at once; otherwise no video can be shown yet and nothing is rewarded.
    /// </summary>
    public void ShowRewardedVideo(string? place, Action? receiveRewardCallback)
    {
        if (isBeakAds)
        {
            receiveRewardCallback?.Invoke();
            rewardAction?.Invoke();
            return;
        }

        EngineLog.LogWarning("rewarded videos are not available in this build; no reward granted");
    }
}
