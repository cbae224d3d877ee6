/*
 * Exercises the Lua manager inside a started world: where scripts are looked up, how script errors
 * reach the event and the overlay, when the Lua state ends, and how destroyed engine objects look
 * to scripts. Tests that load files set the manager's paths first, then call BindLuaInterface to
 * get a state and InitStart to run Main. Script files live in a temporary folder that belongs to
 * the test instance and is deleted with it.
 */
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.Diagnostics;
using PetHost.Framework.Tests.Lua.Fixtures;

namespace PetHost.Framework.Tests.Core;

public sealed class LuaManagerTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("lua-manager-").FullName;

    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void Init_start_runs_Main_from_the_package_then_the_script_folder_serves_the_rest()
    {
        var package = Path.Combine(root, "app.apk");
        TextZip.Write(package, ("assets/lua/Main.lua", "function Main() Started = Fixtures.Sample(7).Id end"));

        var data = Path.Combine(root, "data") + "/";
        // Has the same name as the packaged script but stores -1, so reading 7 later proves that
        // the package is searched first.
        Write(data + "LuaScripts/lua/Main.lua", "function Main() Started = -1 end");
        Write(data + "LuaScripts/lua/Logic/Game.lua", "Game = {} function Game.OnInitOK() return 'ok', Started end");

        using var world = new FrameworkWorld(facade => facade.ScriptTypes.Add((typeof(Sample), "Fixtures")));
        var lua = world.Facade.GetManager<LuaManager>(ManagerName.Lua)!;
        // The part before "!" names the archive and the rest a folder inside it, so the entry
        // assets/lua/Main.lua is found through this path.
        lua.AppContentPath = $"jar:file://{package}!/assets/";
        lua.DataPath = data;
        var errors = new List<string>();
        lua.ErrorRaised += (_, e) => errors.Add(e.Message);

        lua.BindLuaInterface();
        lua.InitStart();
        Assert.Equal(new[] { $"jar:file://{package}!/assets/lua", data + "LuaScripts/lua" }, lua.Lua!.SearchPaths);
        Assert.NotNull(lua.DoFile("Logic/Game"));
        // Started still holds the Id 7 that the packaged Main stored; the Lua integer reaches the
        // host as a long.
        Assert.Equal(new object?[] { "ok", 7L }, lua.CallFunction("Game.OnInitOK"));
        Assert.Empty(errors);

        // Calling a missing function raises one error through ErrorRaised and does not throw to
        // the caller.
        lua.CallFunction("Game.Nope");
        Assert.Single(errors);
        var overlay = ErrorOverlay.For(world.World);
        Assert.True(overlay.IsShown, "script errors reach the world's error hook");
        Assert.Contains("Game.Nope", overlay.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_script_that_does_not_compile_keeps_its_file_and_line_on_the_overlay_over_the_errors_it_causes()
    {
        var data = Path.Combine(root, "data") + "/";
        Write(data + "LuaScripts/lua/Main.lua", "function Main() end");
        // The doubled "=" on the third line stops compilation, so nothing in the file runs and
        // Game stays undefined for the calls below.
        Write(data + "LuaScripts/lua/Logic/Game.lua", "Game = {}\n\nGame.x = = 1\n");

        using var world = new FrameworkWorld();
        var lua = world.Facade.GetManager<LuaManager>(ManagerName.Lua)!;
        lua.DataPath = data;
        lua.BindLuaInterface();
        lua.InitStart();
        lua.DoFile("Logic/Game");
        lua.CallFunction("Game.OnInitOK");
        lua.CallFunction("Game.OnInitOK");

        var overlay = ErrorOverlay.For(world.World);
        Assert.Contains("Logic/Game.lua:3: unexpected symbol near '='", overlay.Message, StringComparison.Ordinal);
        // The two failed calls only add to the count; the compile error that caused them stays as
        // the message.
        Assert.Equal(2, overlay.FollowingCount);
        Assert.Contains("+2 more", overlay.Title, StringComparison.Ordinal);
    }

    [Fact]
    public void Gc_close_and_destruction_end_the_state()
    {
        using var world = new FrameworkWorld();
        var lua = world.Facade.GetManager<LuaManager>(ManagerName.Lua)!;
        lua.BindLuaInterface();
        var state = lua.Lua!;
        // Leaves 10,000 unreachable tables behind, so the collection has something to free.
        state.DoString("garbage = {} for i = 1, 10000 do garbage[i] = {} end garbage = nil");
        var before = state.MemoryBytes;
        lua.LuaGC();
        Assert.True(state.MemoryBytes < before);

        lua.Close();
        Assert.Null(lua.Lua);
        Assert.False(state.IsOpen);
        // Without a state, both calls return null and do not throw.
        Assert.Null(lua.CallFunction("Main"));
        Assert.Null(lua.DoFile("Main"));

        lua.BindLuaInterface();
        var second = lua.Lua!;
        EngineObject.DestroyImmediate(lua);
        Assert.False(second.IsOpen);
    }

    [Fact]
    public void A_destroyed_engine_object_reaches_scripts_as_nil()
    {
        using var world = new FrameworkWorld();
        var lua = world.Facade.GetManager<LuaManager>(ManagerName.Lua)!;
        lua.BindLuaInterface();
        var timer = world.Facade.GetManager(ManagerName.Timer)!;
        lua.Lua!.DoString("function Probe(x) return x == nil end");
        // The same host reference is passed both times; its destruction in between is what turns
        // it into nil.
        Assert.Equal(false, lua.CallFunction("Probe", timer)![0]);
        EngineObject.Destroy(timer);
        Assert.Equal(true, lua.CallFunction("Probe", timer)![0]);
    }

    private static void Write(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }
}
