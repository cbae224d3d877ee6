/*
 * Exercises UpdateLogic without the driver: how it starts or resumes an update, and how its play
 * and step controls change the engine's control flag. `Control` builds the component with a file
 * system in the test device's folder, and `StartInitializes` then creates the engine and raises
 * the first event. Controls that act on the engine are called only after that start, since
 * `updateManager_` is filled by it.
 */
using BundleSolutionSDK;
using LuaFramework;

namespace PetHost.Host.Tests.Boot;

[Collection(ConsoleCollection.Name)]
public sealed class UpdateLogicTests
{
    [Fact]
    public void An_interrupted_apply_is_resumed_in_strict_mode_without_touching_concurrency()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var control = Control(boot);
        // The marker of an unfinished apply must be on disk before the start, which looks for it.
        // Its presence alone counts, as the file is empty.
        File.WriteAllBytes(Path.Combine(boot.Device.PersistentDataPath, "download", ".apply"), []);
        var events = new List<EventId>();
        // Subscribed before the start, because the first event is raised inside that call and a
        // later handler would miss it.
        control.onUpdateEvenet += (id, _) => events.Add(id);

        control.StartInitializes("http://127.0.0.1:9");

        Assert.True(control.ResumedApply);
        Assert.Equal(VerifyMode.Strict, control.updateManager_!.verifyMode);
        // A resumed apply leaves `concurrent` at 2, whereas a fresh start raises it to 4.
        Assert.Equal(2, control.updateManager_.concurrent);
        Assert.Contains(EventId.ApplyCheck, events);
        Assert.DoesNotContain(EventId.DownloadCheck, events);
    }

    [Fact]
    public void A_fresh_start_downloads_four_chunks_at_a_time_from_the_address()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var control = Control(boot);
        var events = new List<EventId>();
        control.onUpdateEvenet += (id, _) => events.Add(id);

        control.StartInitializes("http://127.0.0.1:9");

        Assert.False(control.ResumedApply);
        Assert.Equal(4, control.updateManager_!.concurrent);
        Assert.Equal("http://127.0.0.1:9", control._updtaeUrl);
        Assert.Equal(EventId.DownloadCheck, events[0]);
    }

    [Fact]
    public void A_single_step_pauses_again_at_the_next_frame()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var control = Control(boot);
        control.StartInitializes("http://127.0.0.1:9");
        // The engine is paused first, so that Continue after `CtrlStep` and Wait after the next
        // frame are both visible changes.
        control.CtrlWait();

        control.CtrlStep();
        Assert.Equal(ControlFlag.Continue, control.updateManager_!.controlFlag);
        boot.World.Step();

        Assert.Equal(ControlFlag.Wait, control.updateManager_.controlFlag);
    }

    [Fact]
    public void Play_controls_do_nothing_before_an_update_was_found()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var control = Control(boot);
        control.StartInitializes("http://127.0.0.1:9");
        // Wait serves as the known state: as long as `updatesAvailable_` is false, the three calls
        // below must leave it as it is.
        control.CtrlWait();

        control.Play();
        control.PlayAndDownload();
        control.UpdateAndPlay();
        Assert.Equal(ControlFlag.Wait, control.updateManager_!.controlFlag);
        Assert.False(control.downloadBackground_);

        // From here the same calls take effect. Play sets the flag to Quit, PlayAndDownload sets
        // it to Continue in background mode, and UpdateAndPlay leaves background mode and plays
        // once the update is applied.
        control.updatesAvailable_ = true;
        control.Play();
        Assert.Equal(ControlFlag.Quit, control.updateManager_.controlFlag);
        control.PlayAndDownload();
        Assert.True(control.downloadBackground_);
        Assert.Equal(ControlFlag.Continue, control.updateManager_.controlFlag);
        control.UpdateAndPlay();
        Assert.True(control.playAfterApplied_);
        Assert.False(control.downloadBackground_);
    }

    [Fact]
    public void Clearing_the_download_deletes_every_downloaded_file_and_starts_again()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld();
        var control = Control(boot);
        control.StartInitializes("http://127.0.0.1:9");
        var download = Path.Combine(boot.Device.PersistentDataPath, "download");
        // Written after the start and before the clearing, so these files can only disappear
        // through `ClearDownload`.
        File.WriteAllText(Path.Combine(download, "main.bundle"), "old");
        File.WriteAllText(Path.Combine(download, "_list"), "old");
        // A new list attached after the first start, so `events[0]` belongs to the restart that
        // `ClearDownload` makes.
        var events = new List<EventId>();
        control.onUpdateEvenet += (id, _) => events.Add(id);

        control.ClearDownload();

        Assert.Empty(Directory.GetFiles(download));
        Assert.Equal(EventId.DownloadCheck, events[0]);
    }

    private static UpdateLogic Control(BootWorld boot)
    {
        var control = boot.World.CreateObject("GameManager").AddComponent<UpdateLogic>();
        control.fileSystem_ = new MyFileSystem(boot.Device, initialFromPackage: false);
        return control;
    }
}
