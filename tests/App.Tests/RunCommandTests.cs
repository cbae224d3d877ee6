/*
 * Runs the `run` command headless and checks what it leaves behind: the exit code, dumped scene
 * trees, the built package and the scripts unpacked into the data folder. The first test calls
 * CommandLine.Run inside the test process; the others start the executable as a child, because
 * they depend on what lies in its working directory. The package is either the shared BuiltGame's,
 * passed with --package, or built from a copy of the game folder, so that edits do not touch the
 * repository.
 */
using System.Text.Json;

namespace PetHost.App.Tests;

/// <summary>
/// xUnit does not run the classes of one collection in parallel, so this class takes turns with the
/// others that use the built game.
/// </summary>
[Collection(BuiltGameCollection.Name)]
public sealed class RunCommandTests(BuiltGame game) : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-run-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Headless_run_opens_the_first_scene_ends_after_its_frames_and_dumps_the_requested_frames()
    {
        var data = Path.Combine(folder, "data");
        var first = Path.Combine(folder, "first.json");
        var last = Path.Combine(folder, "dumps", "last.json");
        // Frames count from 0, so --frames 3 runs frames 0, 1 and 2, and the second dump catches
        // the last one. Its "dumps" folder does not exist yet; the command has to create it.
        var code = CommandLine.Run(
            ["run", "--headless", "--frames", "3", "--package", game.Package, "--data", data, "--dump", $"0:{first}", "--dump", $"2:{last}"],
            TextWriter.Null, TextWriter.Null);

        Assert.Equal(0, code);
        using var firstTree = JsonDocument.Parse(File.ReadAllText(first));
        using var lastTree = JsonDocument.Parse(File.ReadAllText(last));
        Assert.Equal(0, firstTree.RootElement.GetProperty("frame").GetInt32());
        Assert.Equal(2, lastTree.RootElement.GetProperty("frame").GetInt32());
        // Single throws unless exactly one root has this name, so a duplicated UIRoot fails too.
        var uiRoot = lastTree.RootElement.GetProperty("roots").EnumerateArray().Single(r => r.GetProperty("name").GetString() == "UIRoot");
        Assert.Equal("UIRoot", uiRoot.GetProperty("tag").GetString());
        Assert.Contains(uiRoot.GetProperty("children").EnumerateArray(), c => c.GetProperty("tag").GetString() == "NormalRoot");
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")), "the key-value store lives in the --data folder");
    }

    [Fact]
    public void Without_a_package_the_game_folder_is_built_into_out_once_and_reused()
    {
        Folders.Copy(Path.Combine(game.RepositoryRoot, "game"), Path.Combine(folder, "game"));

        var (code, _, error) = PethostProcess.Run(folder, "run", "--headless", "--frames", "1", "--data", "data");
        Assert.True(code == 0, error);
        var package = Path.Combine(folder, "out", "app.apk");
        // Taken between the two runs: an unchanged write time afterwards shows that the second run
        // used the package as it was.
        var builtAt = File.GetLastWriteTimeUtc(package);

        Assert.Equal(0, PethostProcess.Run(folder, "run", "--headless", "--frames", "1", "--data", "data").Code);
        Assert.Equal(builtAt, File.GetLastWriteTimeUtc(package));
    }

    [Fact]
    public void An_edited_script_is_unpacked_at_the_next_run_without_a_version_change_but_a_given_package_keeps_the_version_rule()
    {
        Folders.Copy(Path.Combine(game.RepositoryRoot, "game"), Path.Combine(folder, "game"));
        var extracted = Path.Combine(folder, "data", "LuaScripts", "lua", "Main.lua");
        Assert.Equal(0, PethostProcess.Run(folder, "run", "--headless", "--frames", "40", "--data", "data").Code);
        // The starting point for the later checks. Reading the file also proves that 40 frames are
        // enough for the boot to unpack it, since a missing file would throw.
        Assert.DoesNotContain("edited once", File.ReadAllText(extracted), StringComparison.Ordinal);

        // The added line is a Lua comment: the script's content changes, while its behaviour and
        // the content version stay the same.
        File.AppendAllText(Path.Combine(folder, "game", "lua", "Main.lua"), "\n-- edited once\n");
        var (code, _, error) = PethostProcess.Run(folder, "run", "--headless", "--frames", "40", "--data", "data");
        Assert.True(code == 0, error);
        Assert.Contains("edited once", File.ReadAllText(extracted), StringComparison.Ordinal);

        // A package handed over keeps the boot's rule: same content version, the scripts stay as unpacked.
        File.AppendAllText(Path.Combine(folder, "game", "lua", "Main.lua"), "-- edited twice\n");
        // This package does contain the second edit, so its absence from the data folder below
        // comes from the version rule and not from an outdated build.
        Assert.Equal(0, PethostProcess.Run(folder, "build-content", "game", "given").Code);
        Assert.Equal(0, PethostProcess.Run(folder, "run", "--headless", "--frames", "40", "--data", "data", "--package", "given/app.apk").Code);
        Assert.DoesNotContain("edited twice", File.ReadAllText(extracted), StringComparison.Ordinal);
    }

    [Fact]
    public void Without_a_package_or_a_game_folder_the_run_fails_with_exit_1()
    {
        // The temp folder is empty here, so there is neither a --package nor a game folder to
        // build one from.
        var (code, _, error) = PethostProcess.Run(folder, "run", "--headless", "--frames", "1", "--data", "data");

        Assert.Equal(1, code);
        Assert.Contains("no package", error, StringComparison.Ordinal);
    }
}
