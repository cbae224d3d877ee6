/*
 * Writes Lua modules into a game folder under the world's root, changes them on disk and checks
 * what the running Lua state returns afterwards. The first test takes one module through a good
 * edit, a broken edit and a repaired one in a single world, so each stage relies on the count left
 * by the stage before. The second hands a changed path straight to Apply and does not wait for the
 * disk change to be noticed.
 */
using com.pelk.plugin.res.loader.editor;
using PetHost.Engine.Diagnostics;
using PetHost.Host.Tests.Host.Util;

namespace PetHost.Host.Tests.Resources.Editor;

[Collection(ConsoleCollection.Name)]
public sealed class SourceHotReloadTests
{
    /// <summary>
    /// Filled in with Replace rather than string.Format, which would reject the Lua table braces. A
    /// new copy starts at count 0, so a count that goes on rising shows that OnReload received the
    /// old table.
    /// </summary>
    private const string Counter = """
        local M = { count = 0, version = "{0}" }
        function M.Bump() M.count = M.count + 1 return M.version, M.count end
        function M.OnReload(old) M.count = old.count end
        return M
        """;

    [Fact]
    public void A_saved_module_reruns_keeping_its_state_a_broken_one_shows_its_line_while_the_old_code_runs_and_the_fix_clears_it()
    {
        using var world = new UtilWorld(startLua: true);
        var source = Path.Combine(world.Root, "game");
        var script = Path.Combine(source, "lua", "Logic", "Counter.lua");
        Directory.CreateDirectory(Path.GetDirectoryName(script)!);
        File.WriteAllText(script, Counter.Replace("{0}", "v1", StringComparison.Ordinal));
        // Index 0 puts this folder ahead of the other search paths, so require finds the module
        // written here.
        world.Lua!.Lua!.SearchPaths.Insert(0, Path.Combine(source, "lua"));
        world.Run("Counter = require 'Logic/Counter'");
        Assert.Equal(new object?[] { "v1", 1L }, world.Run("return Counter.Bump()"));
        using var hotReload = new SourceHotReload(world.World, source);

        File.WriteAllText(script, Counter.Replace("{0}", "v2", StringComparison.Ordinal));
        StepUntil(world, () => (string?)world.Run("return Counter.version")[0] == "v2");
        Assert.Equal(new object?[] { "v2", 2L }, world.Run("return Counter.Bump()"));

        // The stray "=" stands on the second line of the text, hence the ":2:" expected in the
        // overlay message.
        File.WriteAllText(script, "local M = {}\nfunction M.Bump() return = 1 end\nreturn M\n");
        var overlay = ErrorOverlay.For(world.World);
        StepUntil(world, () => overlay.IsShown);
        Assert.Contains("Logic/Counter.lua:2:", overlay.Message, StringComparison.Ordinal);
        // Version v2 and count 3 together show that the failed load replaced neither the code nor
        // the state.
        Assert.Equal(new object?[] { "v2", 3L }, world.Run("return Counter.Bump()"));

        File.WriteAllText(script, Counter.Replace("{0}", "v3", StringComparison.Ordinal));
        StepUntil(world, () => !overlay.IsShown);
        Assert.Equal(new object?[] { "v3", 4L }, world.Run("return Counter.Bump()"));
    }

    [Fact]
    public void Scripts_that_never_ran_are_left_alone()
    {
        using var world = new UtilWorld(startLua: true);
        var source = Path.Combine(world.Root, "game");
        Directory.CreateDirectory(Path.Combine(source, "lua"));
        File.WriteAllText(Path.Combine(source, "lua", "Unused.lua"), "Ran = true");
        world.Lua!.Lua!.SearchPaths.Insert(0, Path.Combine(source, "lua"));
        using var hotReload = new SourceHotReload(world.World, source);

        hotReload.Apply(["lua/Unused.lua"]);

        // Ran is a global that gets a value only if the script executes, so null means it was not
        // run.
        Assert.Equal(new object?[] { null }, world.Run("return Ran"));
    }

    /// <summary>Runs frames (with short waits, for the watcher and its settling time) until the condition holds.</summary>
    private static void StepUntil(UtilWorld world, Func<bool> condition)
    {
        // Measured in real time, not world time, because the file change arrives from outside the
        // stepped frames.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the change was not taken in within 10 s");
            world.World.Step();
            Thread.Sleep(20);
        }
    }
}
