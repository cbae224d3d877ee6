/*
 * Each test builds its own script folders or zip package below one temporary root, adds them to
 * the runtime's search paths and then loads scripts with DoFile or require. Giving the same script
 * different contents in two places shows which place was used. DoFile reports a failure through
 * the Errors list and returns null, whereas a failing require raises a Lua error that the script
 * can catch with pcall.
 */
namespace PetHost.Framework.Tests.Lua;

/// <summary>Script files found through the search paths, from folders and from inside a zip package.</summary>
public sealed class LuaScriptTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("lua-scripts-").FullName;
    private readonly LuaTestRuntime lua = new();

    public void Dispose()
    {
        lua.Dispose();
        Directory.Delete(root, recursive: true);
    }

    [Fact]
    public void Search_paths_are_tried_in_order_for_files_and_requires()
    {
        var first = Folder("first", ("Logic/Game.lua", "Where = 'first'"), ("Shared.lua", "return 'first shared'"));
        var second = Folder("second", ("Logic/Game.lua", "Where = 'second'"), ("Only/Second.lua", "return 'second only'"), ("Shared.lua", "return 'second shared'"));
        lua.Runtime.SearchPaths.Add(first);
        lua.Runtime.SearchPaths.Add(second);

        Assert.NotNull(lua.Runtime.DoFile("Logic/Game"));
        // Shared exists in both folders and comes from the one added first, while Only.Second is
        // found by moving on to the second. A dot and a slash in a module name lead to the same
        // script.
        Assert.Equal(new object?[] { "first", "first shared", "second only", true },
            lua.Run("return Where, require('Shared'), require('Only.Second'), require('Only.Second') == require('Only/Second')"));
    }

    [Fact]
    public void Scripts_load_from_inside_a_zip_package()
    {
        var package = Path.Combine(root, "app.apk");
        TextZip.Write(
            package,
            ("assets/lua/Main.lua", "function Main() return require('Logic.Util').Twice(21) end"),
            ("assets/lua/Logic/Util.lua", "local M = {} function M.Twice(x) return x * 2 end return M"));

        // This folder holds a competing Logic/Util that returns -1. Since the package is added
        // first, the result 42 shows that require looked inside the zip as well.
        var folder = Folder("plain", ("Logic/Util.lua", "return { Twice = function() return -1 end }"));
        lua.Runtime.SearchPaths.Add($"jar:file://{package}!/assets/lua");
        lua.Runtime.SearchPaths.Add(folder);

        Assert.NotNull(lua.Runtime.DoFile("Main.lua"));
        Assert.Equal(42L, lua.Runtime.CallFunction("Main")![0]);
    }

    [Fact]
    public void A_missing_script_is_reported_and_a_missing_module_is_a_Lua_error()
    {
        lua.Runtime.SearchPaths.Add(Folder("empty"));
        Assert.Null(lua.Runtime.DoFile("Logic/Nothing"));
        Assert.Contains("Logic/Nothing.lua", lua.Errors.Single().Message, StringComparison.Ordinal);
        // pcall returns false and then the error, and select(2, ...) passes on only the error. The
        // chunk itself succeeds, as Run demands.
        var error = (string)lua.Run("return select(2, pcall(require, 'Nope'))")[0]!;
        Assert.Contains("no script 'Nope.lua' in the search paths", error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_syntax_error_in_a_required_module_names_the_file()
    {
        lua.Runtime.SearchPaths.Add(Folder("broken", ("Broken.lua", "local x = = 1")));
        var error = (string)lua.Run("return select(2, pcall(require, 'Broken'))")[0]!;
        Assert.Contains("Broken.lua:1:", error, StringComparison.Ordinal);
    }

    private string Folder(string name, params (string Path, string Text)[] files)
    {
        var folder = Path.Combine(root, name);
        Directory.CreateDirectory(folder);
        foreach (var (path, text) in files)
        {
            // Names may contain subfolders, such as Logic/Game.lua, so the parent folder is
            // created before the file is written.
            var full = Path.Combine(folder, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }

        return folder;
    }
}
