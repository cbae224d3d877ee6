/*
 * Runs whole content builds on a small temporary game and checks the files they leave. The tests
 * cover repeatable output, options that override the configuration, faulty sources, the grouping
 * of assets into bundles with their dependencies, and the decision whether to rebuild. Each test
 * gets its own GameFixture, since xUnit creates a new instance of the class per test, so a test
 * may overwrite sources freely. Files takes a snapshot of an output folder for comparing builds.
 */
using System.Text.Json;

namespace PetHost.ContentBuild.Tests;

public sealed class ContentBuilderTests : IDisposable
{
    private readonly GameFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void Same_input_twice_gives_identical_bytes()
    {
        fixture.Build(fixture.Out("a"));
        fixture.Build(fixture.Out("b"));
        var first = Files(fixture.Out("a"));
        // Comparing the names first catches a file that only the second build wrote, which the
        // loop over the first build would miss.
        Assert.Equal(first.Keys, Files(fixture.Out("b")).Keys);
        Assert.Contains("app.apk", first.Keys);
        foreach (var (name, bytes) in first)
        {
            Assert.True(bytes.SequenceEqual(File.ReadAllBytes(Path.Combine(fixture.Out("b"), name))), name + " differs");
        }
    }

    [Fact]
    public void Options_replace_the_versions_and_the_content_address()
    {
        // The fixture's BuildConfig.txt says 2.0 and 2.5, so values of 3.1 and 3.1.7 can only come
        // from the options.
        var summary = fixture.Build(fixture.Out(), appVer: "3.1", resVer: "3.1.7", url: "http://cdn.example/pet/");
        Assert.Equal(("3.1", "3.1.7"), (summary.AppVersion, summary.ResVersion));
        using var version = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(fixture.Out(), "update", "VersionsCheck", "Android")));
        Assert.Equal("3.1", version.RootElement.GetProperty("parentVersion").GetString());
        Assert.Equal("3.1.7", version.RootElement.GetProperty("currentVersion").GetString());
        Assert.Equal("http://cdn.example/pet/", version.RootElement.GetProperty("urls").GetString());
    }

    /// <summary>
    /// Each row overwrites or adds one source file, then gives the file name and the detail that
    /// the error must contain. In the row expecting settings.json:3, two line breaks come before
    /// the faulty text, so the number is the line counted from 1.
    /// </summary>
    [Theory]
    [InlineData("Panels/Shop.prefab", "{\"name\": \"Shop\",\n \"children\": [}", "Panels/Shop.prefab", "")]
    [InlineData("Assets/_Resource/Sprites/Dot.sprite", "{\"texture\": \"Assets/_Resource/Textures/Gone.png\"}", "Dot.sprite", "Gone.png")]
    [InlineData("settings.json", "{\n\"archivePassword\": 7}", "settings.json", "archivePassword")]
    [InlineData("settings.json", "{\"panelBundleExtension\": \".ab\"}", "settings.json", "archivePassword")]
    [InlineData("settings.json", "{\"archivePassword\": \"p\", \"panelBundleExtension\": \"ab\"}", "settings.json", "dot")]
    [InlineData("settings.json", "{\n\n\"archivePassword\": \"x\",,}", "settings.json:3", "JSON")]
    [InlineData("bundles.json", "{\"Assets/_Resource/Textures/\": \"a:b\"}", "bundles.json", "a:b")]
    [InlineData("Assets/_Resource/Config/BuildConfig.txt", "{\"appVer\": \"1\"}", "BuildConfig.txt", "resVer")]
    [InlineData("FirstScene/Main.scene", "{\"roots\": 3}", "Main.scene", "roots")]
    [InlineData("Assets/_Resource/Textures/ Dot.txt", "x", " Dot.txt", "white space")]
    public void Faulty_sources_fail_naming_the_file_and_keep_the_earlier_build(string file, string content, string named, string detail)
    {
        // A good build comes first, so that the failing one has an earlier output that it could
        // damage.
        fixture.Build(fixture.Out());
        var earlier = Files(fixture.Out());
        fixture.Write(file, content);

        var error = Assert.Throws<ContentBuildException>(() => fixture.Build(fixture.Out()));
        // Messages use the platform's separator, so the expected name is converted before the
        // search.
        Assert.Contains(named.Replace('/', Path.DirectorySeparatorChar), error.Message, StringComparison.Ordinal);
        Assert.Contains(detail, error.Message, StringComparison.Ordinal);
        Assert.Equal(earlier.Keys, Files(fixture.Out()).Keys);
        Assert.All(earlier, pair => Assert.Equal(pair.Value, File.ReadAllBytes(Path.Combine(fixture.Out(), pair.Key))));
        // Only the game and the earlier output may remain under the root, so a failed build must
        // not leave a working folder beside them.
        Assert.Equal(["game", "out"], Directory.GetFileSystemEntries(fixture.Root).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_folder_that_is_not_a_build_is_not_replaced()
    {
        // The folder exists but holds no build, only a file of the user's, which must survive the
        // refusal unchanged.
        Directory.CreateDirectory(fixture.Out());
        File.WriteAllText(Path.Combine(fixture.Out(), "notes.txt"), "mine");
        var error = Assert.Throws<ContentBuildException>(() => fixture.Build(fixture.Out()));
        Assert.Contains("not replacing", error.Message, StringComparison.Ordinal);
        Assert.Equal("mine", File.ReadAllText(Path.Combine(fixture.Out(), "notes.txt")));
    }

    [Fact]
    public void A_bundle_manifest_reassigns_assets_and_the_dependency_goes_away()
    {
        fixture.Write("bundles.json", """{"Assets/_Resource/Textures/": "sprites"}""");
        fixture.Build(fixture.Out());
        var build = File.ReadAllText(Path.Combine(fixture.Out(), "StreamingAssets", "bundles", "_build"));
        // The texture now sits in the same bundle as the sprite that uses it. The bundle's line is
        // therefore plain "sprites", with no colon and dependency after it, and the blank line
        // ends its entry.
        Assert.Contains("sprites\n Assets/_Resource/Sprites/Dot.sprite\n Assets/_Resource/Textures/Dot.png\n\n", build, StringComparison.Ordinal);
        Assert.DoesNotContain("textures", build, StringComparison.Ordinal);
    }

    [Fact]
    public void An_animator_controller_depends_on_the_bundle_of_its_clips()
    {
        fixture.Write("Assets/_Resource/Anims/Walk.anim", """{"length": 1, "bones": []}""");
        fixture.Write("Assets/_Resource/Controllers/Pet.controller", """{"states": [{"name": "Walk", "clip": "Assets/_Resource/Anims/Walk.anim"}]}""");
        fixture.Build(fixture.Out());
        var build = File.ReadAllText(Path.Combine(fixture.Out(), "StreamingAssets", "bundles", "_build"));
        // The text after the colon is the dependency: the controller names a clip from the Anims
        // folder, whose bundle is "anims".
        Assert.Contains("controllers:anims\n Assets/_Resource/Controllers/Pet.controller\n", build, StringComparison.Ordinal);
    }

    [Fact]
    public void Freshness_builds_when_the_package_is_missing_or_older_than_the_game()
    {
        var output = fixture.Out();
        // EnsureBuilt returns whether it built: true while there is no package, then false because
        // nothing has changed.
        Assert.True(ContentFreshness.EnsureBuilt(fixture.Game, output));
        Assert.False(ContentFreshness.EnsureBuilt(fixture.Game, output));

        var package = Path.Combine(output, "app.apk");
        var built = File.GetLastWriteTimeUtc(package);
        // The source time is set from the package's own time, so the test needs no waiting; 1 ms
        // newer is enough to cause a rebuild.
        File.SetLastWriteTimeUtc(Path.Combine(fixture.Game, "lua", "Main.lua"), built.AddMilliseconds(1));
        Assert.True(ContentFreshness.EnsureBuilt(fixture.Game, output));
        Assert.False(ContentFreshness.IsStale(fixture.Game, output));
    }

    /// <summary>
    /// Keys are paths relative to the root, which lets the contents of two different output folders
    /// be compared.
    /// </summary>
    private static Dictionary<string, byte[]> Files(string root) =>
        Directory.GetFiles(root, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(root, f), File.ReadAllBytes);
}
