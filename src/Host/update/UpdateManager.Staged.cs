using System.Collections;
using System.Runtime.ExceptionServices;
using BundleSolution;
using PetHost.Engine.Core;

namespace BundleSolutionSDK;

public sealed partial class UpdateManager
{
    /// <summary>
    /// Prefix of the files the apply writes beside their targets in <see cref="Location.Download"/> before it
    /// renames them over; the engine's own, so no list may name such a file.
    /// </summary>
    internal const string applyTempPrefix = ".apply~";

    /// <summary>
    /// Off only in the benchmark that prices hashing while downloading: the transfer then neither hashes nor
    /// checks what arrives.
    /// </summary>
    internal bool hashWhileDownloading_ = true;

    /// <summary>Staged files this run has hashed (while downloading or in the resume check) and found as listed.</summary>
    internal readonly Dictionary<string, FileItem> stagedVerified_ = new(StringComparer.Ordinal);

    /// <summary>
    /// Checks every item of the download list before anything of the apply touches <see cref="Location.Download"/>:
    /// a staged copy must have the listed size and hash (a copy this run already hashed is not read again);
    /// an item without one must already be in place from an interrupted apply, and is put in
    /// <paramref name="applied"/>. result.para is "" when the whole set is sound, the failure reason
    /// otherwise, and stays null when the flag said quit.
    /// </summary>
    private IEnumerator VerifyStagedSet(List<FileItem> downloadList, HashSet<string> applied, OutPara<string> result)
    {
        var matches = new OutPara<bool>();
        for (var i = 0; i < downloadList.Count; i++)
        {
            var fi = downloadList[i];
            var staged = fi.name + updateFileExtName;
            if (FileExists(Location.Update, staged))
            {
                if (FileLength(Location.Update, staged) != fi.size)
                {
                    EngineLog.LogError($"The staged copy of {fi.name} has {FileLength(Location.Update, staged)} bytes, the list says {fi.size}; nothing is applied.");
                    result.para = "file corrupted";
                    yield break;
                }

                if (stagedVerified_.TryGetValue(fi.name, out var known) && known.Equals(fi))
                {
                    continue;
                }

                yield return HashMatches(Location.Update, staged, fi.hash, matches);
                if (IsQuitting)
                {
                    yield break;
                }

                if (!matches.para)
                {
                    EngineLog.LogError($"The staged copy of {fi.name} does not match its listed MD5; nothing is applied.");
                    result.para = "file corrupted";
                    yield break;
                }

                stagedVerified_[fi.name] = fi;
                continue;
            }

            // Copied by an interrupted earlier run, which then dropped the staged copy.
            if (FileExists(Location.Download, fi.name) && FileLength(Location.Download, fi.name) == fi.size)
            {
                yield return HashMatches(Location.Download, fi.name, fi.hash, matches);
                if (IsQuitting)
                {
                    yield break;
                }

                if (matches.para)
                {
                    applied.Add(fi.name);
                    continue;
                }
            }

            result.para = "file missing";
            yield break;
        }

        result.para = string.Empty;
    }

    /// <summary>
    /// Creates the apply flag and syncs the folder, so the flag is on the disk before the first file changes.
    /// The old list goes too: from here on it no longer describes the folder, and should the flag be cleared
    /// without the apply completing (a repair that fails in turn), a relaxed run must not trust it.
    /// </summary>
    private void SetApplyFlag()
    {
        using (var flag = FileCreate(applyFileLocator_))
        {
            Durable.Flush(flag);
        }

        FileDelete(Location.Download, Settings.listFileName);
        SyncFolder(Location.Download);
        foreach (var name in GetFiles(Location.Download))
        {
            // Left by an apply cut short while it wrote them; their targets are still whole.
            if (name.StartsWith(applyTempPrefix, StringComparison.Ordinal))
            {
                FileDelete(Location.Download, name);
            }
        }
    }

    /// <summary>Deletes the apply flag and syncs the folder: once gone, it stays gone after a power cut.</summary>
    private void ClearApplyFlagDurably()
    {
        FileDelete(applyFileLocator_);
        SyncFolder(Location.Download);
    }

    /// <summary>Puts <paramref name="temp"/> in place of <paramref name="name"/> in one step and syncs the folder.</summary>
    private void ReplaceInDownload(string temp, string name)
    {
        if (fileSystem_ is DurableFileSystem durable)
        {
            durable.Replace(Location.Download, temp, name);
            durable.SyncFolder(Location.Download);
            return;
        }

        fileSystem_.Copy(Location.Download, temp, Location.Download, name);
        FileDelete(Location.Download, temp);
    }

    /// <summary>Writes the list into <paramref name="temp"/> and syncs it to the disk.</summary>
    private void WriteDurably(string temp, List<FileItem> list)
    {
        // WriteList closes its stream, and the sync must come before the close: format in memory first.
        var text = new MemoryStream();
        WriteList(text, list);
        using var stream = FileCreate(Location.Download, temp);
        stream.Write(text.ToArray());
        Durable.Flush(stream);
    }

    /// <summary>
    /// Makes every staged file of the download list durable, with the staging folder, before the set is
    /// declared downloaded: one sync for the whole set rather than one per file, run off the main thread so a
    /// large set costs no long frame. synced.para is false (logged) when the files cannot be synced.
    /// </summary>
    /// <remarks>
    /// Until this sync a power cut may tear any staged file; that is safe because nothing trusts a staged file
    /// across runs without hashing it again (the resume check and the apply's check both do), and within a run
    /// the apply comes only after this sync.
    /// </remarks>
    private IEnumerator SyncStagedSet(List<FileItem> downloadList, OutPara<bool> synced)
    {
        var names = downloadList.Select(fi => fi.name + updateFileExtName).Where(name => FileExists(Location.Update, name)).ToList();
        var sync = System.Threading.Tasks.Task.Run(() => SyncFiles(Location.Update, names));
        PendingWork.Track(sync, "sync of the staged files");
        while (!sync.IsCompleted)
        {
            yield return null;
        }

        if (sync.Exception?.InnerException is { } e)
        {
            if (!IsFileError(e))
            {
                ExceptionDispatchInfo.Throw(e);
            }

            EngineLog.LogError($"The staged files cannot be synced to the disk: {e.Message}");
        }

        synced.para = sync.IsCompletedSuccessfully;
    }

    private void SyncFiles(Location location, IReadOnlyCollection<string> names)
    {
        if (fileSystem_ is DurableFileSystem durable)
        {
            durable.SyncFiles(location, names);
            return;
        }

        foreach (var name in names)
        {
            using var stream = FileOpenReadWrite(location, name);
            Durable.Flush(stream);
        }
    }

    private void SyncFolder(Location location) => (fileSystem_ as DurableFileSystem)?.SyncFolder(location);
}
