namespace PetHost.ContentBuild;

/// <summary>
/// Builds into a temporary folder beside the output and moves the result into place, so an output folder
/// is either the previous complete build or the new one, never half of either.
/// </summary>
internal static class ContentOutput
{
    /// <summary>A fresh temporary folder beside <paramref name="outputDir"/>.</summary>
    public static string CreateStaging(string outputDir)
    {
        var parent = Path.GetDirectoryName(outputDir) ?? throw new ContentBuildException(outputDir, "the output folder needs a parent folder");
        Directory.CreateDirectory(parent);
        var staging = Path.Combine(parent, $".{Path.GetFileName(outputDir)}.building-{Guid.NewGuid():N}");
        Directory.CreateDirectory(staging);
        return staging;
    }

    /// <summary>
    /// Refuses an output folder that holds something other than an earlier build, since replacing it would
    /// delete files the build did not make.
    /// </summary>
    public static void CheckReplaceable(string outputDir)
    {
        if (File.Exists(outputDir))
        {
            throw new ContentBuildException(outputDir, "is a file, not a folder");
        }

        if (Directory.Exists(outputDir) && Directory.EnumerateFileSystemEntries(outputDir).Any()
            && !File.Exists(Path.Combine(outputDir, OutputNames.Package)))
        {
            throw new ContentBuildException(outputDir, $"is not empty and holds no {OutputNames.Package}: not replacing a folder that is not a content build");
        }
    }

    /// <summary>Puts the finished staging folder in the output's place and removes the earlier build.</summary>
    public static void MoveIntoPlace(string staging, string outputDir)
    {
        CheckReplaceable(outputDir);
        string? previous = null;
        if (Directory.Exists(outputDir))
        {
            previous = staging + ".previous";
            Directory.Move(outputDir, previous);
        }

        try
        {
            Directory.Move(staging, outputDir);
        }
        catch
        {
            if (previous != null)
            {
                Directory.Move(previous, outputDir);
            }

            throw;
        }

        if (previous != null)
        {
            Directory.Delete(previous, recursive: true);
        }
    }

    /// <summary>Removes a staging folder after a failed build; a folder that cannot be removed is left, not reported over the build's own error.</summary>
    public static void Discard(string staging)
    {
        try
        {
            Directory.Delete(staging, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
