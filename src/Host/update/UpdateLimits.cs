namespace BundleSolutionSDK;

/// <summary>
/// The bounds the update engine holds a server to: how large a listed file and the list itself may be, how
/// retries back off, and how long requests may keep failing before the owner is asked what to do.
/// </summary>
public sealed record UpdateLimits
{
    /// <summary>The limits the engine uses when it is given none.</summary>
    public static UpdateLimits Default { get; } = new();

    /// <summary>The largest file size a server list may give (default 4 GiB).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative.</exception>
    public long MaxFileSize
    {
        get;
        init => field = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the file size limit cannot be negative");
    } = 4L << 30;

    /// <summary>The largest list (and list signature) body read from a server (default 16 MiB).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Below 1.</exception>
    public long MaxListSize
    {
        get;
        init => field = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the list size limit must be positive");
    } = 16L << 20;

    /// <summary>The pause before the first retry after a failure; it doubles with each failure (default 0.1 s).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative.</exception>
    public TimeSpan FirstRetryDelay
    {
        get;
        init => field = value >= TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the retry delay cannot be negative");
    } = TimeSpan.FromSeconds(0.1);

    /// <summary>The longest pause between retries (default 5 s).</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative.</exception>
    public TimeSpan MaxRetryDelay
    {
        get;
        init => field = value >= TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the retry delay cannot be negative");
    } = TimeSpan.FromSeconds(5);

    /// <summary>
    /// How long requests may fail without one success before <see cref="EventId.FailedRequests"/> is raised
    /// even though fewer than 101 failed (default 5 minutes): against a server that accepts and never answers,
    /// requests made one after another would otherwise take half an hour to get there.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">Not positive.</exception>
    public TimeSpan FailingTimeLimit
    {
        get;
        init => field = value > TimeSpan.Zero ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the failing time limit must be positive");
    } = TimeSpan.FromMinutes(5);
}
