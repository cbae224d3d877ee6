/*
 * Runs the executable's `lua` command as a child process and checks its exit code, standard output
 * and standard error. Each test has its own temp folder, which is also the child's working
 * directory, so relative names such as hello.lua, data and game resolve there. The expected codes
 * are 0 for success, 1 for an error raised by the script, and 2 for a command line that cannot be
 * carried out. Where 0 is expected, the child's error text becomes the assertion message, so a
 * failure explains itself.
 */
namespace PetHost.App.Tests;

public sealed class LuaCommandTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-lua-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Only writes the file, replacing one of the same name; the test then passes that name to the
    /// command.
    /// </summary>
    private void Script(string name, string source) => File.WriteAllText(Path.Combine(folder, name), source);

    [Fact]
    public void Script_gets_its_arguments_prints_to_stdout_and_reaches_the_host_classes()
    {
        // #arg is 2 because arg[0], the script's path, is not counted. rawget bypasses any
        // metatable on _G, so the two nils mean that those globals really are absent.
        Script("hello.lua", """
            print("args", arg[0]:match("hello.lua$") ~= nil, #arg, arg[1], arg[2])
            print("util", LuaFramework.Util ~= nil, "clr", rawget(_G, "import"), rawget(_G, "luanet"))
            """);

        // Position decides who gets an option: --data comes before the script name and belongs to
        // the command, while --two comes after it and is handed to the script untouched.
        var (code, output, error) = PethostProcess.Run(folder, "lua", "--data", "data", "hello.lua", "one", "--two");

        Assert.True(code == 0, error);
        Assert.Equal(["args\ttrue\t2\tone\t--two", "util\ttrue\tclr\tnil\tnil"], output.TrimEnd().Split('\n'));
        Assert.True(Directory.Exists(Path.Combine(folder, "data")));
    }

    [Fact]
    public void The_game_classes_of_a_run_are_bound_with_the_game_folder_settings_and_nothing_complains()
    {
        Directory.CreateDirectory(Path.Combine(folder, "game"));
        // No argument points to this folder; the command finds game/settings.json from its working
        // directory. Both values differ from each other and must come out under other names in
        // AppConst.
        File.WriteAllText(Path.Combine(folder, "game", "settings.json"), """{"archivePassword": "pw-lua", "panelBundleExtension": ".ab"}""");
        Script("classes.lua", """
            local F = LuaFramework
            print(F.ResourceManager ~= nil, F.PanelManager ~= nil, F.SoundManager ~= nil, F.AppConst.LuaPackFixPassWorld, F.AppConst.ExtName)
            """);

        var (code, output, error) = PethostProcess.Run(folder, "lua", "classes.lua");

        Assert.True(code == 0, error);
        Assert.Equal("true\ttrue\ttrue\tpw-lua\t.ab", output.Trim());
        // An exit code of 0 does not rule out errors that were logged along the way, so the error
        // stream is searched as well.
        Assert.DoesNotContain("[error]", error, StringComparison.Ordinal);
    }

    [Fact]
    public void The_api_listing_names_every_registered_member_and_docs_lua_api_md_matches_it()
    {
        var (code, output, error) = PethostProcess.Run(folder, "lua", "--api");
        Assert.True(code == 0, error);
        Assert.Contains("### LuaFramework.ResourceManager\n", output, StringComparison.Ordinal);
        Assert.Contains("- `:LoadAsset(", output, StringComparison.Ordinal);
        Assert.Contains("### Engine.Vector3\n", output, StringComparison.Ordinal);

        var documented = File.ReadAllLines(Repository.PathOf("docs", "lua-api.md"));
        var listed = output.Split('\n');
        // Except works on sets of lines, so order and repeats play no part. Both directions are
        // needed: missing holds members that are registered but undocumented, stale holds
        // documented ones that are gone.
        var missing = listed.Except(documented, StringComparer.Ordinal).ToList();
        var stale = documented.Except(listed, StringComparer.Ordinal).ToList();
        Assert.True(
            missing.Count == 0 && stale.Count == 0,
            "docs/lua-api.md is out of date (run ./scripts/pethost lua --api > docs/lua-api.md); missing:\n"
            + string.Join('\n', missing) + "\nno longer registered:\n" + string.Join('\n', stale));
    }

    [Fact]
    public void Engine_types_are_reachable_under_the_Engine_table()
    {
        // The tail is given no position of its own, so its world Y of 2.0 can only come from its
        // parent at (1, 2, 3). The click count of 1 shows that a Lua function added as a listener
        // is called by Invoke before the next line runs.
        Script("engine.lua", """
            local cat = Engine.SceneObject("Cat")
            local tail = Engine.SceneObject("Tail")
            tail.Transform:SetParent(cat.Transform, false)
            cat.Transform.LocalPosition = Engine.Vector3(1, 2, 3)
            Engine.Prefs.SetInt("coins", 7)
            print(Engine.SceneObject.Find("Cat/Tail") ~= nil, tail.Transform.Position.Y, Engine.Prefs.GetInt("coins", 0))
            local label = tail:AddComponent(Engine.Text)
            label.Content = "确定 OK"
            local button = tail:AddComponent(Engine.Button)
            local clicks = 0
            button.OnClick:AddListener(function() clicks = clicks + 1 end)
            button.OnClick:Invoke()
            print(label.Content, clicks)
            """);

        var (code, output, error) = PethostProcess.Run(folder, "lua", "engine.lua");

        Assert.True(code == 0, error);
        Assert.Equal(["true\t2.0\t7", "确定 OK\t1"], output.Trim().Split('\n'));
    }

    [Fact]
    public void A_script_error_exits_1_with_file_line_and_traceback()
    {
        Script("bad.lua", "print('before')\nlocal t = nil\nt.x = 1\n");

        var (code, output, error) = PethostProcess.Run(folder, "lua", "bad.lua");

        Assert.Equal(1, code);
        Assert.Equal("before", output.Trim());
        Assert.Contains("bad.lua:3:", error, StringComparison.Ordinal);
        Assert.Contains("stack traceback", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row gives the expected message first; the remaining strings form the command line. A
    /// script file that does not exist counts as a bad command line, hence 2, not the 1 of a script
    /// that fails while running.
    /// </summary>
    [Theory]
    [InlineData("no script 'missing.lua'", "lua", "missing.lua")]
    [InlineData("lua needs a script FILE", "lua")]
    [InlineData("unknown option '--fast'", "lua", "--fast", "x.lua")]
    [InlineData("--api takes no other arguments", "lua", "--api", "x.lua")]
    public void Missing_scripts_and_bad_options_exit_2(string message, params string[] args)
    {
        var (code, _, error) = PethostProcess.Run(folder, args);

        Assert.Equal(2, code);
        Assert.Contains(message, error, StringComparison.Ordinal);
    }
}
