namespace PetHost.Host.Boot.Archive;

/// <summary>
/// Turns entry names, which come from the archive and so from outside, into paths under the target folder,
/// refusing every name that could reach beyond it.
/// </summary>
internal static class EntryPath
{
    /// <summary>How names compare on this platform's file systems, for entries that name the same file.</summary>
    public static StringComparer FileNameComparer { get; } =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal;

    /// <summary>
    /// The entry's folder part and file part, with "/" between segments whichever slash the archive used.
    /// Either part may be empty; an empty file part is a directory entry.
    /// </summary>
    /// <exception cref="ArchiveExtractionException">The name is absolute, starts with a drive, or has a ".." segment.</exception>
    public static (string Folder, string File) Split(string name, string archivePath)
    {
        var path = name.Replace('\\', '/');
        string? fault = path switch
        {
            _ when path.StartsWith('/') => "it is an absolute path",
            _ when path.Length >= 2 && path[1] == ':' && char.IsAsciiLetter(path[0]) => "it starts with a drive",
            _ when path.Contains('\0', StringComparison.Ordinal) => "it holds a NUL character",
            _ when path.Split('/').Contains("..") => "it has a \"..\" segment",
            _ => null,
        };
        if (fault is not null)
        {
            throw new ArchiveExtractionException(
                $"The script archive {archivePath} holds the entry '{name}', which would be written outside the script folder: {fault}.")
            {
                EntryName = name,
            };
        }

        int slash = path.LastIndexOf('/');
        return slash < 0 ? (string.Empty, path) : (path[..slash], path[(slash + 1)..]);
    }

    /// <summary>The full path of <paramref name="relative"/> (a part from <see cref="Split"/>) under the full path <paramref name="root"/>.</summary>
    /// <exception cref="ArchiveExtractionException">The path would still leave the folder (a last guard behind <see cref="Split"/>).</exception>
    public static string Under(string root, string relative, string entryName, string archivePath)
    {
        var full = Path.GetFullPath(Path.Join(root, relative));
        var prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!full.StartsWith(prefix, comparison) && !string.Equals(full, root, comparison))
        {
            throw new ArchiveExtractionException(
                $"The script archive {archivePath} holds the entry '{entryName}', which would be written outside the script folder.")
            {
                EntryName = entryName,
            };
        }

        return full;
    }
}
