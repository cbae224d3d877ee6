/*
 * Puts the update driver in front of hand-set engine numbers and hand-fired events, then checks
 * the label and slider, the dialog and the engine's control flag. `Drive` builds the driver, its
 * UpdateLogic control, the engine and an open dialog, and wires them together. From there a test
 * either sets engine fields and calls `driver.Step()`, or passes an EventId to `OnUpdateEvenet`
 * and answers the dialog with `Click`. Nothing is downloaded, so the results depend only on the
 * values that a test sets.
 */
using BundleSolution;
using BundleSolutionSDK;
using LuaFramework;
using PetHost.Engine.Device;

namespace PetHost.Host.Tests.Boot;

/// <summary>The driver's reactions to the update engine's events, with a real engine that is not running.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class UpdateEventTests
{
    /// <summary>
    /// `progressMsg` selects the format. For `downloading` the label comes from the byte counts
    /// (5,242,880 of 10,485,760 is 5.00/10.00MB), while the slider still takes `progress`. The
    /// other messages show `progress` as a rounded percentage, so 0.456 reads 46%.
    /// </summary>
    [Theory]
    [InlineData(Settings.downloading, 0.5f, "资源包已更新5.00/10.00MB")]
    [InlineData(Settings.applyCheck, 0.456f, "本地资源对比中46%")]
    [InlineData(Settings.checking, 1f, "检测更新资源中100%")]
    public void The_progress_label_shows_megabytes_while_transferring_and_a_percentage_otherwise(string message, float progress, string label)
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var (driver, _, engine) = Drive(boot);
        engine.progress = progress;
        engine.bytesDownloaded = 5_242_880;
        engine.downloadSize = 10_485_760;
        driver.progressMsg = message;
        driver.showProgress_ = true;

        driver.Step();

        Assert.Equal(label, boot.Label.Content);
        Assert.Equal(progress, boot.Slider.Value);
    }

    [Fact]
    public void The_progress_label_follows_every_change_and_is_written_again_after_another_writer()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var (driver, _, engine) = Drive(boot);
        engine.downloadSize = 10_485_760;
        engine.bytesDownloaded = 1_048_576;
        driver.progressMsg = Settings.downloading;
        driver.showProgress_ = true;

        driver.Step();
        Assert.Equal("资源包已更新1.00/10.00MB", boot.Label.Content);
        engine.bytesDownloaded = 2_097_152;
        driver.Step();
        Assert.Equal("资源包已更新2.00/10.00MB", boot.Label.Content);
        // The engine's numbers do not change between this write and the next step. A driver that
        // skipped the label because its own values were unchanged would leave the foreign text
        // standing.
        boot.Label.Content = "written by a script";
        driver.Step();
        Assert.Equal("资源包已更新2.00/10.00MB", boot.Label.Content);

        driver.progressMsg = Settings.applyCheck;
        engine.progress = 0.5f;
        driver.Step();
        Assert.Equal("本地资源对比中50%", boot.Label.Content);
        // Progress may also fall, here from 0.5 to 0.25, and both label and slider must follow it
        // down.
        engine.progress = 0.25f;
        driver.Step();
        Assert.Equal("本地资源对比中25%", boot.Label.Content);
        Assert.Equal(0.25f, boot.Slider.Value);
    }

    [Fact]
    public void A_download_over_wifi_goes_on_and_shows_its_size()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var (driver, control, engine) = Drive(boot);
        engine.bytesDownloaded = 1_572_864;
        engine.downloadSize = 10_485_760;

        driver.OnUpdateEvenet(EventId.DownloadReady, engine);

        Assert.Equal(ControlFlag.Continue, engine.controlFlag);
        Assert.True(control.updatesAvailable_);
        Assert.Equal("Download: 1.50/10.00 MBytes", driver.progressMsg);
        // The dialog is open from `Drive`, so an untouched text is the sign that no question was
        // asked.
        Assert.Equal(string.Empty, Label(driver, "Text"));
    }

    [Fact]
    public void A_download_over_mobile_data_waits_for_the_dialog_and_Quit_lets_it_go_on()
    {
        using var capture = new ConsoleCapture();
        // The carrier network is the one difference in setup that turns the same DownloadReady
        // event from going on into asking first.
        using var boot = new BootWorld(network: NetworkReachability.ReachableViaCarrierDataNetwork);
        var (driver, _, engine) = Drive(boot);
        engine.downloadSize = 10_485_760;

        driver.OnUpdateEvenet(EventId.DownloadReady, engine);

        Assert.Equal(ControlFlag.Wait, engine.controlFlag);
        Assert.Equal("更新提示", Label(driver, "biaoti"));
        Assert.Equal("报告铲屎官！有10MB的内容需要更新！您正使用移动网络，是否继续下载？", Label(driver, "Text"));
        // In this dialog the button named Quit means "go on": it sets the engine to Continue and
        // closes the dialog, and the application is not asked to quit. In the failed-requests
        // dialog, by contrast, OK is the button that quits.
        Click(driver, "Quit");
        Assert.Equal(ControlFlag.Continue, engine.controlFlag);
        Assert.False(driver.updateConfirmManager!.IsOpen);
        Assert.False(boot.World.IsQuitRequested);
    }

    [Fact]
    public void Failed_requests_pause_the_engine_until_answered_and_OK_quits()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var (driver, _, engine) = Drive(boot);

        driver.OnUpdateEvenet(EventId.FailedRequests, engine);

        Assert.Equal(ControlFlag.Wait, engine.controlFlag);
        Assert.Equal(Settings.netError, Label(driver, "Text"));
        Click(driver, "OK");
        Assert.True(boot.World.IsQuitRequested);
    }

    [Fact]
    public void An_apply_failure_downloads_again_in_strict_mode_and_the_next_ready_keeps_the_text()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var (driver, control, engine) = Drive(boot);
        // Both flags start at the opposite of what is expected, so the assertions prove that the
        // failure handler resets them.
        control.updatesAvailable_ = true;
        control.downloadBackground_ = true;
        // A leftover `.apply` file makes the next start resume the apply instead of downloading,
        // so the handler has to delete it. `WriteAllBytes` creates no folders; the download folder
        // must exist once `Drive` has returned.
        var flag = Path.Combine(boot.Device.PersistentDataPath, "download", ".apply");
        File.WriteAllBytes(flag, []);

        driver.OnUpdateEvenet(EventId.ApplyFailed, engine);
        Assert.Equal(Settings.checking, driver.progressMsg);
        // While `repair_` is set, DownloadReady must leave the checking text alone; normally it
        // would write "Download: …" with the sizes.
        driver.OnUpdateEvenet(EventId.DownloadReady, engine);

        Assert.True(driver.repair_);
        Assert.True(control.playAfterApplied_);
        Assert.False(control.updatesAvailable_);
        Assert.False(control.downloadBackground_);
        Assert.Equal(VerifyMode.Strict, engine.verifyMode);
        Assert.False(File.Exists(flag));
        Assert.Equal(Settings.checking, driver.progressMsg);
    }

    [Fact]
    public void A_failed_download_says_why_and_Quit_boots_with_the_content_on_the_device()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var (driver, _, engine) = Drive(boot);
        engine.errorMessage = "bad list signature";

        driver.OnUpdateEvenet(EventId.DownloadFailed, engine);

        Assert.Equal("错误提示", Label(driver, "biaoti"));
        Assert.Equal(PlayerMessages.ForFailedDownload("bad list signature"), Label(driver, "Text"));
        Assert.Contains("签名校验失败", Label(driver, "Text"), StringComparison.Ordinal);
        // The message may name the network only to rule it out. That one phrase is removed first,
        // and no other mention of the network may remain.
        Assert.DoesNotContain("网络", Label(driver, "Text").Replace("不是网络问题", string.Empty, StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.Contains(capture.Messages, m => m.Text.Contains("bad list signature", StringComparison.Ordinal));
        // The flag stays at Update until the player answers; only the click on Quit moves it to
        // UnCompress.
        Assert.Equal(UpdateManagerFlag.Update, driver._managerFlag);
        Click(driver, "Quit");

        // The post-update step began (it then needs the resource manager, which this world has not).
        Assert.Equal(UpdateManagerFlag.UnCompress, driver._managerFlag);
        Assert.False(driver.updateConfirmManager!.IsOpen);
        Assert.False(boot.World.IsQuitRequested);
    }

    [Fact]
    public void Downloads_finished_in_the_background_are_not_applied()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var (driver, control, engine) = Drive(boot);
        // With a background download the finished event must not start the apply, which shows in
        // the unchanged `progressMsg`.
        control.downloadBackground_ = true;
        driver.progressMsg = Settings.downloading;

        driver.OnUpdateEvenet(EventId.DownloadFinished, engine);

        Assert.Equal(Settings.downloading, driver.progressMsg);
    }

    /// <summary>A started driver with its update control, an engine that is not running and an open dialog.</summary>
    private static (UpdateManagrHelper Driver, UpdateLogic Control, UpdateManager Engine) Drive(BootWorld boot)
    {
        // The order matters: the engine needs the file system and the control, and the control
        // needs the engine before an event handler can use it. Control and engine are attached to
        // the driver's own scene object.
        var driver = boot.AddDriver();
        driver.useHotUpdate = true;
        var control = driver.SceneObject.AddComponent<UpdateLogic>();
        // The address is set straight on the field instead of through `StartInitializes`, so no
        // check begins and the tests alone decide which events arrive.
        control._updtaeUrl = "http://127.0.0.1:9";
        control.fileSystem_ = new MyFileSystem(boot.Device, initialFromPackage: false);
        var engine = UpdateManager.Create(driver.SceneObject, control.fileSystem_, new MyHttp(), control);
        control.updateManager_ = engine;
        control.onUpdateEvenet += driver.OnUpdateEvenet;
        driver._UpdateMain = control;
        driver._managerObjs = driver.SceneObject;
        // The dialog has to be open beforehand: without a resource manager the driver could not
        // create one when an event asks for it.
        driver.updateConfirmManager = BootWorld.OpenDialogs();
        return (driver, control, engine);
    }

    private static void Click(UpdateManagrHelper driver, string button) => BootWorld.ClickDialog(driver.updateConfirmManager!, button);

    private static string Label(UpdateManagrHelper driver, string name) => BootWorld.DialogLabel(driver.updateConfirmManager!, name);
}
