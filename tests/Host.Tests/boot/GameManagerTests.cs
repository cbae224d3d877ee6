/*
 * Drives GameManager through start-up, pause, focus, quit and shutdown in a headless desktop
 * world. Start writes two Lua scripts and brings up an AppFacade with the game manager.
 * CheckExtractResource followed by a world step then hands control to Lua. The scripts count their
 * calls under Prefs keys, and the tests read those counters from the same store, which BootWorld
 * makes current.
 */
using LuaFramework;
using PetHost.Engine.Device;
using PetHost.Engine.Storage;

namespace PetHost.Host.Tests.Boot;

/// <summary>The hand-over to Lua and the application callbacks, with the game's functions written to the key-value store.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class GameManagerTests
{
    private const string Scripts = """
        function Main() Engine.Prefs.SetInt("main", Engine.Prefs.GetInt("main") + 1) end
        """;

    /// <summary>
    /// A key that was never written reads as 0, so each counter equals the number of calls.
    /// OnApplicationFocus also stores how many arguments it received.
    /// </summary>
    private const string GameScript = """
        Game = {}
        local function count(key) Engine.Prefs.SetInt(key, Engine.Prefs.GetInt(key) + 1) end
        function Game.OnInitOK() count("init") end
        function Game.OnApplicationQuit() count("quit") end
        function Game.OnApplicationFocus(...) count("focus"); Engine.Prefs.SetInt("focusArgs", select('#', ...)) end
        function Game.OnApplicationPause() count("pause") end
        KBEngineLua = { Destroy = function() count("destroy") end }
        """;

    [Fact]
    public void Off_the_phone_the_scripts_start_at_once_and_initialize_follows_a_tenth_of_a_second_later()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld(DeviceProfileKind.Desktop);
        var game = Start(boot);

        game.CheckExtractResource();
        // The repeated call must not start anything twice: main and init stay at 1, and only one
        // UpdateManagrHelper is attached.
        game.CheckExtractResource();
        boot.World.Step();

        Assert.Equal(1, Prefs.GetInt("main"));
        Assert.Equal(1, Prefs.GetInt("init"));
        Assert.False(GameManager.initialize);
        Assert.Single(game.SceneObject.GetComponents<UpdateManagrHelper>());
        Assert.True(AdsManager.Instance.IsInitialized);
        // The scripts have already run by now, but the initialize flag waits for a short delay,
        // which these six frames carry the world past.
        boot.World.Step(6);

        Assert.True(GameManager.initialize);
        Assert.Equal(1, Prefs.GetInt("init"));
    }

    [Fact]
    public void Pausing_and_quitting_call_the_quit_function_focus_calls_its_own_and_destroying_ends_Lua()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld(DeviceProfileKind.Desktop);
        var game = Start(boot);
        game.CheckExtractResource();
        boot.World.Step();

        // Only entering the pause raises the quit counter; resuming adds nothing, and the script's
        // own OnApplicationPause is not called. Both focus changes are counted, without the focus
        // state being passed as an argument.
        boot.World.SetApplicationPaused(true);
        boot.World.SetApplicationPaused(false);
        boot.World.SetApplicationFocus(false);
        boot.World.SetApplicationFocus(true);
        Assert.Equal(1, Prefs.GetInt("quit"));
        Assert.Equal(0, Prefs.GetInt("pause"));
        Assert.Equal(2, Prefs.GetInt("focus"));
        Assert.Equal(0, Prefs.GetInt("focusArgs"));
        Assert.Contains(capture.Messages, m => m.Text.StartsWith("~Application ending after ", StringComparison.Ordinal) && m.Text.EndsWith(" seconds", StringComparison.Ordinal));

        boot.World.RequestQuit();
        Assert.Equal(2, Prefs.GetInt("quit"));

        // The Lua manager is fetched before the shutdown, so that its Lua property can be checked
        // once the world has gone.
        var lua = game.LuaManager!;
        boot.World.Shutdown();
        Assert.Equal(1, Prefs.GetInt("destroy"));
        Assert.Null(lua.Lua);
    }

    [Fact]
    public void A_hand_over_that_cannot_start_is_reported_as_the_UpdateMessage()
    {
        using var capture = new ConsoleCapture();
        using var boot = new BootWorld(DeviceProfileKind.Desktop);
        var game = Start(boot);
        var messages = new List<string?>();
        game.Facade.RegisterCommand("UpdateMessage", messages.Add);
        // Without a Lua manager the hand-over throws. The exception has to reach listeners as an
        // UpdateMessage text, and initialize must stay false.
        game.Facade.RemoveManager(ManagerName.Lua);

        game.CheckExtractResource();
        boot.World.Step();

        var message = Assert.Single(messages);
        Assert.StartsWith("初始化错误!!System.InvalidOperationException", message, StringComparison.Ordinal);
        Assert.False(GameManager.initialize);
    }

    /// <summary>A started framework with the game manager and the scripts under the streaming-assets folder.</summary>
    private static GameManager Start(BootWorld boot)
    {
        var lua = Path.Combine(boot.Device.StreamingAssetsPath, "lua");
        Directory.CreateDirectory(Path.Combine(lua, "Logic"));
        File.WriteAllText(Path.Combine(lua, "Main.lua"), Scripts);
        File.WriteAllText(Path.Combine(lua, "Logic", "Game.lua"), GameScript);
        // The flag is static and would otherwise carry over from an earlier test.
        GameManager.initialize = false;
        var facade = new AppFacade();
        facade.UseManager(ManagerName.Game, typeof(GameManager));
        HostScriptTypes.AddTo(facade);
        // The scripts are on disk and the manager types are registered before start-up. The step
        // afterwards gives the new components their first frame.
        facade.StartUp(boot.World.CreateObject("GameMain"));
        boot.World.Step();
        return facade.GetManager<GameManager>(ManagerName.Game)!;
    }
}
