/*
 * Each test boots a built package in a child process through BootRun.Start, then judges the run by
 * its exit code, error output, scene dump and persistent data. The data lives in the "data"
 * subfolder of the test's folder, so several starts within one test act as successive starts on
 * one device. A test that needs a special starting state writes it into that subfolder before
 * booting. The built game is shared through the collection fixture, so changed content is made
 * from a copy or built into the test's own folder.
 */
using PetHost.ContentBuild;

namespace PetHost.App.Tests.Boot;

/// <summary>Headless boots of the built game: version bookkeeping, extraction and the hand-over to the first panel.</summary>
[Collection(BootRunTestsCollection.Name)]
public sealed class BootRunTests(BuiltGame game) : IDisposable
{
    /// <summary>
    /// xunit constructs the class anew for each test, so every test begins with no stored version
    /// and no extracted scripts.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-boot-").FullName;

    /// <summary>The streaming-assets folder the content build writes beside the package.</summary>
    private string Streaming => Path.Combine(Path.GetDirectoryName(game.Package)!, "StreamingAssets");

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Three starts over one data folder: nothing stored, then version and scripts both present,
    /// then the version present but the scripts gone.
    /// </summary>
    [Fact]
    public void First_start_extracts_second_start_keeps_the_scripts_and_a_deleted_folder_is_extracted_again()
    {
        var first = BootRun.Start(folder, game.Package);
        // The child's error output serves as the assertion message, so a failed boot shows its own
        // reason.
        Assert.True(first.Code == 0, first.Error);
        Assert.Equal("欢迎来到小猫的家！", first.Greeting);
        Assert.False(first.Dump.IsActive(BootRun.LoadingPanel), "the game hides the loading screen");
        Assert.Equal("1.0.0", first.StoredVersion());
        Assert.True(File.Exists(Path.Combine(first.ScriptFolder, "Logic", "Game.lua")));
        Assert.True(File.Exists(Path.Combine(first.Data, "Zip", "kvt.zip")), "on Android the archive is copied out of the package first");

        // The marker is in no archive, so it survives only as long as the script folder is left
        // alone.
        var marker = Path.Combine(first.ScriptFolder, "marker.txt");
        File.WriteAllText(marker, "kept");
        var second = BootRun.Start(folder, game.Package);
        Assert.True(second.Code == 0, second.Error);
        Assert.Equal("欢迎回来，铲屎官！", second.Greeting);
        Assert.True(File.Exists(marker), "the same version with the folder in place extracts nothing");

        Directory.Delete(first.ScriptFolder, recursive: true);
        var third = BootRun.Start(folder, game.Package);
        Assert.True(third.Code == 0, third.Error);
        // The stored version still matches, so the greeting is that of a returning player although
        // the scripts had to be extracted again.
        Assert.Equal("欢迎回来，铲屎官！", third.Greeting);
        Assert.True(File.Exists(Path.Combine(third.ScriptFolder, "Logic", "Game.lua")), "a missing script folder is extracted again");
        Assert.False(File.Exists(marker));
    }

    [Fact]
    public void A_new_content_version_replaces_the_scripts_and_stores_the_version()
    {
        var older = BootRun.Start(folder, game.Package);
        Assert.True(older.Code == 0, older.Error);
        // Overwriting files in place would leave this marker behind; its absence at the end proves
        // that the old folder was cleared.
        File.WriteAllText(Path.Combine(older.ScriptFolder, "marker.txt"), "old");

        var newer = Path.Combine(folder, "newer");
        // Only the version differs: the sources are the same, and the data folder still holds
        // 1.0.0 when the 1.0.1 package boots.
        ContentBuilder.Build(new ContentBuildOptions(Path.Combine(game.RepositoryRoot, "game"), newer) { ResVersion = "1.0.1" });
        var run = BootRun.Start(folder, Path.Combine(newer, "app.apk"));

        Assert.True(run.Code == 0, run.Error);
        Assert.Equal("小猫的家更新好啦！", run.Greeting);
        Assert.Equal("1.0.1", run.StoredVersion());
        Assert.False(File.Exists(Path.Combine(run.ScriptFolder, "marker.txt")));
    }

    [Fact]
    public void The_desktop_profile_runs_the_scripts_from_streaming_assets_without_extracting()
    {
        var run = BootRun.Start(folder, game.Package, "--profile", "desktop", "--streaming-assets", Streaming);

        Assert.True(run.Code == 0, run.Error);
        Assert.NotNull(run.Dump.Find(BootRun.MainPanel));
        // No extraction means no version bookkeeping either, so the key is absent from the store.
        Assert.Null(run.StoredVersion());
        Assert.False(Directory.Exists(run.ScriptFolder));
    }

    [Fact]
    public void With_a_source_folder_the_desktop_profile_takes_its_panels_from_the_sources_not_the_bundles()
    {
        var source = Path.Combine(folder, "game-source");
        Folders.Copy(Path.Combine(game.RepositoryRoot, "game"), source);
        // Only the copy is retitled. The bundles keep the old title, so the new one on the panel
        // can come only from the source folder.
        NewerContent.Retitle(source, "改过的标题");

        var run = BootRun.Start(folder, game.Package, "--profile", "desktop", "--streaming-assets", Streaming, "--source", source);

        Assert.True(run.Code == 0, run.Error);
        Assert.Equal("改过的标题", run.Dump.Text(BootRun.MainPanel + "/Title"));
    }

    [Fact]
    public void The_ios_profile_extracts_straight_from_the_streaming_assets()
    {
        var run = BootRun.Start(folder, game.Package, "--profile", "ios", "--streaming-assets", Streaming);

        Assert.True(run.Code == 0, run.Error);
        Assert.Equal("欢迎来到小猫的家！", run.Greeting);
        Assert.Equal("1.0.0", run.StoredVersion());
        Assert.True(File.Exists(Path.Combine(run.ScriptFolder, "Logic", "Game.lua")));
        // The default profile copies the archive to Zip before extracting; here that step is
        // skipped, so the folder must not appear.
        Assert.False(Directory.Exists(Path.Combine(run.Data, "Zip")));
    }

    [SkippableFact]
    public void A_store_that_cannot_be_opened_shows_the_storage_dialog_instead_of_a_crash()
    {
        // A directory occupies the path of the store's database file, so opening it as a file
        // fails.
        Directory.CreateDirectory(Path.Combine(folder, "data", "prefs.db"));

        var run = BootRun.Start(folder, game.Package);

        Assert.True(run.Code == 0, run.Error);
        Assert.Contains("cannot be opened", run.Error, StringComparison.Ordinal);
        Assert.Equal("错误提示", run.Dump.Text(BootRun.Dialog + "/biaoti"));
        Assert.StartsWith(BundleSolution.Settings.storageError, run.Dump.Text(BootRun.Dialog + "/Text"), StringComparison.Ordinal);
        // The boot stops at the dialog, yet the process still exits with 0, so the exit code alone
        // would not reveal the failure.
        Assert.Null(run.Dump.Find(BootRun.MainPanel));
    }

    [SkippableFact]
    public void An_archive_with_the_wrong_password_shows_the_error_dialog_and_stores_nothing()
    {
        var sources = Path.Combine(folder, "src");
        Directory.CreateDirectory(sources);
        File.WriteAllText(Path.Combine(sources, "Main.lua"), "function Main() end");
        var download = Path.Combine(folder, "data", "download");
        Directory.CreateDirectory(download);
        // The archive is in place before the very first start, so no earlier version or scripts
        // exist to fall back on.
        InfoZip.Pack(sources, Path.Combine(download, "kvt.zip"), "not-the-password");

        var run = BootRun.Start(folder, game.Package);

        Assert.True(run.Code == 0, run.Error);
        Assert.Equal("错误提示", run.Dump.Text(BootRun.Dialog + "/biaoti"));
        Assert.StartsWith("解压脚本失败：\n", run.Dump.Text(BootRun.Dialog + "/Text"), StringComparison.Ordinal);
        Assert.Contains("已损坏", run.Dump.Text(BootRun.Dialog + "/Text"), StringComparison.Ordinal);
        Assert.Contains("Main.lua", run.Error, StringComparison.Ordinal);
        // Storing the version after a failed extraction would make the next start take the scripts
        // as present.
        Assert.Null(run.StoredVersion());
        Assert.Null(run.Dump.Find(BootRun.MainPanel));
        Assert.True(File.Exists(Path.Combine(download, "kvt.zip")), "the archive stays for the next try");
    }

    [SkippableFact]
    public void A_downloaded_archive_replaces_the_scripts_once_and_stays_where_its_list_says_it_is()
    {
        var first = BootRun.Start(folder, game.Package);
        Assert.True(first.Code == 0, first.Error);
        var sources = Path.Combine(folder, "src");
        Folders.Copy(Path.Combine(game.RepositoryRoot, "game", "lua"), sources);
        // The appended line tells the delivered script from the packaged one, which is otherwise
        // identical.
        File.AppendAllText(Path.Combine(sources, "Logic", "Game.lua"), "\n-- delivered by an update\n");
        var archive = Path.Combine(first.Data, "download", "kvt.zip");
        Directory.CreateDirectory(Path.GetDirectoryName(archive)!);
        InfoZip.Pack(sources, archive, "906hnpvT");

        var run = BootRun.Start(folder, game.Package);

        Assert.True(run.Code == 0, run.Error);
        Assert.NotNull(run.Dump.Find(BootRun.MainPanel));
        var script = Path.Combine(run.ScriptFolder, "Logic", "Game.lua");
        Assert.EndsWith("-- delivered by an update\n", File.ReadAllText(script), StringComparison.Ordinal);
        Assert.True(File.Exists(archive));
        // The delivered archive changes the scripts but not the stored version, which stays that
        // of the package.
        Assert.Equal("1.0.0", run.StoredVersion());

        // The next start finds the same archive already extracted: the scripts are left as they are.
        File.AppendAllText(script, "-- left alone\n");
        var again = BootRun.Start(folder, game.Package);
        Assert.True(again.Code == 0, again.Error);
        // Another extraction would overwrite the script and lose this last line.
        Assert.EndsWith("-- left alone\n", File.ReadAllText(script), StringComparison.Ordinal);
    }
}

/// <summary>These boots get a built game of their own, so they run beside the other run tests.</summary>
[CollectionDefinition(Name)]
public sealed class BootRunTestsCollection : ICollectionFixture<BuiltGame>
{
    /// <summary>
    /// The test class and the definition both refer to this constant; if the names differed, xunit
    /// could not supply the BuiltGame constructor argument.
    /// </summary>
    public const string Name = "BootRunTests";
}
