/*
 * Boots the built game in-process, opens the Settings panel through the game's own Lua module, and
 * checks it by reading labels and invoking buttons in the live scene tree. Each test steps the run
 * until the room exists, opens the panel, then steps again until the panel can be found; looking
 * anything up earlier would miss it. Label and Press go through World.Current instead of the
 * test's run variable, so they need a booted game with the panel open. Saves and extracted scripts
 * stay under a temp folder that Dispose deletes.
 */
using LuaFramework;
using PetHost.App.Tests.Boot;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Storage;
using PetHost.Engine.UI;

namespace PetHost.App.Tests.Game;

/// <summary>The Settings screen in the built game: the device lines, the music switch and naming the cat.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class SettingsScreenTests(BuiltGame game) : IDisposable
{
    private const string Panel = "UIRoot/NormalRoot/Settings";
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_screen_reports_the_device_switches_the_music_off_and_names_the_cat_within_the_limit()
    {
        using var run = new InProcessBoot(game.Package, Path.Combine(folder, "data"), InProcessBoot.GuideSeen);
        run.StepUntil(() => run.World.Find("UIRoot/NormalRoot/Room"));
        var lua = run.World.Find("GameMain")!.GetComponent<LuaManager>()!.Lua!;
        lua.DoString("require('Logic/Screens').Open('Settings')");
        run.StepUntil(() => run.World.Find(Panel));

        // No time service answers here, so the network date falls back to the local month and day.
        var netDate = run.StepUntil(() => Label("Device/NetDate") is { } text && text.Contains('/', StringComparison.Ordinal) ? text : null);
        var today = run.World.Clock.LocalNow;
        // Month and day carry no leading zeros, so 5 March reads 3/5.
        Assert.Equal($"网络日期：{today.Month}/{today.Day}", netDate);
        Assert.Equal("网络：无线网络", Label("Device/Network"));
        Assert.Equal("电量：100%", Label("Device/Battery"));
        Assert.Matches("^剩余空间：[0-9]+ MB$", Label("Device/Disk"));
        // Only the shape is checked, because the clock moves on between drawing the label and
        // reading it.
        Assert.Matches("^现在 [0-2][0-9]:[0-5][0-9]，距新的一天还有 [0-2][0-9]:[0-5][0-9]$", Label("Device/Midnight"));

        Assert.Equal("开", Label("Options/MusicRow/Music/Label"));
        Press("Options/MusicRow/Music");
        Assert.Equal("关", Label("Options/MusicRow/Music/Label"));
        // The fallback of 1 matters: a key that was never written would read as 1 and fail, so 0
        // proves that the press stored the choice.
        Assert.Equal(0, Prefs.GetInt(SoundManager.BackSoundKey, 1));
        Assert.False(run.Channels[0].IsPlaying);

        Press("Options/NameRow/Rename");
        var field = run.World.Find(Panel + "/NameDialog/Card/Field")!.GetComponent<InputField>()!;
        // Six characters are already in the field and 'a' would be the seventh; '\0' is the answer
        // that drops a typed character.
        Assert.Equal('\0', field.OnValidateInput!("花花花花花花", 6, 'a'));
        field.Content = "花花";
        Press("NameDialog/Card/Ok");

        Assert.False(run.World.Find(Panel)!.Transform.Find("NameDialog")!.SceneObject.ActiveSelf);
        Assert.Contains("\"catName\":\"花花\"", Prefs.GetString("State.Settings"), StringComparison.Ordinal);
        // The rename must reach the open room too: both the module's catName and the text on its
        // label, which comes back as nil if there is no label.
        Assert.Equal(new object?[] { "花花", "花花" }, lua.DoString("local room = require('Room/RoomScene') return room.catName, room.label and room.label.Content"));
    }

    [Fact]
    public void Repair_asks_first_and_a_second_tap_in_time_wipes_the_scripts_for_the_restart()
    {
        using var run = new InProcessBoot(game.Package, Path.Combine(folder, "data"), InProcessBoot.GuideSeen, DeviceProfileKind.Android);
        run.StepUntil(() => run.World.Find("UIRoot/NormalRoot/Room"));
        var lua = run.World.Find("GameMain")!.GetComponent<LuaManager>()!.Lua!;
        lua.DoString("require('Logic/Screens').Open('Settings')");
        run.StepUntil(() => run.World.Find(Panel));
        // A phone runs the scripts it extracted; that folder is what a repair wipes.
        var scripts = Path.GetFullPath(DeviceProfile.Current.PersistentDataPath + "/LuaScripts/lua");
        // Without this check the final assertion would also pass if the folder had never been
        // there.
        Assert.True(Directory.Exists(scripts));

        Press("Options/RepairRow/Repair");
        Assert.Equal("确定修复", Label("Options/RepairRow/Repair/Label"));
        Assert.Equal("存档不会丢", Label("Options/RepairRow/Text"));
        Assert.True(Directory.Exists(scripts));

        // Unanswered, the question lapses: the next tap asks again.
        run.StepUntil(() => Label("Options/RepairRow/Repair/Label") == "修复" ? "lapsed" : null);
        Press("Options/RepairRow/Repair");
        Assert.True(Directory.Exists(scripts));
        // The tap after the lapse counted as a first one and left the folder alone; this one
        // follows in time and wipes it.
        Press("Options/RepairRow/Repair");
        Assert.False(Directory.Exists(scripts));
    }

    /// <summary>
    /// Gives null when the object or its Text is missing, which lets a StepUntil condition keep
    /// waiting instead of throwing.
    /// </summary>
    private string? Label(string path) => World.Current!.Find(Panel + "/" + path)?.GetComponent<Text>()?.Content;

    /// <summary>
    /// Fires the click event directly, with no pointer input involved; a wrong path throws here.
    /// </summary>
    private static void Press(string path) => World.Current!.Find(Panel + "/" + path)!.GetComponent<Button>()!.OnClick.Invoke();
}
