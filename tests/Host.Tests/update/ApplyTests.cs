using BundleSolution;
using BundleSolutionSDK;

namespace PetHost.Host.Tests.update;

/// <summary>The apply on its own: the state record, the two verification modes and resuming after a crash.</summary>
public sealed class ApplyTests
{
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

        rig.Put(Location.Download, ".apply", []);
        Assert.True(rig.Manager.HasApplyFlag());

        rig.Manager.verifyMode = VerifyMode.Strict;
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        foreach (var (name, data) in Content)
        {
            Assert.Equal(data, File.ReadAllBytes(rig.PathOf(Location.Download, name)));
        }

        Assert.False(rig.Manager.HasApplyFlag());
        Assert.Empty(rig.FileSystem.GetFiles(Location.Update));
    }

    [Fact]
    public async Task A_copied_file_that_went_missing_before_the_resume_fails_with_file_missing()
    {
        await using var rig = await Downloaded(Content);
        File.Delete(rig.PathOf(Location.Update, "a.bundle.update"));

        Assert.Equal(EventId.ApplyFailed, rig.Apply());
        Assert.Equal("file missing", rig.Manager.errorMessage);
        Assert.True(rig.Manager.HasApplyFlag());
    }

    [Theory]
    [InlineData(VerifyMode.Relaxed, EventId.ApplyFinished)]
    [InlineData(VerifyMode.Strict, EventId.ApplyFailed)]
    public async Task A_damaged_staged_file_is_copied_unchecked_when_relaxed_and_rejected_when_strict(VerifyMode mode, EventId end)
    {
        await using var rig = await Downloaded(Content);
        var damaged = (byte[])Content[1].Item2.Clone();
        damaged[123_456] ^= 1;
        rig.Put(Location.Update, "b.bundle.update", damaged);

        rig.Manager.verifyMode = mode;
        Assert.Equal(end, rig.Apply());
        if (mode == VerifyMode.Strict)
        {
            Assert.Equal("file corrupted", rig.Manager.errorMessage);
            Assert.False(File.Exists(rig.PathOf(Location.Download, "b.bundle")));
        }
        else
        {
            Assert.Equal(damaged, File.ReadAllBytes(rig.PathOf(Location.Download, "b.bundle")));
        }
    }

    [Fact]
    public async Task A_list_with_uppercase_hashes_never_verifies_so_the_strict_apply_fails()
    {
        await using var rig = new UpdateRig();
        rig.Publish(Content);
        rig.Server[Settings.listFileName] = System.Text.Encoding.UTF8.GetBytes(
            string.Concat(Content.Select(f => $"{f.Item1}/{f.Item2.Length}/{UpdateRig.Md5(f.Item2).ToUpperInvariant()}\r\n")));
        Assert.Equal(EventId.DownloadFinished, rig.Download());

        rig.Manager.verifyMode = VerifyMode.Strict;
        Assert.Equal(EventId.ApplyFailed, rig.Apply());
        Assert.Equal("file corrupted", rig.Manager.errorMessage);
    }

    [Fact]
    public async Task Strict_mode_checks_retained_files_before_patching()
    {
        await using var rig = new UpdateRig();
        rig.Publish(Content);
        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        byte[] next = [9, 9];
        rig.Publish([.. Content, ("d.bundle", next)]);
        Assert.Equal(EventId.DownloadFinished, rig.Download());
        File.Delete(rig.PathOf(Location.Download, "c.bundle"));

        rig.Manager.verifyMode = VerifyMode.Strict;
        Assert.Equal(EventId.ApplyFailed, rig.Apply());
        Assert.Equal("file missing", rig.Manager.errorMessage);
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

    private static async Task<UpdateRig> Downloaded((string, byte[])[] content)
    {
        var rig = new UpdateRig();
        rig.Publish(content);
        Assert.Equal(EventId.DownloadFinished, rig.Download());
        await Task.CompletedTask;
        return rig;
    }
}
