using BundleSolution;

namespace BundleSolutionSDK;

/// <summary>
/// The state record of one update: the server's list and how it splits into files kept in place,
/// files to download and files to remove. Stored as the signed object file (Update, "info"), so an
/// interrupted download can tell whether its staged files still belong to the same update.
/// </summary>
public sealed class UpdateInfo
{
    private List<FileItem> remoteList_ = [];
    private List<FileLocator> retainedList_ = [];
    private List<FileItem> downloadList_ = [];
    private List<string> removedList_ = [];

    // Not stored; rebuilt on the first lookup after a load or a new remote list.
    private Dictionary<string, FileItem>? remoteListCache_;

    public void SetRemoteList(List<FileItem> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        remoteList_ = list;
        remoteListCache_ = null;
    }

    /// <summary>The stored list itself, not a copy.</summary>
    public List<FileItem> GetRemoteList() => remoteList_;

    public void SetRetainedList(List<FileLocator> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        retainedList_ = list;
    }

    public List<FileLocator> GetRetainedList() => retainedList_;

    public void SetDownloadList(List<FileItem> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        downloadList_ = list;
    }

    public List<FileItem> GetDownloadList() => downloadList_;

    public void SetRemovedList(List<string> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        removedList_ = list;
    }

    public List<string> GetRemovedList() => removedList_;

    /// <summary>Same length and equal items at every position.</summary>
    public bool VerifyRemoteList(List<FileItem> list) => SameItems(remoteList_, list);

    public bool VerifyRetainedList(List<FileLocator> list) => SameItems(retainedList_, list);

    public bool VerifyDownloadList(List<FileItem> list) => SameItems(downloadList_, list);

    /// <summary>The remote item with that name, or none.</summary>
    /// <exception cref="ArgumentException">Two remote items share a name (the cache cannot be built).</exception>
    public FileItem? FindInRemoteList(string name)
    {
        if (remoteListCache_ == null)
        {
            var cache = new Dictionary<string, FileItem>(remoteList_.Count, StringComparer.Ordinal);
            foreach (var item in remoteList_)
            {
                cache.Add(item.name, item);
            }

            remoteListCache_ = cache;
        }

        return remoteListCache_.GetValueOrDefault(name);
    }

    private static bool SameItems<T>(List<T> stored, List<T> list)
        where T : IEquatable<T> =>
        list != null && stored.Count == list.Count && stored.SequenceEqual(list);
}
