/*
 * Boots the built game inside the test process and plays it through an injected pointer and
 * keyboard. A test creates an InProcessBoot over a data folder, steps frames with StepUntil until
 * a lookup stops returning null, clicks at screen coordinates, then checks scene objects, Prefs
 * and the error overlay. A click is a bare position, so the control under it has to be waited for
 * first. Hot-reload tests edit a copy of the game's sources and hand the changed paths to
 * SourceHotReload; extraction tests plant an encrypted script archive before the boot. xUnit makes
 * a new instance per test, so tests share the built game but not the temp folder.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using com.pelk.plugin.res.loader.editor;
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Device.Java;
using PetHost.Engine.Diagnostics;
using PetHost.Engine.Input;
using PetHost.Engine.Storage;
using PetHost.Engine.UI;

namespace PetHost.App.Tests.Boot;

/// <summary>
/// The built game booted in this process with the pointer injected: what a player does on the first panel and in
/// the boot's dialogs, and two hosts booting side by side.
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class InProcessBootTests(BuiltGame game) : IDisposable
{
    /// <summary>
    /// Find returns active objects only, so a null result for this path means that the guide is
    /// closed or hidden.
    /// </summary>
    private const string GuidePanel = "UIRoot/PopLayer/GuideRoot/Guide";
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-panel-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its using locals have already disposed the
    /// host that kept its data in this folder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_room_counts_pets_switches_language_and_stays_on_Escape_with_the_click_over_the_looping_music()
    {
        // GuideSeen prepares the store before the boot. A new player's guide would otherwise lie
        // over the room and swallow the clicks below.
        using var run = new InProcessBoot(game.Package, Path.Combine(folder, "data"), InProcessBoot.GuideSeen);

        var count = run.StepUntil(() => run.World.Find("UIRoot/NormalRoot/Room/Count")?.GetComponent<Text>());
        // Matches only when there is a first channel and it is playing, then returns the whole
        // list, because the effects channel at index 1 is checked after the clicks.
        var channels = run.StepUntil(() => run.Channels is [{ IsPlaying: true }, ..] sources ? sources : null);
        Assert.Equal("你已经摸了小猫 0 下", count.Content);
        Assert.Equal("Music", channels[0].Clip?.Name);
        Assert.True(channels[0].Loop);

        // The button sits in the bottom right corner of the 1920 x 1080 screen, 60 in and 190 up, 440 x 110.
        run.StepUntil(() => run.World.Find("UIRoot/NormalRoot/Room")?.GetComponent<LuaBehaviour>());
        // The centre of the button: x = 1920 - 60 - 440 / 2 = 1640 and y = 190 + 110 / 2 = 245,
        // with y counted upwards from the bottom edge.
        var petButton = new Vector2(1920 - 60 - 220, 190 + 55);
        run.Click(petButton);
        run.Click(petButton);

        Assert.Equal("你已经摸了小猫 2 下", count.Content);
        // Looks into the saved state as well as the label, so a count that is shown but not stored
        // fails here.
        Assert.Contains("\"pets\":2", Prefs.GetString("State.Cat"), StringComparison.Ordinal);
        Assert.True(channels[1].IsPlaying, "the click sound plays on the effects channel");

        // The language button ends the HUD's top bar on the right; the choice is saved. The HUD's panel loads on
        // its own, so it may arrive some frames after the room.
        run.StepUntil(() => run.World.Find("UIRoot/FixedRoot/Hud/TopBar/Language")?.GetComponent<Button>());
        run.Click(new Vector2(1730, 1002));
        // The component was found before the switch, so this also proves that the open panel's
        // label is rewritten in place and not replaced.
        Assert.Equal("You have petted the kitten 2 times", count.Content);
        Assert.Equal("The Cat Keeper's Kitten", run.World.Find("UIRoot/NormalRoot/Room/Title")!.GetComponent<Text>()!.Content);
        Assert.Contains("\"language\":\"en\"", Prefs.GetString("State.Language"), StringComparison.Ordinal);

        // Escape at the root leaves the room where it is.
        run.Press(KeyCode.Escape);
        Assert.True(run.World.Find("UIRoot/NormalRoot/Room")!.ActiveInHierarchy);
        Assert.Equal(0, ErrorOverlay.For(run.World).ErrorCount);
    }

    [Fact]
    public void A_saved_panel_rebuilds_the_open_one_in_place_and_its_script_binds_the_new_panel()
    {
        // The test overwrites a prefab, so it works on a copy and leaves the repository's sources
        // as they are.
        var source = Path.Combine(folder, "game");
        Folders.Copy(Path.Combine(game.RepositoryRoot, "game"), source);
        using var run = new InProcessBoot(game.Package, Path.Combine(folder, "data"), InProcessBoot.GuideSeen, source: source);
        run.StepUntil(() => run.World.Find("UIRoot/NormalRoot/Room")?.GetComponent<LuaBehaviour>());
        var old = run.World.Find("UIRoot/NormalRoot/Room")!;
        // Taken now because the old panel is destroyed by the reload; the rebuilt one has to land
        // at the same index among its siblings.
        var sibling = old.Transform.GetSiblingIndex();
        var petButton = new Vector2(1920 - 60 - 220, 190 + 55);
        run.Click(petButton);
        Assert.Equal("你已经摸了小猫 1 下", old.Transform.Find("Count")!.GetComponent<Text>()!.Content);

        var prefab = Path.Combine(source, "Panels", "Room.prefab");
        // Parsed before the file is overwritten with broken JSON; the later valid save is built
        // from this copy in memory.
        var template = JsonNode.Parse(File.ReadAllText(prefab))!;

        // The test hands the reload its saves itself. Watching the copy, the reload would take them in once more
        // when the folder has been quiet a while, rebuilding the panel again at a frame that depends on the
        // machine's speed; so it watches an empty folder.
        using var hotReload = new SourceHotReload(run.World, Directory.CreateDirectory(Path.Combine(folder, "unwatched")).FullName);

        // A save that does not parse leaves the open panel as it was and says why on the overlay.
        File.WriteAllText(prefab, "{\"name\": ");
        // Paths are given relative to the source root with forward slashes, and the overlay names
        // the file the same way.
        hotReload.Apply(["Panels/Room.prefab"]);
        // That nothing changes cannot be waited for, so a fixed ten frames give a wrong rebuild
        // time to show.
        run.Step(10);
        Assert.True(EngineObject.Alive(old) && old.ActiveInHierarchy);
        var overlay = ErrorOverlay.For(run.World);
        Assert.True(overlay.IsShown);
        Assert.Contains("Panels/Room.prefab", overlay.Message, StringComparison.Ordinal);

        // An empty extra child serves as a marker: only a panel built from this save has it.
        template["children"]!.AsArray().Add(new JsonObject { ["name"] = "Reloaded" });
        File.WriteAllText(prefab, template.ToJsonString());
        hotReload.Apply(["Panels/Room.prefab"]);

        // Waits for the marker, then goes up to its parent, which is the rebuilt panel itself.
        var rebuilt = run.StepUntil(() => run.World.Find("UIRoot/NormalRoot/Room/Reloaded")?.Transform.Parent!.SceneObject);
        Assert.False(EngineObject.Alive(old));
        // The old panel must be gone from the parent, not left beside the new one under the same
        // name.
        Assert.Single(run.World.Find("UIRoot/NormalRoot")!.Transform.Children, c => c.Name == "Room");
        Assert.Equal((sibling, true), (rebuilt.Transform.GetSiblingIndex(), rebuilt.ActiveInHierarchy));
        // The screen's script took the new panel as on a first open: its labels are filled and its buttons bound.
        var count = rebuilt.Transform.Find("Count")!.GetComponent<Text>()!;
        // The one pet from before the reload is still counted, so the count does not live in the
        // panel.
        Assert.Equal("你已经摸了小猫 1 下", count.Content);
        run.Click(petButton);
        // One click takes the count from 1 to exactly 2; a button bound twice would give 3.
        Assert.Equal("你已经摸了小猫 2 下", count.Content);
        // The good save hides the overlay, while its count still holds the one error from the
        // broken save.
        Assert.Equal((false, 1), (overlay.IsShown, overlay.ErrorCount));
    }

    [Fact]
    public void A_saved_room_prefab_or_room_mesh_makes_the_room_anew_and_a_broken_mesh_keeps_the_shown_one_with_its_reason_on_the_overlay()
    {
        var source = Path.Combine(folder, "game");
        Folders.Copy(Path.Combine(game.RepositoryRoot, "game"), source);
        using var run = new InProcessBoot(game.Package, Path.Combine(folder, "data"), InProcessBoot.GuideSeen, source: source);
        // Recognises the room by its Decorations child among the live root objects. A reload
        // replaces the object, so call this again instead of keeping an earlier result.
        SceneObject? Room() => run.World.RootObjects.FirstOrDefault(o => EngineObject.Alive(o) && o.Transform.Find("Decorations") is not null);
        var first = run.StepUntil(Room);
        using var hotReload = new SourceHotReload(run.World, source);
        // The watcher sees each write too and takes it in again once the folder is quiet; let that pass.
        void Settle()
        {
            // 40 frames with a 20 ms sleep after each take at least 0.8 s of real time. The sleep
            // matters because the watcher's quiet period runs on the real clock, not on game
            // frames.
            for (var i = 0; i < 40; i++)
            {
                run.Step(1);
                Thread.Sleep(20);
            }
        }

        var prefab = Path.Combine(source, "Assets", "_Resource", "Room", "Room.prefab");
        var template = JsonNode.Parse(File.ReadAllText(prefab))!;
        template["children"]!.AsArray().Add(new JsonObject { ["name"] = "Reloaded" });
        File.WriteAllText(prefab, template.ToJsonString());
        hotReload.Apply(["Assets/_Resource/Room/Room.prefab"]);
        // The first room has no such child, so the wait can only end on a room built from the new
        // save.
        run.StepUntil(() => Room() is { } room && room.Transform.Find("Reloaded") is not null ? room : null);
        Settle();
        // Looked up after Settle, since the watcher's own pass may have replaced the room that
        // ended the wait above.
        var second = Room()!;
        Assert.False(EngineObject.Alive(first));
        Assert.NotNull(second.Transform.Find("Reloaded"));
        // The room's extensions dressed the new room again: the clock's hands turn about their pivots.
        Assert.NotNull(second.Transform.Find("Decorations/Clock/MinuteHandPivot"));

        var rug = Path.Combine(source, "Assets", "_Resource", "Room", "Meshes", "Rug.mesh.json");
        // Keeps the good mesh text so that it can be written back after the broken one.
        var shape = File.ReadAllText(rug);
        // This is well-formed JSON, so the refusal comes from the mesh having no parts and not
        // from a parse error.
        File.WriteAllText(rug, """{"parts": []}""");
        hotReload.Apply(["Assets/_Resource/Room/Meshes/Rug.mesh.json"]);
        Settle();
        var overlay = ErrorOverlay.For(run.World);
        // The same instance is still there: the refused mesh did not cause even an identical
        // rebuild.
        Assert.Same(second, Room());
        Assert.True(overlay.IsShown);
        Assert.Contains("Rug.mesh.json", overlay.Message, StringComparison.Ordinal);

        File.WriteAllText(rug, shape);
        hotReload.Apply(["Assets/_Resource/Room/Meshes/Rug.mesh.json"]);
        var third = run.StepUntil(() => Room() is { } room && room != second ? room : null);
        // The mesh save rebuilds the room from the prefab as last saved, so the marker child is
        // there again.
        Assert.NotNull(third.Transform.Find("Reloaded"));
        Assert.False(overlay.IsShown);
    }

    [Fact]
    public void A_saved_cat_description_puts_a_new_cat_in_the_room_dressed_for_petting_in_place_of_the_old()
    {
        var source = Path.Combine(folder, "game");
        Folders.Copy(Path.Combine(game.RepositoryRoot, "game"), source);
        using var run = new InProcessBoot(game.Package, Path.Combine(folder, "data"), InProcessBoot.GuideSeen, source: source);
        // Recognises the cat by its CloseUpFocus child, whatever the object is called, and skips
        // destroyed ones.
        SceneObject? Cat() => run.World.RootObjects.FirstOrDefault(o => EngineObject.Alive(o) && o.Transform.Find("CloseUpFocus") is not null);
        // Finding the cat is not enough: it counts as ready for petting only once it carries
        // SelectAnimal.
        var first = run.StepUntil(() => Cat() is { } cat && cat.GetComponent<SelectAnimal>() is not null ? cat : null);
        using var hotReload = new SourceHotReload(run.World, source);

        var description = Path.Combine(source, "Characters", "Cat.json");
        var cat = JsonNode.Parse(File.ReadAllText(description))!;
        // The last component, 0.35, is also the text that the second save further down replaces.
        cat["fur"] = new JsonArray(0.3, 0.3, 0.35);
        File.WriteAllText(description, cat.ToJsonString());
        hotReload.Apply(["Characters/Cat.json"]);

        var second = run.StepUntil(() => Cat() is { } now && now != first && now.GetComponent<SelectAnimal>() is not null ? now : null);
        // The wait ends as soon as a new cat is found, which does not yet prove that the old one
        // is gone; two more frames pass before that is checked.
        run.Step(2);
        Assert.False(EngineObject.Alive(first));
        Assert.Single(run.World.RootObjects, o => EngineObject.Alive(o) && o.Transform.Find("CloseUpFocus") is not null);
        Assert.Equal(0, ErrorOverlay.For(run.World).ErrorCount);

        // Saved room, petting and resource scripts keep the live room, its one petting and the watchers: the next save still counts.
        hotReload.Apply(["lua/Room/RoomScene.lua", "lua/Room/Petting.lua", "lua/Common/Res.lua"]);
        var lua = AppFacade.Instance.GetManager<LuaManager>(ManagerName.Lua)!.Lua!;
        // Asks the running Lua state for three values: the room is still ready, has one extension
        // and one resource watcher. A script run again without keeping its state would lose or
        // double them. Lua integers arrive as long, hence 1L.
        Assert.Equal(new object?[] { true, 1L, 1L }, lua.DoString("local r = require 'Room/RoomScene' return r.ready, #r.extensions, #Res.watchers"));
        // A second TouchHand would mean that petting was set up twice.
        Assert.Single(run.World.RootObjects, o => EngineObject.Alive(o) && o.Name == "TouchHand");
        // Changes 0.35 to 0.4 in the text, so this save differs from the previous one.
        File.WriteAllText(description, cat.ToJsonString().Replace("0.35", "0.4", StringComparison.Ordinal));
        hotReload.Apply(["Characters/Cat.json"]);
        // A third cat appears only if the watchers outlived the reload of the scripts that
        // registered them.
        run.StepUntil(() => Cat() is { } now && now != second && now.GetComponent<SelectAnimal>() is not null ? now : null);
    }

    [Fact]
    public async Task Two_hosts_boot_in_parallel_without_seeing_each_others_device_store_or_singletons()
    {
        // Each boot runs in a task of its own. What the asserts compare is read inside that task,
        // while its host is still alive, and handed out as a tuple.
        var boots = Enumerable.Range(0, 2).Select(i => Task.Run(() =>
        {
            var data = Path.Combine(folder, $"data-{i}");
            using var run = new InProcessBoot(game.Package, data, store => store.SetString("host-marker", $"host {i}"));
            // The string is only a non-null token that ends the wait.
            run.StepUntil(() => GameManager.initialize ? "booted" : null);
            // Both hosts write the same key with different values, 0 and 1, so a shared store
            // could not give each its own value back.
            Prefs.SetInt("written-by", i);
            // The default of -1 tells a missing entry from the 0 that host 0 writes.
            return (Data: DeviceProfile.Current.PersistentDataPath, Marker: Prefs.GetString("host-marker"), Written: Prefs.GetInt("written-by", -1),
                Bridge: JavaBridge.Current, Ads: AdsManager.Instance, Framework: GameMain.Framework, Expected: Path.GetFullPath(data));
        })).ToArray();

        // Awaited by index, so first is host 0 whichever boot finishes earlier.
        var (first, second) = (await boots[0], await boots[1]);

        Assert.Equal((first.Expected, "host 0", 0), (first.Data, first.Marker, first.Written));
        Assert.Equal((second.Expected, "host 1", 1), (second.Data, second.Marker, second.Written));
        Assert.NotSame(first.Bridge, second.Bridge);
        Assert.NotSame(first.Ads, second.Ads);
        Assert.NotSame(first.Framework, second.Framework);
    }

    [Fact]
    public void A_new_player_is_guided_through_petting_where_only_the_highlighted_button_passes_and_the_guide_shows_once()
    {
        // Both boots below use this folder; the second must find the guide state that the first
        // one saved.
        var data = Path.Combine(folder, "data");
        // x = 1680 and y = 245, 40 to the right of the centre. The button spans x 1420 to 1860 and
        // y 190 to 300, so the point lies well inside it.
        var pet = new Vector2(1920 - 60 - 180, 190 + 55);
        using (var run = new InProcessBoot(game.Package, data))
        {
            var count = run.StepUntil(() => run.World.Find("UIRoot/NormalRoot/Room/Count")?.GetComponent<Text>());
            // The guide's text appears bit by bit, so this waits for the first characters and the
            // next assert compares only the beginning.
            var dialog = run.StepUntil(() => run.World.Find(GuidePanel + "/Dialog/Text")?.GetComponent<Text>() is { Content.Length: > 0 } text ? text : null);
            Assert.StartsWith("喵", dialog.Content, StringComparison.Ordinal);

            // A talking step: the first tap shows the whole text, the next goes on; neither reaches the button below.
            run.Click(pet);
            Assert.Equal("喵～你好呀，铲屎官！我是你的小猫。以后就请你多多照顾我啦！", dialog.Content);
            run.Click(pet);
            run.StepUntil(() => dialog.Content.StartsWith("我最喜欢", StringComparison.Ordinal) ? dialog : null);
            // Both taps were made right over the pet button, so a count of 0 shows that the guide
            // kept them.
            Assert.Equal("你已经摸了小猫 0 下", count.Content);

            // The petting step: a press on the HUD's menu is swallowed, the pet button passes and goes on.
            run.Click(new Vector2(960, 70));
            Assert.Equal("你已经摸了小猫 0 下", count.Content);
            Assert.True(run.World.Find(GuidePanel)!.ActiveInHierarchy);
            // One click does two things: it pets the kitten and moves the guide to its next step.
            run.Click(pet);
            Assert.Equal("你已经摸了小猫 1 下", count.Content);
            run.StepUntil(() => dialog.Content.StartsWith("这三条", StringComparison.Ordinal) ? dialog : null);

            // Skip is always let through and ends the guide for good.
            run.Click(new Vector2(1920 - 40 - 110, 1080 - 200 - 42));
            Assert.Null(run.World.Find(GuidePanel)); // finds active objects only
            Assert.Contains("\"done\":true", Prefs.GetString("State.Guide"), StringComparison.Ordinal);
            run.Click(pet);
            Assert.Equal("你已经摸了小猫 2 下", count.Content);
            Assert.Equal(0, ErrorOverlay.For(run.World).ErrorCount);
        }

        // Opened only after the block above has disposed the first host, so the two never use the
        // data folder at once.
        using var again = new InProcessBoot(game.Package, data);
        again.StepUntil(() => again.World.Find("UIRoot/FixedRoot/Hud")?.GetComponent<LuaBehaviour>());
        // The guide's absence cannot be waited for, so once the HUD is there 20 more frames give
        // it the chance to appear.
        again.World.Step(20);

        Assert.Null(again.World.Find(GuidePanel));
    }

    [Fact]
    public void With_the_music_switched_off_the_panel_opens_in_silence()
    {
        using var run = new InProcessBoot(game.Package, Path.Combine(folder, "data"), store => store.SetInt("LuaFramework_BackSound", 0));

        run.StepUntil(() => run.World.Find("UIRoot/NormalRoot/Room")?.GetComponent<LuaBehaviour>());
        // Steps on after the panel has opened, so music that started a little late would still be
        // caught.
        run.World.Step(50);

        Assert.False(run.Channels[0].IsPlaying);
        // No clip at all means that the music was never handed to the channel, rather than started
        // and then stopped.
        Assert.Null(run.Channels[0].Clip);
    }

    [SkippableFact]
    public void After_a_failed_extraction_Continue_extracts_again_and_the_game_starts()
    {
        // The archive has to be in place before the boot, which tries to extract it.
        var (sources, archive) = DownloadedScriptsWithTheWrongPassword();
        using var run = new InProcessBoot(game.Package, Path.Combine(folder, "data"), profile: DeviceProfileKind.Android);

        var message = run.StepUntil(() => run.World.Find("UIRoot/NormalRoot/UpdateConfirmPanel/Text")?.GetComponent<Text>());
        Assert.NotEqual(string.Empty, message.Content);
        // The version is not recorded after a failure, so the extraction does not pass for done.
        Assert.False(Prefs.HasKey("APP_VERSION_KEY"));
        // Replaces the archive with the same scripts under a password that opens; this must happen
        // before Continue starts the second extraction.
        InfoZip.Pack(sources, archive, "906hnpvT");
        run.StepUntil(() => run.World.Find("UIRoot/NormalRoot/UpdateConfirmPanel/Quit")?.GetComponent<Button>());
        // The object named Quit is the Continue button, at (1160, 350), right of the centre; the
        // one named OK, on the left, quits the game.
        run.Click(new Vector2(960 + 200, 540 - 190));

        run.StepUntil(() => run.World.Find("UIRoot/NormalRoot/Room/Count")?.GetComponent<Text>());
        Assert.Null(run.World.Find("UIRoot/NormalRoot/UpdateConfirmPanel"));
        Assert.Equal("1.0.0", Prefs.GetString("APP_VERSION_KEY"));
        Assert.True(File.Exists(archive), "the archive stays where the download list says it is");
        // The stored checksum is that of the repacked archive, as lowercase hex.
        Assert.Equal(Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(File.ReadAllBytes(archive))), Prefs.GetString("EXTRACTED_ARCHIVE_MD5"));
    }

    [SkippableFact]
    public void A_retry_closes_the_dialog_and_shows_the_loading_progress_from_the_start_before_it_can_fail_again()
    {
        DownloadedScriptsWithTheWrongPassword();
        using var run = new InProcessBoot(game.Package, Path.Combine(folder, "data"), profile: DeviceProfileKind.Android);
        const string Loading = "UIRoot/NormalRoot/Loading_01_UI/";
        // Looked up without stepping, so the loading panel has to exist as soon as the boot is
        // constructed.
        var progress = run.World.Find(Loading + "_ProgressText")!.GetComponent<Text>()!;
        var slider = run.World.Find(Loading + "_Slider_01")!.GetComponent<Slider>()!;

        run.StepUntil(() => run.World.Find("UIRoot/NormalRoot/UpdateConfirmPanel/Quit")?.GetComponent<Button>());
        run.Click(new Vector2(960 + 200, 540 - 190));

        Assert.Null(run.World.Find("UIRoot/NormalRoot/UpdateConfirmPanel"));
        Assert.Equal(("解压脚本中0%", 0f), (progress.Content, slider.Value));
        var shownFor = 0;
        // Counts frames until the dialog is back. The cap of 1000 ends the loop if it never comes,
        // and 1000 * 0.02 = 20 s then fails the range check below.
        while (run.World.Find("UIRoot/NormalRoot/UpdateConfirmPanel/Quit") is null && shownFor < 1000)
        {
            Assert.Equal("解压脚本中0%", progress.Content);
            run.World.Step();
            shownFor++;
        }

        // The same archive fails again, but only after the progress was on screen for half a second (0.02 s a frame).
        Assert.InRange(shownFor * 0.02, 0.45, 1);
    }

    [SkippableFact]
    public void OK_in_the_extraction_error_dialog_quits_with_exit_code_0()
    {
        DownloadedScriptsWithTheWrongPassword();
        using var run = new InProcessBoot(game.Package, Path.Combine(folder, "data"), profile: DeviceProfileKind.Android);
        // A counter instead of a flag, so that quitting twice fails too.
        var quits = 0;
        run.World.Quitting += () => quits++;

        run.StepUntil(() => run.World.Find("UIRoot/NormalRoot/UpdateConfirmPanel/OK")?.GetComponent<Button>());
        run.Click(new Vector2(960 - 200, 540 - 190));

        Assert.True(run.World.IsQuitRequested);
        Assert.Equal(0, run.World.ExitCode);
        Assert.Equal(1, quits);
        Assert.False(Prefs.HasKey("APP_VERSION_KEY"));
    }

    /// <summary>The game's scripts as a downloaded archive (in folder/data) that the archive password does not open.</summary>
    private (string Sources, string Archive) DownloadedScriptsWithTheWrongPassword()
    {
        var sources = Path.Combine(folder, "src");
        Folders.Copy(Path.Combine(game.RepositoryRoot, "game", "lua"), sources);
        var archive = Path.Combine(folder, "data", "download", "kvt.zip");
        Directory.CreateDirectory(Path.GetDirectoryName(archive)!);
        // Pack skips the calling test where zip is not installed, so callers need SkippableFact;
        // under a plain Fact the skip would be reported as a failure.
        InfoZip.Pack(sources, archive, "not-the-password");
        return (sources, archive);
    }
}
