namespace PetHost.Host.Boot.Archive;

/// <summary>
/// What an extraction will do, worked out from the headers before anything is written: the folders to
/// create in archive order, the files to write, and the empty entry where extraction stops.
/// </summary>
internal sealed class ExtractionPlan
{
    private ExtractionPlan(List<string> folders, List<(ArchiveEntry Entry, string Path)> files, ArchiveEntry? stoppedAt, int entriesNotRead)
    {
        Folders = folders;
        Files = files;
        StoppedAt = stoppedAt;
        EntriesNotRead = entriesNotRead;
    }

    public IReadOnlyList<string> Folders { get; }

    /// <summary>The files to write, in archive order; each path appears once.</summary>
    public IReadOnlyList<(ArchiveEntry Entry, string Path)> Files { get; }

    public ArchiveEntry? StoppedAt { get; }

    /// <summary>Entries from the stopping one to the end of the archive.</summary>
    public int EntriesNotRead { get; }

    /// <summary>
    /// Walks the entries in local-header order: every name up to the stopping entry is checked first, so a
    /// hostile name fails the extraction before any file is written.
    /// </summary>
    public static ExtractionPlan Make(IReadOnlyList<ArchiveEntry> entries, string root, string archivePath)
    {
        var folders = new List<string>();
        var knownFolders = new HashSet<string>(EntryPath.FileNameComparer);
        var files = new List<(ArchiveEntry Entry, string Path)>();
        ArchiveEntry? stoppedAt = null;
        int notRead = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            var (folder, file) = EntryPath.Split(entry.Name, archivePath);
            if (folder.Length > 0)
            {
                var folderPath = EntryPath.Under(root, folder, entry.Name, archivePath);
                if (knownFolders.Add(folderPath))
                {
                    folders.Add(folderPath);
                }
            }

            if (file.Length == 0)
            {
                continue;
            }

            // An empty file ends the extraction; its folder above is still made, as a front-to-back reader does.
            if (entry.IsKnownEmpty)
            {
                stoppedAt = entry;
                notRead = entries.Count - i;
                break;
            }

            files.Add((entry, EntryPath.Under(root, folder.Length > 0 ? folder + "/" + file : file, entry.Name, archivePath)));
        }

        return new ExtractionPlan(folders, LastOfEachPath(files), stoppedAt, notRead);
    }

    /// <summary>A later entry for the same file overwrites an earlier one; only the last need be written.</summary>
    private static List<(ArchiveEntry Entry, string Path)> LastOfEachPath(List<(ArchiveEntry Entry, string Path)> files)
    {
        var last = new Dictionary<string, int>(files.Count, EntryPath.FileNameComparer);
        for (int i = 0; i < files.Count; i++)
        {
            last[files[i].Path] = i;
        }

        return last.Count == files.Count ? files : files.Where((file, i) => last[file.Path] == i).ToList();
    }
}
