namespace PetHost.ContentBuild;

/// <summary>What to build and how.</summary>
/// <param name="SourceDir">The game folder.</param>
/// <param name="OutputDir">The output folder; replaced as a whole when the build succeeds.</param>
public sealed record ContentBuildOptions(string SourceDir, string OutputDir)
{
    /// <summary>The application version; none takes the one of the source's build configuration.</summary>
    public string? AppVersion { get; init; }

    /// <summary>The content version; none takes the one of the source's build configuration.</summary>
    public string? ResVersion { get; init; }

    /// <summary>The base address written into the version document; none writes the relative "../".</summary>
    public string? ContentUrl { get; init; }

    /// <summary>
    /// A PEM file with the EC P-256 private key that signs the file list's envelope into "_list.sig"; none
    /// leaves the list unsigned. The key is read, never copied into the output.
    /// </summary>
    public string? SigningKeyFile { get; init; }

    /// <summary>How many days the signed envelope stays valid (default 30): a client refuses it afterwards as a stale set.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Below 1 or above 3650.</exception>
    public int ExpiresDays
    {
        get;
        init => field = value is >= 1 and <= 3650 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "the envelope must expire in 1 to 3650 days");
    } = 30;
}
