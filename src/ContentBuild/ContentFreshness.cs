namespace PetHost.ContentBuild;

/// <summary>Keeps a built output in step with its game folder, for runs that do not name a package.</summary>
public static class ContentFreshness
{
    /// <summary>
    /// Builds <paramref name="gameDir"/> into <paramref name="outDir"/> (versions from the game's build
    /// configuration) when the output's package is missing or older than the newest file under the game folder.
    /// </summary>
    /// <returns>Whether a build ran.</returns>
    /// <exception cref="ContentBuildException">The build was needed and failed; the earlier output is left as it was.</exception>
    public static bool EnsureBuilt(string gameDir, string outDir, IProgress<BuildProgress>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(gameDir);
        ArgumentNullException.ThrowIfNull(outDir);
        if (!IsStale(gameDir, outDir))
        {
            return false;
        }

        ContentBuilder.Build(new ContentBuildOptions(gameDir, outDir), progress);
        return true;
    }

    /// <summary>Whether the package is missing or older than the newest file (or folder change) under the game folder.</summary>
    public static bool IsStale(string gameDir, string outDir)
    {
        ArgumentNullException.ThrowIfNull(gameDir);
        ArgumentNullException.ThrowIfNull(outDir);
        var package = new FileInfo(Path.Combine(outDir, OutputNames.Package));
        if (!package.Exists)
        {
            return true;
        }

        if (!Directory.Exists(gameDir))
        {
            throw new ContentBuildException(gameDir, "no such game folder");
        }

        // Folders count too: a deleted or renamed source file shows only in its folder's stamp.
        var game = new DirectoryInfo(gameDir);
        var newest = game.EnumerateFileSystemInfos("*", SearchOption.AllDirectories)
            .Select(f => f.LastWriteTimeUtc)
            .Append(game.LastWriteTimeUtc)
            .Max();
        return newest > package.LastWriteTimeUtc;
    }
}
