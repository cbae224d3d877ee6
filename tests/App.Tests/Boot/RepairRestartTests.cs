/*
 * Boots the game in a headless host, runs the repair from inside the first world and follows the
 * host into the world that replaces it. The repair deletes the scripts at once but only requests
 * the restart, which happens while the host is run again. A marker file among the scripts and the
 * saved guide state show what is wiped and what is kept.
 */
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Host.Boot;
using PetHost.Host.Hosting;

namespace PetHost.App.Tests.Boot;

/// <summary>Repair wipes the extracted scripts and the in-process restart boots the game again into extraction.</summary>
[Collection(BuiltGameCollection.Name)]
public sealed class RepairRestartTests(BuiltGame game) : IDisposable
{
    private const string Room = "UIRoot/NormalRoot/Room";
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-repair-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Repair_boots_into_extraction_again_in_a_new_world_and_the_game_reaches_its_first_screen()
    {
        using var host = new HeadlessGameHost(new GameHostOptions
        {
            Profile = DeviceProfileKind.Android,
            PackagePath = game.Package,
            DataDirectory = Path.Combine(folder, "data"),
            LogWriter = TextWriter.Null,
        });
        host.Start();
        // Has to come after Start, which makes the store available, and before the first scene
        // loads, so that the boot finds the guide already done.
        InProcessBoot.GuideSeen(host.Store);
        PackageData.ReadSettings(game.Package)!.Apply();
        Assert.NotNull(host.LoadFirstScene());
        host.RunUntil(() => host.World.Find(Room), 1500, "the first boot's room");

        // Kept because host.World refers to another world after the restart.
        var first = host.World;
        string scripts;
        // The repair component is created and called with this world as the current one; the scope
        // ends before the host runs on.
        using (first.MakeCurrent())
        {
            var repair = first.CreateObject("Repair").AddComponent<RepairClientManager>();
            scripts = repair.GetLuaDir();
            // Extraction would not produce this file, so if it is still there at the end, the
            // folder was not wiped.
            File.WriteAllText(Path.Combine(scripts, "marker.txt"), "from before the repair");
            repair.RepariClient();
        }

        Assert.False(Directory.Exists(scripts));
        Assert.True(host.IsRestartPending);
        World? restarted = null;
        // Subscribed while the restart is still pending, before the run that carries it out.
        host.Restarted += w => restarted = w;

        // The lambda reads host.World anew on each check, so it follows the host into the new
        // world.
        host.RunUntil(() => host.World.Find(Room), 1500, "the room after the repair");

        Assert.NotSame(first, host.World);
        Assert.Same(host.World, restarted);
        Assert.False(first.IsPlaying);
        Assert.Null(first.Find(Room));
        Assert.True(File.Exists(Path.Combine(scripts, "Logic", "Game.lua")), "the scripts are extracted again");
        Assert.False(File.Exists(Path.Combine(scripts, "marker.txt")));
        // The store outlives the repair: only the scripts are wiped, not the player's progress.
        Assert.Contains("\"done\":true", host.Store.GetString("State.Guide"), StringComparison.Ordinal);
    }
}
