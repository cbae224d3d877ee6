using System.Collections;
using BundleSolution;
using PetHost.Engine.Core;

namespace BundleSolutionSDK;

public sealed partial class UpdateManager
{
    /// <summary>
    /// Fills the two lists with the content of <see cref="Location.Initial"/> (its list file) and of
    /// <see cref="Location.Download"/> (its list file in relaxed mode, every file hashed in strict mode).
    /// </summary>
    internal IEnumerator GenerateLists(List<FileItem> localListInitial, List<FileItem> localListDownload)
    {
        progress = 0;
        RaiseEvent(EventId.GenerateListsBegin);
        localListInitial.AddRange(ReadLocalList(Location.Initial));
        if (verifyMode == VerifyMode.Relaxed)
        {
            localListDownload.AddRange(ReadLocalList(Location.Download));
            progress = 1;
            RaiseEvent(EventId.GenerateListsEnd);
            yield break;
        }

        var names = GetFiles(Location.Download);
        var hash = new OutPara<string>();
        for (var i = 0; i < names.Count; i++)
        {
            var name = names[i];
            if (IsEngineFile(name))
            {
                continue;
            }

            var length = FileLength(Location.Download, name);
            hash.para = null;
            yield return GetFileHashString(Location.Download, name, hash);
            yield return WhileWaiting();

            if (IsQuitting)
            {
                yield break;
            }

            localListDownload.Add(new FileItem(name, length, hash.para!));
            SetProgress(i + 1, names.Count);
            yield return null;
        }

        progress = 1;
        RaiseEvent(EventId.GenerateListsEnd);
    }

    /// <summary>
    /// Splits the remote list into files kept in place, files to download and files to remove from
    /// <see cref="Location.Download"/>; an item also shipped in <see cref="Location.Initial"/> is kept
    /// there and its downloaded copy removed.
    /// </summary>
    internal void ComputeUpdateLists(
        List<FileItem> remoteList,
        List<FileItem> localListInitial,
        List<FileItem> localListDownload,
        List<FileLocator> retainedList,
        List<FileItem> downloadList,
        List<string> removedList)
    {
        var initial = new HashSet<FileItem>(localListInitial);
        var downloaded = new HashSet<FileItem>(localListDownload);
        var retainedInInitial = new HashSet<string>(StringComparer.Ordinal);
        foreach (var item in remoteList)
        {
            if (initial.Contains(item))
            {
                retainedList.Add(new FileLocator(Location.Initial, item.name));
                retainedInInitial.Add(item.name);
            }
            else if (downloaded.Contains(item))
            {
                retainedList.Add(new FileLocator(Location.Download, item.name));
            }
            else
            {
                downloadList.Add(item);
            }
        }

        foreach (var item in remoteList)
        {
            if (retainedInInitial.Contains(item.name) && FileExists(Location.Download, item.name))
            {
                removedList.Add(item.name);
            }
        }

        var remoteNames = new HashSet<string>(remoteList.Select(item => item.name), StringComparer.Ordinal);
        foreach (var name in GetFiles(Location.Download))
        {
            if (!IsEngineFile(name) && !remoteNames.Contains(name))
            {
                removedList.Add(name);
            }
        }
    }

    /// <summary>The list written into <see cref="Location.Download"/> after an apply: every remote item not kept in <see cref="Location.Initial"/>.</summary>
    internal static List<FileItem> DownloadListAfterApply(UpdateInfo info)
    {
        var inInitial = new HashSet<string>(
            info.GetRetainedList().Where(fl => fl.location == Location.Initial).Select(fl => fl.filename),
            StringComparer.Ordinal);
        return [.. info.GetRemoteList().Where(item => !inInitial.Contains(item.name))];
    }

    // The list file and the apply flag belong to the engine, not to the content.
    private static bool IsEngineFile(string name) =>
        name == Settings.listFileName || name == applyFileLocator_.filename || name.StartsWith(applyTempPrefix, StringComparison.Ordinal);

    /// <summary>
    /// The location's list file, or an empty list when there is none. A damaged local list (a torn write)
    /// counts as empty with a warning, so the next download repairs the content instead of failing for ever.
    /// </summary>
    private List<FileItem> ReadLocalList(Location location)
    {
        if (!FileExists(location, Settings.listFileName))
        {
            return [];
        }

        try
        {
            return ParseList(FileOpenRead(location, Settings.listFileName));
        }
        catch (FormatException e)
        {
            EngineLog.LogWarning($"The {location} file list is damaged and is ignored: {e.Message}");
            return [];
        }
    }
}
