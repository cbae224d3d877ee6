using PetHost.App.Tests.Boot;

namespace PetHost.App.Tests.Update;

/// <summary>
/// The data folder on a small disk that fills while an apply runs: no file is torn, the command says why and
/// exits 1, the game shows the storage dialog instead of crashing, and once space returns the next run ends
/// with exactly the server's content.
/// </summary>
public sealed class UpdateDiskFullTests(ServedUpdateSets server) : IClassFixture<ServedUpdateSets>
{
    [SmallDiskFact]
    public void An_apply_that_meets_a_full_disk_leaves_every_file_whole_and_the_next_run_finishes_it()
    {
        using var disk = SmallDisk.Mount(64L << 20);
        var data = Path.Combine(disk.Folder, "data");
        var args = UpdateProcess.Args(server.Url("v3"), data, server.Sets.Package);
        var applied = UpdateProcess.Run(UpdateProcess.Args(server.Url("v2"), data, server.Sets.Package));
        Assert.True(applied.Code == 0, applied.Out + applied.Err);

        // Killed as the apply of v3 begins (the flag set, the first file being written); then the disk fills.
        var killed = UpdateProcess.Run(args, "apply:0");
        Assert.Equal(UpdateProcess.Killed, killed.Code);
        disk.Fill();

        var full = UpdateProcess.Run(args);
        Assert.True(full.Code == 1, full.Out + full.Err);
        Assert.True(full.Err.Contains("the disk is full or the data folder cannot be written", StringComparison.Ordinal), full.Out + full.Err);
        AssertEveryFileIsOneVersion(Path.Combine(data, "download"));

        var boot = Directory.CreateTempSubdirectory("pethost-disk-boot-").FullName;
        try
        {
            var game = BootRun.Start(boot, server.Sets.Package, "--data", data, "--hot-update", server.Url("v3"));
            Assert.True(game.Code == 0, game.Error);
            Assert.True(game.Dump.Find(BootRun.Dialog) != null, "no dialog: " + game.Error);
            Assert.Equal("错误提示", game.Dump.Text(BootRun.Dialog + "/biaoti"));
            Assert.StartsWith(BundleSolution.Settings.storageError, game.Dump.Text(BootRun.Dialog + "/Text"), StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(boot, recursive: true);
        }

        disk.Free();
        var next = UpdateProcess.Run(args);
        Assert.True(next.Code == 0, next.Out + next.Err);
        LocalContent.AssertMatchesServer(data, UpdateSets.UpdateSet(server.Sets.V3), server.Sets.Package);
    }

    /// <summary>Every content file in the folder is byte for byte its v2 or its v3 version; no temporary file is left.</summary>
    private void AssertEveryFileIsOneVersion(string download)
    {
        foreach (var file in Directory.GetFiles(download))
        {
            var name = Path.GetFileName(file);
            if (name is "_list" or ".apply")
            {
                continue;
            }

            Assert.False(name.StartsWith(".apply~", StringComparison.Ordinal), $"{name} was left behind");
            var bytes = File.ReadAllBytes(file);
            var versions = new[] { server.Sets.V2, server.Sets.V3 }
                .Select(build => Path.Combine(UpdateSets.UpdateSet(build), name))
                .Where(File.Exists)
                .Select(File.ReadAllBytes);
            Assert.True(versions.Any(version => version.AsSpan().SequenceEqual(bytes)), $"{name} ({bytes.Length} bytes) is neither its v2 nor its v3 version");
        }
    }
}
