/*
 * Runs the update manager end to end: Publish puts files and their list on the rig's server,
 * Download stages what is needed as name.update in Location.Update, and Apply brings it into
 * Location.Download with the list. Both calls return the event that ended the run, and rig.Events
 * holds the events of the latest run only. Apply needs a finished Download, so the tests call them
 * in that order and assert both results. What is left on disk is then compared with what was
 * published or planted beforehand through Put.
 */
using BundleSolution;
using BundleSolutionSDK;

namespace PetHost.Host.Tests.Update;

/// <summary>Whole downloads and applies against a real HTTP server: lists, ranges, events and the files left behind.</summary>
public sealed class DownloadApplyTests
{
    /// <summary>
    /// The sizes sit around the 65,536-byte chunk: nothing, one byte, exactly one chunk, one byte
    /// over, and 300,000 bytes in 5 chunks. The last name holds characters with a meaning in URLs,
    /// and its %41 would turn into A if sent unescaped.
    /// </summary>
    private static readonly (string, byte[])[] Content =
    [
        ("empty.bundle", []),
        ("one.bundle", [7]),
        ("chunk.bundle", UpdateRig.Bytes(65536, 1)),
        ("chunk-and-one.bundle", UpdateRig.Bytes(65537, 2)),
        ("big.bundle", UpdateRig.Bytes(300_000, 3)),
        ("odd #name?%41.bundle", [5, 6]),
    ];

    [Fact]
    public async Task A_download_then_apply_brings_every_file_and_the_list_into_Download()
    {
        await using var rig = new UpdateRig();
        rig.Publish(Content);
        rig.Manager.concurrent = 4;

        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.Equal(
            [EventId.DownloadCheck, EventId.GenerateListsBegin, EventId.GenerateListsEnd, EventId.DownloadReady,
             EventId.TransferBegin, EventId.TransferEnd, EventId.DownloadFinished],
            rig.Events);
        // The 300,001 is big.bundle plus the single byte of one.bundle; the sum is 431,076 bytes.
        Assert.Equal(65536 + 65537 + 300_001L + 2, rig.Manager.downloadSize);
        Assert.Equal(rig.Manager.downloadSize, rig.Manager.bytesDownloaded);
        Assert.Equal(rig.Manager.downloadSize, rig.Manager.bytesTransferred);
        Assert.Equal(1f, rig.Manager.progress);
        Assert.Equal(0, rig.Manager.numberOfFailedRequests);
        // The list, then 0 + 1 + 1 + 2 + 5 + 1 chunk requests: an empty file asks for nothing.
        Assert.Equal(1 + 10, rig.Manager.numberOfSuccessfulRequests);
        Assert.Empty(rig.Server.RangesFor("empty.bundle"));
        Assert.Equal(["bytes=0-65535"], rig.Server.RangesFor("chunk.bundle"));
        // Four requests may run at once and arrive in any order, hence the sorting. Both ends of a
        // range are inclusive, so the second one asks for a single byte.
        Assert.Equal(["bytes=0-65535", "bytes=65536-65536"], rig.Server.RangesFor("chunk-and-one.bundle").Order());
        Assert.Single(rig.Server.RangesFor("odd #name?%41.bundle"));
        foreach (var (name, data) in Content)
        {
            Assert.Equal(data, File.ReadAllBytes(rig.PathOf(Location.Update, name + ".update")));
        }

        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        Assert.Equal(
            [EventId.ApplyCheck, EventId.ApplyReady, EventId.PatchBegin, EventId.PatchEnd, EventId.ApplyFinished],
            rig.Events);
        foreach (var (name, data) in Content)
        {
            Assert.Equal(data, File.ReadAllBytes(rig.PathOf(Location.Download, name)));
        }

        Assert.Equal(rig.Server[Settings.listFileName], File.ReadAllBytes(rig.PathOf(Location.Download, Settings.listFileName)));
        // Apply uses up the staged files and the state record in Update, and the apply flag goes
        // too.
        Assert.Empty(rig.FileSystem.GetFiles(Location.Update));
        Assert.False(rig.Manager.HasApplyFlag());

        // The same content again: nothing to do.
        Assert.Equal(EventId.DownloadUptodate, rig.Download());
        Assert.Equal([EventId.DownloadCheck, EventId.GenerateListsBegin, EventId.GenerateListsEnd, EventId.DownloadUptodate], rig.Events);
    }

    [Fact]
    public async Task A_new_manager_starts_relaxed_with_two_requests_at_a_time()
    {
        await using var rig = new UpdateRig();

        Assert.Equal(VerifyMode.Relaxed, rig.Manager.verifyMode);
        Assert.Equal(2, rig.Manager.concurrent);
        Assert.Equal(ControlFlag.Continue, rig.Manager.controlFlag);
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Manager.concurrent = 0);
        // Clearing a flag that was not set must do no harm.
        rig.Manager.ClearApplyFlag();
        Assert.False(rig.Manager.HasApplyFlag());
    }

    /// <summary>
    /// One slash at most is removed before /_list is appended: a suffix of // leaves one slash, so
    /// the path becomes /base//_list.
    /// </summary>
    [Theory]
    [InlineData("", "/base/_list")]
    [InlineData("/", "/base/_list")]
    [InlineData("//", "/base//_list")]
    public async Task One_trailing_slash_of_the_base_address_is_dropped(string suffix, string listPath)
    {
        await using var rig = new UpdateRig();
        rig.Publish(("a.bundle", [1, 2, 3]));

        Assert.Equal(EventId.DownloadFinished, rig.Download(rig.Server.BaseUrl + suffix));
        Assert.Equal(listPath, rig.Server.Requests.First().Path);
    }

    [Fact]
    public async Task Content_shipped_in_Initial_is_kept_there_and_its_downloaded_copy_and_stale_files_are_removed()
    {
        await using var rig = new UpdateRig();
        byte[] shipped = [1, 1, 1];
        byte[] changed = [2, 2];
        rig.Put(Location.Initial, "shipped.bundle", shipped);
        // This list gives shipped.bundle the same size and hash as the server's list, so no
        // request for it is expected.
        rig.Put(Location.Initial, Settings.listFileName, UpdateRig.ListBytes([("shipped.bundle", shipped)]));
        // Neither planted file belongs in Download: the first repeats a file that Initial already
        // provides, the second is in no list. The apply deletes both.
        rig.Put(Location.Download, "shipped.bundle", [9]);
        rig.Put(Location.Download, "stale.bundle", [8]);
        rig.Publish(("shipped.bundle", shipped), ("changed.bundle", changed));

        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.Empty(rig.Server.RangesFor("shipped.bundle"));
        Assert.Equal(EventId.ApplyFinished, rig.Apply());

        Assert.Equal([Settings.listFileName, "changed.bundle"], rig.FileSystem.GetFiles(Location.Download).Order(StringComparer.Ordinal));
        // The list in Download names only what Download itself holds, so it differs from the
        // server's list, which also has shipped.bundle.
        Assert.Equal(UpdateRig.ListBytes([("changed.bundle", changed)]), File.ReadAllBytes(rig.PathOf(Location.Download, Settings.listFileName)));
        Assert.Equal(shipped, File.ReadAllBytes(rig.PathOf(Location.Initial, "shipped.bundle")));
    }

    [Fact]
    public async Task Only_stale_files_to_remove_skips_the_transfer_and_the_apply_still_patches()
    {
        await using var rig = new UpdateRig();
        byte[] kept = [4, 5];
        rig.Publish(("kept.bundle", kept));
        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        // This unlisted file is the only difference between device and server. Nothing has to be
        // fetched, yet the run ends in DownloadFinished, not DownloadUptodate, because an apply is
        // still needed to delete it.
        rig.Put(Location.Download, "stale.bundle", [8]);

        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.DoesNotContain(EventId.TransferBegin, rig.Events);
        Assert.Contains(EventId.DownloadReady, rig.Events);
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        Assert.Contains(EventId.PatchBegin, rig.Events);
        Assert.Contains(EventId.PatchEnd, rig.Events);
        Assert.False(File.Exists(rig.PathOf(Location.Download, "stale.bundle")));
        Assert.Equal(kept, File.ReadAllBytes(rig.PathOf(Location.Download, "kept.bundle")));
    }

    [Theory]
    [InlineData(VerifyMode.Relaxed, EventId.DownloadUptodate)]
    [InlineData(VerifyMode.Strict, EventId.DownloadFinished)]
    public async Task A_file_changed_on_the_device_is_trusted_when_relaxed_and_downloaded_again_when_strict(VerifyMode mode, EventId end)
    {
        await using var rig = new UpdateRig();
        var data = UpdateRig.Bytes(1000, 5);
        rig.Publish(("a.bundle", data));
        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        var damaged = (byte[])data.Clone();
        // Flipping one byte keeps the length at 1000, so only a check of the content can reveal
        // the damage. The clone keeps data intact for the final comparison.
        damaged[500] ^= 0xFF;
        rig.Put(Location.Download, "a.bundle", damaged);

        rig.Manager.verifyMode = mode;
        Assert.Equal(end, rig.Download());
        if (mode == VerifyMode.Strict)
        {
            Assert.Equal(EventId.ApplyFinished, rig.Apply());
            Assert.Equal(data, File.ReadAllBytes(rig.PathOf(Location.Download, "a.bundle")));
        }
    }

    [Fact]
    public async Task An_up_to_date_run_deletes_the_state_record_and_staged_files_left_by_a_cut_short_clean_up()
    {
        await using var rig = new UpdateRig();
        rig.Publish(("a.bundle", [1, 2]));
        Assert.Equal(EventId.DownloadFinished, rig.Download());
        // Taken before Apply, which empties Update; the name prefix picks out the state record.
        var record = rig.Snapshot(Location.Update).Where(f => f.Key.StartsWith("info", StringComparison.Ordinal)).ToList();
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        // What a crash after the flag was deleted but before the record and staged files were can leave.
        foreach (var (name, bytes) in record)
        {
            rig.Put(Location.Update, name, bytes);
        }

        rig.Put(Location.Update, "a.bundle.update", [1, 2]);

        Assert.Equal(EventId.DownloadUptodate, rig.Download());
        // A run with nothing to download must still clear Update, since no apply follows to do it.
        Assert.Empty(rig.FileSystem.GetFiles(Location.Update));
    }

    [Fact]
    public async Task A_torn_local_list_counts_as_empty_so_the_next_download_repairs_the_content()
    {
        await using var rig = new UpdateRig();
        byte[] data = [1, 2, 3];
        rig.Publish(("a.bundle", data));
        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        // The line has two fields instead of three, so it does not parse. The run then ends in
        // DownloadFinished rather than DownloadUptodate, although a.bundle itself is intact.
        rig.Put(Location.Download, Settings.listFileName, "a.bundle/3"u8.ToArray());

        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        Assert.Equal(rig.Server[Settings.listFileName], File.ReadAllBytes(rig.PathOf(Location.Download, Settings.listFileName)));
    }

    /// <summary>
    /// The blocked path decides which half fails: a.bundle.update in Update stops the download,
    /// while a.bundle in Download lets the download finish and stops the apply. The message is the
    /// same for both.
    /// </summary>
    [Theory]
    [InlineData(Location.Update, "a.bundle.update", EventId.DownloadFailed)]
    [InlineData(Location.Download, "a.bundle", EventId.ApplyFailed)]
    public async Task A_file_that_cannot_be_written_ends_the_run_with_write_error(Location location, string blocked, EventId failure)
    {
        await using var rig = new UpdateRig();
        rig.Publish(("a.bundle", [1, 2, 3]));
        // A folder where the file should go: creating the file fails.
        Directory.CreateDirectory(rig.PathOf(location, blocked));

        var end = rig.Download();
        if (failure == EventId.ApplyFailed)
        {
            Assert.Equal(EventId.DownloadFinished, end);
            end = rig.Apply();
        }

        Assert.Equal(failure, end);
        Assert.Equal("write error", rig.Manager.errorMessage);
    }
}
