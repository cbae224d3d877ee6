namespace LuaFramework;

/// <summary>
/// The ad unit every rewarded-video load asks for, and the tag that starts the ad code's log lines. The unit code
/// is the game's own placement in the ad network; the rest are the network's fixed parameters.
/// </summary>
public sealed record RewardAdParameters
{
    /// <summary>The game's rewarded-video placement: nine decimal digits.</summary>
    public string AdUnitCode { get; init; } = "945862137";

    public int ImageWidth { get; init; } = 1080;

    public int ImageHeight { get; init; } = 1920;

    public string RewardName { get; init; } = "金币";

    public int RewardAmount { get; init; } = 3;

    public string UserId { get; init; } = "user123";

    public string MediaExtra { get; init; } = "media_extra";

    /// <summary>Start of every log line of the ad code.</summary>
    public string LogPrefix { get; init; } = "[MSD]...";
}
