namespace PetHost.Host.Boot.Archive;

/// <summary>How much a script archive may unpack to: a hostile or broken archive is refused before anything is written.</summary>
public sealed record ArchiveLimits
{
    /// <summary>256 MiB in all, and no entry more than 200 times its packed size.</summary>
    public static ArchiveLimits Default { get; } = new();

    /// <summary>The most bytes all extracted files may hold together.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Negative.</exception>
    public long MaxTotalSize
    {
        get;
        init => field = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the archive size limit cannot be negative");
    } = 256L << 20;

    /// <summary>The most an entry may unpack to per byte of its packed data.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Below 1.</exception>
    public long MaxRatio
    {
        get;
        init => field = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the archive ratio limit must be at least 1");
    } = 200;
}
