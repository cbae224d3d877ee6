/*
 * Wraps the rig's file system in a SyncRecorder, which notes each sync of a set of files together
 * with the last event raised before it. As the recorder reads the rig's own event list, a test can
 * tell where in the download the sync fell. The same recorder can be told to throw, which stands
 * for a disk that fails during the sync. Both tests then start a second run over the files already
 * staged and expect no new transfer.
 */
using BundleSolutionSDK;

namespace PetHost.Host.Tests.Update;

/// <summary>The staged set is synced to the disk once, after its last file is written and before the download counts as finished.</summary>
public sealed class StagedSetSyncTests
{
    /// <summary>
    /// Covers a large file, a tiny one and an empty one; the empty file has no bytes to fetch but
    /// must still be staged and synced.
    /// </summary>
    private static readonly (string, byte[])[] Content =
    [
        ("a.bundle", UpdateRig.Bytes(70_000, 1)),
        ("b.bundle", UpdateRig.Bytes(10, 2)),
        ("c.bundle", []),
    ];

    /// <summary>
    /// Same order as Content, since the names passed to the sync are compared position by position.
    /// </summary>
    private static readonly string[] StagedNames = ["a.bundle.update", "b.bundle.update", "c.bundle.update"];

    [Fact]
    public async Task One_sync_of_every_staged_file_comes_between_the_transfer_and_DownloadFinished_also_on_a_resume()
    {
        SyncRecorder? recorder = null;
        await using var rig = new UpdateRig(wrapFileSystem: inner => recorder = new SyncRecorder(inner));
        // The wrapper is created while the rig is being constructed, when the rig's event list
        // cannot be reached yet, so the list is handed over here. It must happen before the first
        // download, or the recorder would see no events.
        recorder!.Events = rig.Events;
        rig.Publish(Content);

        Assert.Equal(EventId.DownloadFinished, rig.Download());
        var sync = Assert.Single(recorder.Syncs);
        Assert.Equal(Location.Update, sync.Location);
        Assert.Equal(StagedNames, sync.Names);
        // TransferEnd as the last event places the sync after all transfers and, as
        // DownloadFinished is not there yet, before the success report.
        Assert.Equal(EventId.TransferEnd, sync.LastEventBefore);

        // The next run finds every file staged and transfers nothing: what it accepts is still synced first.
        rig.NextRun();
        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.DoesNotContain(EventId.TransferBegin, rig.Events);
        Assert.Equal(2, recorder.Syncs.Count);
        Assert.Equal(StagedNames, recorder.Syncs[1].Names);
        Assert.Equal(EventId.DownloadReady, recorder.Syncs[1].LastEventBefore);
    }

    [Fact]
    public async Task A_sync_that_fails_is_a_write_error_and_keeps_the_staged_files_for_the_next_run()
    {
        SyncRecorder? recorder = null;
        // Fails from the very first sync; the flag is cleared further down to let the second run
        // succeed.
        await using var rig = new UpdateRig(wrapFileSystem: inner => recorder = new SyncRecorder(inner) { Fail = true });
        recorder!.Events = rig.Events;
        rig.Publish(Content);
        // Gives the Download folder some content, so that the snapshot comparison after the failed
        // sync has something to protect.
        rig.Put(Location.Download, "kept.bundle", [1, 2, 3]);
        var before = rig.Snapshot(Location.Download);

        Assert.Equal(EventId.DownloadFailed, rig.Download());
        // The IOException thrown by the recorder ends the run as a reported failure and does not
        // escape from Download.
        Assert.Equal("write error", rig.Manager.errorMessage);
        Assert.DoesNotContain(EventId.DownloadFinished, rig.Events);
        Assert.Equal(before, rig.Snapshot(Location.Download));

        recorder.Fail = false;
        rig.NextRun();
        Assert.Equal(EventId.DownloadFinished, rig.Download());
        // Without a transfer, the staged files must have outlived the failed sync and been
        // accepted as they are.
        Assert.DoesNotContain(EventId.TransferBegin, rig.Events);
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        foreach (var (name, data) in Content)
        {
            Assert.Equal(data, File.ReadAllBytes(rig.PathOf(Location.Download, name)));
        }
    }

    /// <summary>Passes everything to the folders and records each set sync with the last event raised before it.</summary>
    private sealed class SyncRecorder(MyFileSystem inner) : FileSystem, DurableFileSystem
    {
        public List<EventId> Events { get; set; } = [];

        public bool Fail { get; set; }

        public List<(Location Location, string[] Names, EventId? LastEventBefore)> Syncs { get; } = [];

        public void SyncFiles(Location location, IReadOnlyCollection<string> names)
        {
            // Throws before recording or forwarding, so a failed sync leaves no entry in Syncs and
            // never reaches the real folders.
            if (Fail)
            {
                throw new IOException("the disk went away");
            }

            // Read on the sync's worker while the routine waits for it, so the list is not changing.
            Syncs.Add((location, [.. names], Events.Count > 0 ? Events[^1] : null));
            inner.SyncFiles(location, names);
        }

        /// <summary>
        /// Forwarded without a record and unaffected by Fail, as are the members below; only syncs
        /// of a set of files are counted.
        /// </summary>
        public void SyncFolder(Location location) => inner.SyncFolder(location);

        public void Replace(Location location, string source, string target) => inner.Replace(location, source, target);

        public bool Exists(Location location, string filename) => inner.Exists(location, filename);

        public void Delete(Location location, string filename) => inner.Delete(location, filename);

        public long GetLength(Location location, string filename) => inner.GetLength(location, filename);

        public void Copy(Location location, string filename, Location location2, string filename2) => inner.Copy(location, filename, location2, filename2);

        public string[] GetFiles(Location location) => inner.GetFiles(location);

        public Stream Open(Location location, string filename, FileMode mode, FileAccess access) => inner.Open(location, filename, mode, access);
    }
}
