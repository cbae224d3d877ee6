/*
 * Tests the step that moves downloaded files from the Update location, where they wait as
 * "name.update", to their plain names in Download. UpdateRig publishes content, runs the download
 * and the apply to their final event, and gives access to the files on disk. Most tests download
 * first, then damage or remove something, and check the final event, the error message, the apply
 * flag and what is left in Download. The flag marks an apply that has begun to change Download, so
 * failures found earlier must leave it unset.
 */
using BundleSolutionSDK;

namespace PetHost.Host.Tests.Update;

/// <summary>The apply on its own: the state record, the two verification modes and resuming after a crash.</summary>
public sealed class ApplyTests
{
    /// <summary>
    /// The sizes matter: the second file is too large to be copied by the start call alone, and the
    /// third is only three bytes.
    /// </summary>
    private static readonly (string, byte[])[] Content =
    [
        ("a.bundle", UpdateRig.Bytes(5_000, 31)),
        ("b.bundle", UpdateRig.Bytes(1_000_000, 32)),
        ("c.bundle", UpdateRig.Bytes(3, 33)),
    ];

    [Fact]
    public async Task Without_a_state_record_the_apply_fails_with_bad_update_info_and_sets_no_flag()
    {
        await using var rig = new UpdateRig();

        // Nothing was published or downloaded, so there is no record to apply.
        Assert.Equal(EventId.ApplyFailed, rig.Apply());
        Assert.Equal("bad update info", rig.Manager.errorMessage);
        Assert.False(rig.Manager.HasApplyFlag());
    }

    [Fact]
    public async Task A_crash_after_the_second_of_three_copies_resumes_with_the_third()
    {
        await using var rig = await Downloaded(Content);
        // What the apply leaves when killed right after copying b: a and b copied, their staged copies gone.
        foreach (var (name, data) in Content.Take(2))
        {
            rig.Put(Location.Download, name, data);
            File.Delete(rig.PathOf(Location.Update, name + ".update"));
        }

        // An empty file is enough, since the flag is the file's existence. With it set, a missing
        // staged copy means "already copied"; without it the same gap fails the apply, as the next
        // test shows.
        rig.Put(Location.Download, ".apply", []);
        Assert.True(rig.Manager.HasApplyFlag());

        rig.Manager.verifyMode = VerifyMode.Strict;
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        foreach (var (name, data) in Content)
        {
            // Covers the two files copied before the crash as well as the third, so resuming must
            // neither lose nor spoil them.
            Assert.Equal(data, File.ReadAllBytes(rig.PathOf(Location.Download, name)));
        }

        Assert.False(rig.Manager.HasApplyFlag());
        // A finished apply also clears its own records, not just the staged copies.
        Assert.Empty(rig.FileSystem.GetFiles(Location.Update));
    }

    [Fact]
    public async Task A_staged_file_that_went_missing_fails_the_apply_before_it_sets_the_flag()
    {
        await using var rig = await Downloaded(Content);
        File.Delete(rig.PathOf(Location.Update, "a.bundle.update"));

        Assert.Equal(EventId.ApplyFailed, rig.Apply());
        Assert.Equal("file missing", rig.Manager.errorMessage);
        Assert.False(rig.Manager.HasApplyFlag());
        // Nothing was copied, not even b and c, whose staged files were intact: the check covers
        // the files before the first copy.
        Assert.Empty(rig.FileSystem.GetFiles(Location.Download));
    }

    /// <summary>
    /// The flipped byte keeps the file's length, so a size comparison cannot find it; the other two
    /// kinds change the length.
    /// </summary>
    public static TheoryData<string, VerifyMode> StagedDamage() => new()
    {
        { "flipped byte", VerifyMode.Relaxed },
        { "flipped byte", VerifyMode.Strict },
        { "cut short", VerifyMode.Relaxed },
        { "cut short", VerifyMode.Strict },
        { "emptied", VerifyMode.Relaxed },
    };

    [Theory]
    [MemberData(nameof(StagedDamage))]
    public async Task A_staged_file_damaged_before_a_later_run_applies_it_is_refused_in_both_modes_with_download_untouched(string damage, VerifyMode mode)
    {
        await using var rig = await Downloaded(Content);
        // Puts a first version in place, so that Download holds files which a bad second apply
        // could spoil.
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        (string, byte[])[] next = [.. Content.Select(f => (f.Item1, UpdateRig.Bytes(f.Item2.Length, f.Item2.Length)))];
        // Each file keeps its length but gets other bytes, from a different second argument to
        // Bytes, so all three are staged again.
        rig.Publish(next);
        Assert.Equal(EventId.DownloadFinished, rig.Download());
        var before = rig.Snapshot(Location.Download);
        var staged = File.ReadAllBytes(rig.PathOf(Location.Update, "b.bundle.update"));
        // Inverts the lowest bit of one byte in the middle of the file, or keeps the first 1000
        // bytes, or for "emptied" keeps none.
        rig.Put(Location.Update, "b.bundle.update", damage switch
        {
            "flipped byte" => [.. staged[..123_456], (byte)(staged[123_456] ^ 1), .. staged[123_457..]],
            "cut short" => staged[..1000],
            _ => [],
        });

        rig.NextRun();
        // Set after NextRun, so that the mode holds for the run that applies.
        rig.Manager.verifyMode = mode;
        Assert.Equal(EventId.ApplyFailed, rig.Apply());
        Assert.Equal("file corrupted", rig.Manager.errorMessage);
        Assert.DoesNotContain(EventId.PatchBegin, rig.Events);
        Assert.False(rig.Manager.HasApplyFlag());
        Assert.Equal(before, rig.Snapshot(Location.Download));
    }

    [Fact]
    public async Task Strict_mode_checks_retained_files_before_patching()
    {
        await using var rig = new UpdateRig();
        rig.Publish(Content);
        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        byte[] next = [9, 9];
        // Only d is new. The other three are retained files, which have no staged copy and are
        // expected in Download already.
        rig.Publish([.. Content, ("d.bundle", next)]);
        Assert.Equal(EventId.DownloadFinished, rig.Download());
        File.Delete(rig.PathOf(Location.Download, "c.bundle"));

        rig.Manager.verifyMode = VerifyMode.Strict;
        Assert.Equal(EventId.ApplyFailed, rig.Apply());
        Assert.Equal("file missing", rig.Manager.errorMessage);
        // The message is the same as for a missing staged file, so the events tell the cases
        // apart: the local check began and no patching followed. The list holds this apply's
        // events only, not those of the earlier steps.
        Assert.Equal([EventId.ApplyCheck, EventId.VerifyLocalFilesBegin, EventId.ApplyFailed], rig.Events);
        Assert.False(rig.Manager.HasApplyFlag());
        Assert.False(File.Exists(rig.PathOf(Location.Download, "d.bundle")));
    }

    [Fact]
    public async Task The_apply_keeps_the_download_counters_and_copies_a_megabyte_in_two_frames()
    {
        await using var rig = await Downloaded([Content[1]]);
        var downloaded = rig.Manager.bytesDownloaded;
        int? patchBeginFrame = null;
        int? patchEndFrame = null;
        // The frame numbers have to be noted while the events are raised; after Apply returns they
        // can no longer be told. If either event never comes, its number stays null and the final
        // comparison fails.
        rig.OnEventHook = id =>
        {
            if (id == EventId.PatchBegin)
            {
                patchBeginFrame = rig.Frames;
            }
            else if (id == EventId.PatchEnd)
            {
                patchEndFrame = rig.Frames;
            }
        };

        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        Assert.Equal(downloaded, rig.Manager.bytesDownloaded);
        Assert.Equal(1_000_000, rig.Manager.downloadSize);
        // The start call raises PatchBegin and copies ten blocks; the first frame copies the other six and
        // reaches the end of the file; the second writes the list and raises PatchEnd.
        Assert.Equal(1, patchEndFrame - patchBeginFrame);
    }

    /// <summary>
    /// Publishes and downloads the content but does not apply it, so the files are staged and the
    /// state record exists. The caller owns the rig and disposes it.
    /// </summary>
    private static async Task<UpdateRig> Downloaded((string, byte[])[] content)
    {
        var rig = new UpdateRig();
        rig.Publish(content);
        Assert.Equal(EventId.DownloadFinished, rig.Download());
        await Task.CompletedTask;
        return rig;
    }
}
