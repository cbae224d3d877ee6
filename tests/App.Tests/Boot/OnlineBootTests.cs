/*
 * Runs the game headless with command-line switches and judges each run from outside: by its exit
 * code, error output, scene dump, stored version and data folder. The constructor builds a newer
 * content version and serves it on loopback, once per test, because xUnit makes a new instance for
 * each. The title on the first panel and the stored version tell which content ended up running.
 * Runs started on the same folder share their data, which the test of a second start relies on.
 */
using PetHost.App.Serve;

namespace PetHost.App.Tests.Boot;

/// <summary>
/// Boots with the online update on, against an update set served on loopback: the shipped game's package as the
/// installed version and a later content version (a new first-panel title) on the server.
/// </summary>
[Collection(OnlineBootTestsCollection.Name)]
public sealed class OnlineBootTests : IDisposable
{
    /// <summary>
    /// Differs from the shipped title, so the text on the first panel shows which version is
    /// running.
    /// </summary>
    private const string NewTitle = NewerContent.Title;
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-online-").FullName;
    private readonly BuiltGame game;
    private readonly UpdateSetServer server;

    public OnlineBootTests(BuiltGame game)
    {
        this.game = game;
        // Port 0 lets the system pick a free port, so servers of parallel tests cannot collide;
        // the real one is read back through Address. The update set is built under the temp folder
        // before the server starts.
        server = UpdateSetServer.Start(NewerContent.Build(game.RepositoryRoot, folder), "127.0.0.1", 0);
    }

    private string Server => server.Address.ToString();

    public void Dispose()
    {
        // The server goes first, because the update set it serves lies in the folder deleted next.
        server.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_update_is_applied_before_the_game_starts_and_the_next_start_finds_it_up_to_date()
    {
        var run = BootRun.Start(folder, game.Package, "--hot-update", Server);

        // The run's error output is the assert's message, so a failed boot explains itself in the
        // test report.
        Assert.True(run.Code == 0, run.Error);
        Assert.Equal(NewTitle, run.Dump.Text(BootRun.MainPanel + "/Title"));
        Assert.Equal("1.0.1", run.StoredVersion());
        Assert.True(File.Exists(Path.Combine(run.Data, "download", "room.bundle")));

        // Uses the same folder again, so this start finds the data, the download and the version
        // left by the first.
        var again = BootRun.Start(folder, game.Package, "--hot-update", Server);
        Assert.True(again.Code == 0, again.Error);
        Assert.Equal(NewTitle, again.Dump.Text(BootRun.MainPanel + "/Title"));
        Assert.Equal("欢迎回来，铲屎官！", again.Greeting);
    }

    [Fact]
    public void Over_mobile_data_the_download_waits_at_the_dialog()
    {
        var run = BootRun.Start(folder, game.Package, "--hot-update", Server, "--network", "carrier");

        // Waiting at a dialog is not a failure: the run still ends with exit code 0.
        Assert.True(run.Code == 0, run.Error);
        Assert.Equal("更新提示", run.Dump.Text(BootRun.Dialog + "/biaoti"));
        Assert.StartsWith("报告铲屎官！有", run.Dump.Text(BootRun.Dialog + "/Text"), StringComparison.Ordinal);
        Assert.True(run.Dump.IsActive(BootRun.LoadingPanel));
        Assert.Null(run.Dump.Find(BootRun.MainPanel));
        Assert.False(File.Exists(Path.Combine(run.Data, "download", "room.bundle")));
        // No version is stored while the player has not answered, not even the shipped 1.0.0.
        Assert.Null(run.StoredVersion());
    }

    [Fact]
    public void An_interrupted_apply_that_cannot_finish_is_repaired_by_a_strict_download()
    {
        var download = Path.Combine(folder, "data", "download");
        Directory.CreateDirectory(download);
        // An empty .apply file stands for an apply that was cut short. Nothing else is in the
        // folder, so there is nothing to finish it with and the content must be downloaded.
        File.WriteAllBytes(Path.Combine(download, ".apply"), []);

        var run = BootRun.Start(folder, game.Package, "--hot-update", Server);

        Assert.True(run.Code == 0, run.Error);
        Assert.Equal(NewTitle, run.Dump.Text(BootRun.MainPanel + "/Title"));
        Assert.Equal("1.0.1", run.StoredVersion());
        // A marker left behind would make the next start look interrupted again.
        Assert.False(File.Exists(Path.Combine(download, ".apply")));
    }

    [Fact]
    public void Without_a_network_the_error_dialog_asks_before_anything_else()
    {
        var run = BootRun.Start(folder, game.Package, "--hot-update", Server, "--network", "none");

        Assert.True(run.Code == 0, run.Error);
        Assert.Equal("错误提示", run.Dump.Text(BootRun.Dialog + "/biaoti"));
        Assert.Equal("网络无法连接，请检查手机设置并重试", run.Dump.Text(BootRun.Dialog + "/Text"));
        Assert.Null(run.StoredVersion());
    }

    [Fact]
    public void A_list_that_is_not_signed_with_the_list_key_is_refused_and_the_dialog_says_why()
    {
        // A fresh key pair, of which only the public half is given to the run. The served list was
        // not signed with its private half, so the check has to fail.
        using var key = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
        var keyFile = Path.Combine(folder, "list-key.pem");
        File.WriteAllText(keyFile, key.ExportSubjectPublicKeyInfoPem());

        var run = BootRun.Start(folder, game.Package, "--hot-update", Server, "--list-key", keyFile);

        Assert.True(run.Code == 0, run.Error);
        Assert.Contains("签名校验失败", run.Dump.Text(BootRun.Dialog + "/Text"), StringComparison.Ordinal);
        Assert.Contains("bad list signature", run.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(run.Data, "download", "room.bundle")));
        Assert.Null(run.StoredVersion());
    }

    /// <summary>
    /// The first row names a file that is never created; the second writes a private key, where a
    /// public one is needed to check signatures.
    /// </summary>
    [Theory]
    [InlineData("missing.pem", false, "missing.pem")]
    [InlineData("private.pem", true, "private key")]
    public void A_list_key_that_cannot_check_lists_fails_the_run(string keyFile, bool writePrivateKey, string reason)
    {
        if (writePrivateKey)
        {
            using var key = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
            File.WriteAllText(Path.Combine(folder, keyFile), key.ExportPkcs8PrivateKeyPem());
        }

        // The key file is passed by its bare name, so it is resolved against the folder in which
        // the test has written it.
        var (code, _, error) = PethostProcess.Run(folder, "run", "--headless", "--frames", "1", "--package", game.Package, "--data", "data", "--list-key", keyFile);

        Assert.Equal(1, code);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    [Fact]
    public void An_unreachable_version_server_leaves_the_content_on_the_device()
    {
        var run = BootRun.Start(folder, game.Package, "--hot-update", "http://127.0.0.1:9");

        Assert.True(run.Code == 0, run.Error);
        Assert.Equal("铲屎官的小猫", run.Dump.Text(BootRun.MainPanel + "/Title"));
        // Unlike the runs that stop at a dialog, this one goes on into the game and stores the
        // shipped version.
        Assert.Equal("1.0.0", run.StoredVersion());

        // The device profile mutes warnings, yet this one line must say why no update was looked for.
        const string Line = "version check at http://127.0.0.1:9/VersionsCheck/Android failed";
        Assert.Equal(1, Occurrences(run.Error, Line));
        // Single also checks that the run left exactly one log file.
        var logFile = Assert.Single(Directory.GetFiles(run.Data, "*Log.txt", SearchOption.AllDirectories));
        Assert.Equal(1, Occurrences(File.ReadAllText(logFile), Line));
    }

    /// <summary>
    /// Splitting gives one piece more than there are matches: a text with the line once falls into
    /// 2 pieces, so 2 - 1 = 1, and without it the result is 0.
    /// </summary>
    private static int Occurrences(string text, string line) => text.Split(line).Length - 1;
}

/// <summary>These boots get a built game of their own, so they run beside the other run tests.</summary>
[CollectionDefinition(Name)]
public sealed class OnlineBootTestsCollection : ICollectionFixture<BuiltGame>
{
    /// <summary>
    /// The collection definition and the attribute on the test class both use this name; xUnit
    /// matches them by it.
    /// </summary>
    public const string Name = "OnlineBootTests";
}
