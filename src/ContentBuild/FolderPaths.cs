namespace PetHost.ContentBuild;

/// <summary>Where a path lies with respect to a folder.</summary>
internal static class FolderPaths
{
    /// <summary>
    /// Whether the full path <paramref name="path"/> is the full path <paramref name="folder"/> itself or lies
    /// below it. A name that merely starts with ".." (such as "..key.pem") is still below it.
    /// </summary>
    public static bool IsWithin(string folder, string path)
    {
        var relative = Path.GetRelativePath(folder, path);
        var leaves = relative == ".." || relative.StartsWith(".." + Path.DirectorySeparatorChar, StringComparison.Ordinal) || Path.IsPathRooted(relative);
        return !leaves;
    }
}
