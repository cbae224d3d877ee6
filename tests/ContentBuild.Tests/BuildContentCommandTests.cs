/*
 * Tests `pethost build-content` from outside, as a child process judged by its exit code, its
 * output and what it leaves on disk. Those tests use the game folder that GameFixture provides for
 * each test case. The last test instead builds the repository's own game through ContentBuilder,
 * then checks the build output and the source scene and dialog. For the latter, Tags flattens a
 * JSON object tree into a map from object path to tag.
 */
using System.Text.Json;

namespace PetHost.ContentBuild.Tests;

public sealed class BuildContentCommandTests : IDisposable
{
    private static readonly string Pethost = Path.Combine(AppContext.BaseDirectory, "pethost.dll");
    private readonly GameFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Theory]
    [InlineData(0, "built ", "{game}", "{out}", "--res-ver", "9")]
    [InlineData(0, "built ", "{game}/", "{out}/")]
    [InlineData(2, "takes SRC and OUT", "{game}")]
    [InlineData(2, "unknown option '--pack'", "{game}", "{out}", "--pack", "x")]
    [InlineData(2, "--app-ver needs a value", "{game}", "{out}", "--app-ver")]
    [InlineData(1, "no such signing key file", "{game}", "{out}", "--sign-key", "{game}/../key.pem")]
    [InlineData(1, "no such game folder", "{game}/absent", "{out}")]
    public void Exit_codes_and_messages(int exitCode, string message, params string[] args)
    {
        // Attribute arguments must be constants, so the test data names the folders as {game} and
        // {out}, and the real paths are filled in here. "{game}/" thus becomes the same path with
        // a slash at its end, which the command must accept too.
        var (code, output) = Tools.Run("dotnet", [Pethost, "build-content", .. args.Select(a => a.Replace("{game}", fixture.Game, StringComparison.Ordinal).Replace("{out}", fixture.Out(), StringComparison.Ordinal))]);
        Assert.True(exitCode == code, output);
        Assert.Contains(message, output, StringComparison.Ordinal);
        // The package must exist exactly when the command reports success; a failed build may not
        // leave one behind.
        Assert.Equal(exitCode == 0, File.Exists(Path.Combine(fixture.Out(), "app.apk")));
        // Looks at the whole parent folder: after a failure only "game" may remain, with neither
        // an output folder nor a temporary one beside it. The missing key file of the signing case
        // would also lie in this folder.
        Assert.Equal(exitCode == 0 ? ["game", "out"] : ["game"], Directory.GetFileSystemEntries(fixture.Root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Scripts_that_do_not_compile_fail_the_build_each_named_with_its_line()
    {
        // The doubled "=" is on the fourth line, counting the blank one, which is the ":4:"
        // expected below. The second script breaks off after "{", so its error is reported at the
        // end of the file.
        fixture.Write("lua/Logic/Game.lua", "Game = {}\n\nfunction Game.OnInitOK()\n  local x = = 1\nend\n");
        fixture.Write("lua/UI/Bag.lua", "return {");
        // This script compiles, but running it would end with exit code 3. The expected code 1,
        // with no mention of the file, shows that scripts are only compiled.
        fixture.Write("lua/Fine.lua", "-- never run: os.exit(3)\nos.exit(3)\n");

        var (code, output) = Tools.Run("dotnet", [Pethost, "build-content", fixture.Game, fixture.Out()]);

        Assert.True(code == 1, output);
        Assert.Contains(Path.Combine(fixture.Game, "lua", "Logic", "Game.lua") + ":4: unexpected symbol near '='", output, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(fixture.Game, "lua", "UI", "Bag.lua") + ":1: unexpected symbol near <eof>", output, StringComparison.Ordinal);
        Assert.DoesNotContain("Fine.lua", output, StringComparison.Ordinal);
        // Both errors must be reported and still no output folder may exist, not even a partly
        // filled one.
        Assert.False(Directory.Exists(fixture.Out()));
    }

    [Fact]
    public void The_shipped_game_builds_with_its_first_scene_and_dialog()
    {
        var game = Repository.PathOf("game");
        var output = fixture.Out("shipped");
        var summary = ContentBuilder.Build(new ContentBuildOptions(game, output));
        Assert.Contains("Main.lua", summary.Scripts);
        Assert.Contains("Logic/Game.lua", summary.Scripts);

        var build = File.ReadAllText(Path.Combine(output, "StreamingAssets", "bundles", "_build"));
        Assert.Contains(" Assets/_Resource/Panel/UpdateConfirmPanel.prefab\n", build, StringComparison.Ordinal);
        Assert.Contains(" room.bundle\n", build, StringComparison.Ordinal);
        Assert.Contains(" Assets/_Resource/Icons/coin.sprite\n", build, StringComparison.Ordinal);
        // With -t, unzip decrypts and checks the entries without writing them, so exit code 0
        // means that this password opens the archive.
        var (code, listing) = Tools.Run("unzip", "-P", "906hnpvT", "-t", Path.Combine(output, "StreamingAssets", "bundles", "kvt.zip"));
        Assert.True(code == 0, listing);

        // What the loading screen, the dialogs and the panel manager look up by path and tag.
        var scene = Tags(Path.Combine(game, "FirstScene", "Main.scene"), "roots");
        Assert.True(scene.ContainsKey("GameMain"));
        Assert.Equal("UIRoot", scene["UIRoot"]);
        Assert.Equal("NormalRoot", scene["UIRoot/NormalRoot"]);
        foreach (var child in new[] { "_Slider_01", "_ProgressText", "_LoadingText" })
        {
            Assert.True(scene.ContainsKey("UIRoot/NormalRoot/Loading_01_UI/" + child), child);
        }

        Assert.Contains(scene, p => p.Value == "FixedRoot");
        // Single fails on none as well as on several, so this both demands exactly one PopRoot and
        // yields its path.
        var pop = Assert.Single(scene, p => p.Value == "PopRoot").Key;
        // Cuts off the last name to get the parent: "UIRoot/X/PopRoot" would give "UIRoot/X". The
        // other two roots are then required as siblings under that parent.
        var parent = pop[..pop.LastIndexOf('/')];
        Assert.True(scene.ContainsKey(parent + "/GuideRoot") && scene.ContainsKey(parent + "/ForeMostRoot"));

        // A prefab file describes one object and has no "roots" array, hence the null key.
        var dialog = Tags(Path.Combine(game, "Assets", "_Resource", "Panel", "UpdateConfirmPanel.prefab"), null);
        foreach (var part in new[] { "UpdateConfirmPanel", "UpdateConfirmPanel/OK", "UpdateConfirmPanel/Quit", "UpdateConfirmPanel/Text", "UpdateConfirmPanel/biaoti" })
        {
            Assert.True(dialog.ContainsKey(part), part);
        }
    }

    /// <summary>Every object path of a description with its tag (empty when untagged).</summary>
    private static Dictionary<string, string> Tags(string file, string? rootsKey)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(file));
        var found = new Dictionary<string, string>();
        void Visit(JsonElement node, string? parent)
        {
            // A root has its bare name as path and a child adds a slash and its own, as in
            // "UIRoot" and then "UIRoot/NormalRoot".
            var path = (parent == null ? string.Empty : parent + "/") + node.GetProperty("name").GetString();
            // Siblings with the same name share one path, and the one visited last decides the
            // tag.
            found[path] = node.TryGetProperty("tag", out var tag) ? tag.GetString()! : string.Empty;
            if (node.TryGetProperty("children", out var children))
            {
                foreach (var child in children.EnumerateArray())
                {
                    Visit(child, path);
                }
            }
        }

        // With no key the document itself is the single root; otherwise each element of the named
        // array starts a tree of its own.
        foreach (var root in rootsKey == null ? [document.RootElement] : document.RootElement.GetProperty(rootsKey).EnumerateArray().ToArray())
        {
            Visit(root, null);
        }

        return found;
    }
}
