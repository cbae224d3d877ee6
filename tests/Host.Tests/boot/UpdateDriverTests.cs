/*
 * Covers the update driver's way through its manager flags and the static helpers that it uses for
 * versions, addresses and label texts. The driver tests build a BootWorld, add the driver and
 * advance frames with `boot.World.Step()`, then read flags, labels and the slider. The helper
 * tests call UpdateManagrHelper directly and need no world. The last test checks that GameMain
 * keeps a single instance.
 */
using System.Text;
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Storage;

namespace PetHost.Host.Tests.Boot;

[Collection(ConsoleCollection.Name)]
public sealed class UpdateDriverTests
{
    [Fact]
    public void Off_the_phone_the_driver_exits_at_once_without_touching_versions_or_scripts()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld(DeviceProfileKind.Desktop);
        var driver = boot.AddDriver();
        var exits = 0;
        driver.onUpdateExit += () => exits++;

        boot.World.Step();
        // A second frame tells a single exit from one that is raised on every step, which would
        // make `exits` 2.
        boot.World.Step();

        Assert.Equal(1, exits);
        Assert.Equal(UpdateManagerFlag.Update, driver._managerFlag);
        Assert.False(Prefs.HasKey(UpdateManagrHelper.APP_VERSION_KEY));
        Assert.False(Directory.Exists(driver.mWriteRoot));
    }

    [Fact]
    public void The_finishing_step_keeps_the_downloaded_archive_shows_the_loading_text_at_0_7_and_exits_once()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld(DeviceProfileKind.Desktop);
        var driver = boot.AddDriver();
        // On the desktop profile the first frame already raises an exit. It is spent here, before
        // the handler is attached, so `labels` records only the exit of the finishing step.
        boot.World.Step();
        var labels = new List<string>();
        // The label is read at the moment of the exit, which proves that the loading text is
        // written before the event is raised and not after it.
        driver.onUpdateExit += () => labels.Add(boot.Label.Content);
        Directory.CreateDirectory(driver.mDownloadRoot);
        File.WriteAllBytes(driver.DownloadedArchivePath, [1, 2, 3]);
        driver._managerFlag = UpdateManagerFlag.UnCompressExit;
        driver.progressMsg = BundleSolution.Settings.unCompress;
        driver.showProgress_ = true;

        boot.World.Step();
        // By now the flag is ResourcesInit, so this frame must not exit again; `labels` would
        // otherwise hold two entries.
        boot.World.Step();

        Assert.Equal(["加载资源！(不消耗流量)"], labels);
        Assert.Equal("加载资源！(不消耗流量)", boot.Label.Content);
        Assert.Equal(UpdateManagerFlag.ResourcesInit, driver._managerFlag);
        Assert.Equal(0.7f, boot.Slider.Value);
        Assert.True(File.Exists(driver.DownloadedArchivePath));
        Assert.Equal(BundleSolution.Settings.loadingResource, driver.progressMsg);
    }

    [Fact]
    public void The_update_entry_steps_the_driver_it_holds()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld(DeviceProfileKind.Desktop);
        var driver = boot.AddDriver();
        boot.World.Step();
        // With the component disabled, its own per-frame step is off, and the flag can only
        // advance through the `UpdateMain` entry that holds the driver.
        driver.Enabled = false;
        var entry = boot.World.CreateObject("UpdateMain").AddComponent<UpdateMain>();
        entry.updateManagerHelper = driver;
        driver._managerFlag = UpdateManagerFlag.UnCompressExit;

        boot.World.Step();
        boot.World.Step();

        Assert.Equal(UpdateManagerFlag.ResourcesInit, driver._managerFlag);
        Assert.Equal("加载资源！(不消耗流量)", boot.Label.Content);
    }

    /// <summary>
    /// The fraction is rounded, not cut off: 0.456 is 45.6 percent and gives "46%".
    /// </summary>
    [Theory]
    [InlineData(0.456f, "46%")]
    [InlineData(0f, "0%")]
    [InlineData(0.7f, "70%")]
    [InlineData(1f, "100%")]
    public void Percentages_are_whole_numbers_with_a_sign(float fraction, string expected) =>
        Assert.Equal(expected, UpdateManagrHelper.Percent(fraction));

    /// <summary>
    /// 1,572,864 / 1024 / 1024 is 1.5, shown with two decimals as "1.50".
    /// </summary>
    [Theory]
    [InlineData(5_242_880L, "5.00")]
    [InlineData(10_485_760L, "10.00")]
    [InlineData(1_572_864L, "1.50")]
    public void Megabytes_divide_twice_by_1024(long bytes, string expected) =>
        Assert.Equal(expected, UpdateManagrHelper.MegabytesText(bytes));

    /// <summary>
    /// Two conditions must both hold: the current version differs from the stored one, and the
    /// parent version equals the application's. The second row fails the first condition (1.0.0 is
    /// already stored), the last row fails the second (content for 2.0.0, application 1.0.0).
    /// </summary>
    [Theory]
    [InlineData("1.0.0", "1.0.1", "1.0.0", "1.0.0", true)]
    [InlineData("1.0.0", "1.0.0", "1.0.0", "1.0.0", false)]
    [InlineData("1.0.0", "1.0.1", "", "1.0.0", true)]
    [InlineData("2.0.0", "1.0.1", "1.0.0", "1.0.0", false)]
    public void An_update_is_needed_for_another_content_version_made_for_this_application(
        string parent, string current, string stored, string appVer, bool expected)
    {
        using var capture = new ConsoleCapture();
        Assert.Equal(expected, UpdateManagrHelper.Decide(new VersionDocument(parent, current, "http://h/u"), appVer, stored));
    }

    /// <summary>
    /// Relative addresses resolve as in a browser, against the document's folder
    /// `/set/VersionsCheck/`: "./" stays there and "../" climbs to `/set/`. The trailing slash is
    /// then removed, for absolute addresses too.
    /// </summary>
    [Theory]
    [InlineData("../", "http://127.0.0.1:9/set")]
    [InlineData("http://cdn.test/content/", "http://cdn.test/content")]
    [InlineData("./", "http://127.0.0.1:9/set/VersionsCheck")]
    public void The_content_address_may_be_relative_to_the_document(string urls, string expected)
    {
        // In a `$$` raw string only double braces interpolate, so the single braces stay as JSON.
        var body = Encoding.UTF8.GetBytes($$"""{"parentVersion": "1.0.0", "currentVersion": "1.0.1", "urls": "{{urls}}"}""");

        var document = UpdateManagrHelper.ParseVersionDocument(body, "http://127.0.0.1:9/set/VersionsCheck/Android");

        Assert.Equal(new VersionDocument("1.0.0", "1.0.1", expected), document);
    }

    /// <summary>
    /// The rows cover text that is not JSON, JSON that is no object, a missing `urls`, a version
    /// given as a number, and two addresses whose scheme is not http. In each case the parser
    /// returns null and logs a warning instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[]")]
    [InlineData("""{"parentVersion": "1.0.0", "currentVersion": "1.0.1"}""")]
    [InlineData("""{"parentVersion": "1.0.0", "currentVersion": 3, "urls": "../"}""")]
    [InlineData("""{"parentVersion": "1.0.0", "currentVersion": "1.0.1", "urls": "file:///etc/"}""")]
    [InlineData("""{"parentVersion": "1.0.0", "currentVersion": "1.0.1", "urls": "jar:file:///data/app.apk!/assets/"}""")]
    public void A_document_that_cannot_serve_is_refused_with_a_warning(string text)
    {
        using var capture = new ConsoleCapture();

        Assert.Null(UpdateManagrHelper.ParseVersionDocument(Encoding.UTF8.GetBytes(text), "http://127.0.0.1:9/VersionsCheck/Android"));
        Assert.Contains(capture.Messages, m => m.Channel == PetHost.Engine.Core.LogChannel.Warning);
    }

    [Fact]
    public void The_version_address_is_the_server_followed_by_VersionsCheck_Android()
    {
        // The server address is static and outlives the test, so it is put back in `finally` even
        // when the assertion fails.
        var before = BootSettings.VersionServer;
        try
        {
            BootSettings.VersionServer = "http://127.0.0.1:8080/";
            Assert.Equal("http://127.0.0.1:8080/VersionsCheck/Android", UpdateManagrHelper.GetVersionUrl());
        }
        finally
        {
            BootSettings.VersionServer = before;
        }
    }

    [Fact]
    public void A_second_GameMain_destroys_its_own_object_and_the_first_stays()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var first = boot.World.CreateObject("GameMain").AddComponent<GameMain>();
        var second = boot.World.CreateObject("GameMain (later scene)");
        second.AddComponent<GameMain>();

        Assert.Same(first, GameMain._instance);
        // No frame has run since the component was added, so the duplicate must be destroyed while
        // it is being added.
        Assert.False(second.IsAlive);
        Assert.True(first.SceneObject.SurvivesSceneLoads);
        // The first object survives scene loads and is held in a static field. Destroying it must
        // clear that field, which also keeps the instance from leaking into later tests.
        EngineObject.DestroyImmediate(first.SceneObject);
        Assert.Null(GameMain._instance);
    }
}
