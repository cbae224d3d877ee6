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
    /// A PEM file with the EC P-256 private key that signs the file list into "_list.sig"; none leaves the
    /// list unsigned. The key is read, never copied into the output.
    /// </summary>
    public string? SigningKeyFile { get; init; }
}
