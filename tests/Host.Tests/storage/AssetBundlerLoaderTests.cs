/*
 * Builds a bundle source over prepared content and checks what it loads, locates and reports. The
 * constructor makes a fresh world current, because loaded bundles are kept in that world's
 * catalogue, which the tests search for assets and empty again. Source wires a device profile, a
 * file manager and the loader together and initialises it. Tests that alter the built files first
 * copy them to a scratch folder and pass that folder to Source, so the shared fixture content
 * stays as it was. Failures are read from captured console messages, since the loader answers null
 * instead of raising.
 */
using pelk.qon.sdk;
using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Serialization;
using PetHost.Engine.Timing;
using PetHost.Host.Tests.Resources.Fixtures;
using static PetHost.Host.Tests.Resources.Fixtures.FixtureAssets;

namespace PetHost.Host.Tests.Storage;

/// <summary>The bundle source over built content: located through the build database, read from files, the package or a pack file.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class AssetBundlerLoaderTests : IDisposable
{
    /// <summary>
    /// The textures bundle stands first because the loading test expects the first console line to
    /// name it.
    /// </summary>
    private static readonly string[] AllBundles = [TexturesBundle, SpritesBundle, PetsBundle, UiBundle, TextsBundle, ScenesBundle];
    private readonly World world = new(new ManualClock(0.02));
    private readonly IDisposable current;
    private readonly string data = FixtureContent.NewScratchFolder();

    public AssetBundlerLoaderTests() => current = world.MakeCurrent();

    public static TheoryData<bool, DeviceProfileKind> Builds => new()
    {
        { false, DeviceProfileKind.Desktop },
        { false, DeviceProfileKind.Android },
        { true, DeviceProfileKind.Desktop },
        { true, DeviceProfileKind.Android },
    };

    /// <summary>
    /// Bundles are unloaded while their world is still alive and current; only then is the current
    /// scope released and the world disposed.
    /// </summary>
    public void Dispose()
    {
        BundleCatalog.For(world).UnloadAll(true);
        current.Dispose();
        world.Dispose();
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void Every_bundle_of_a_build_loads_whole_or_from_its_range_of_the_pack_file(bool packed, DeviceProfileKind kind)
    {
        var content = packed ? FixtureContent.Packed : FixtureContent.Plain;
        var source = Source(content, kind);
        // The capture starts after Source has initialised the loader, so Messages[0] is the line
        // of the first load.
        using var capture = new ConsoleCapture();

        foreach (var name in AllBundles)
        {
            var bundle = source.LoadBundle(name);
            Assert.Equal(name, bundle?.Name);
        }

        // The asset is looked up in the world's catalogue, not in a returned bundle, so this also
        // shows that loading registers the content there. A missing or wrongly typed asset gives
        // null and fails the comparison.
        Assert.Equal(TextContent, BundleCatalog.For(world).FindAsset(Text) is TextAsset text ? text.Text : null);
        Assert.Equal("LoadBundle:0 - " + TexturesBundle, capture.Messages[0].Text);
        // Emptying the catalogue makes the asynchronous round load from the files again instead of
        // meeting bundles that are still loaded.
        BundleCatalog.For(world).UnloadAll(true);

        // ToList starts all six requests before the first result is read. Left lazy, the query
        // would start and finish them one at a time.
        var requests = AllBundles.Select(name => (name, request: source.LoadBundleAsync(name)!)).ToList();
        Assert.All(requests, r => Assert.Equal(r.name, r.request.Bundle?.Name));
        Assert.NotNull(BundleCatalog.For(world).FindAsset(CatPrefab, typeof(ObjectTemplate)));
    }

    [Fact]
    public void A_bundle_in_the_download_area_is_preferred_and_one_in_neither_place_is_not_loaded()
    {
        var streaming = Path.Combine(data, "StreamingAssets");
        FixtureContent.Plain.CopyContentTo(Path.Combine(streaming, "bundles"));
        var source = Source(FixtureContent.Plain, DeviceProfileKind.Desktop, streaming);
        Directory.CreateDirectory(Path.Combine(data, "data", "download"));
        // The file is moved, not copied, so a successful load of the texts bundle can only have
        // come from the download area.
        File.Move(Path.Combine(streaming, "bundles", TextsBundle), Path.Combine(data, "data", "download", TextsBundle));
        using var capture = new ConsoleCapture();

        Assert.Equal(TexturesBundle, source.LoadBundle(TexturesBundle)?.Name);
        Assert.Equal(TextsBundle, source.LoadBundle(TextsBundle)?.Name);
        Assert.Null(source.LoadBundle("nowhere"));
        Assert.Null(source.LoadBundleAsync("nowhere"));

        // Before a load from the download area the bundles already loaded are listed.
        Assert.Contains(capture.Messages, m => m.Text == TexturesBundle + "\n");
        // The pets bundle was never loaded here, so its dependencies and the owner of the cat
        // prefab come from the build database alone.
        Assert.Equal([SpritesBundle, TexturesBundle], source.GetBundleDependencies(PetsBundle));
        Assert.Equal(PetsBundle, source.GetBundleName(CatPrefab));
    }

    [Fact]
    public void A_pack_range_beyond_the_pack_file_is_a_load_error_not_a_crash()
    {
        var streaming = Path.Combine(data, "StreamingAssets");
        FixtureContent.Packed.CopyContentTo(Path.Combine(streaming, "bundles"));
        var pack = Path.Combine(streaming, "bundles", PackFile);
        // Cuts the pack to ten bytes past its leading part while the build file keeps the old
        // ranges, so the range of the sprites bundle now runs past the end of the file.
        File.WriteAllBytes(pack, File.ReadAllBytes(pack)[..(PackLeadingBytes + 10)]);
        var source = Source(FixtureContent.Packed, DeviceProfileKind.Desktop, streaming);
        using var capture = new ConsoleCapture();

        Assert.Null(source.LoadBundle(SpritesBundle));
        Assert.Contains(capture.Messages, m => m.Text.StartsWith("Cannot open bundle 'sprites' in Initial", StringComparison.Ordinal));

        // The asynchronous load opens the pack on the loading thread: its request ends with none.
        var request = source.LoadBundleAsync(SpritesBundle);
        // A request is still returned, unlike for an unknown name, because the location is found
        // and only the reading fails. Bundle is read before the message is looked for, as the load
        // runs on another thread.
        Assert.NotNull(request);
        Assert.Null(request.Bundle);
        Assert.Contains(capture.Messages, m => m.Text.StartsWith("Cannot load bundle from 'sprites' in Initial: the range", StringComparison.Ordinal));
    }

    [Fact]
    public void A_malformed_build_file_makes_bundles_unlocatable_with_an_error_instead_of_raising()
    {
        var streaming = Path.Combine(data, "StreamingAssets");
        FixtureContent.Plain.CopyContentTo(Path.Combine(streaming, "bundles"));
        // The broken build file must be in place before Source, which initialises the loader.
        File.WriteAllText(Path.Combine(streaming, "bundles", BundleSolution.Settings.buildFileName), "texts\n@pack0/x/1\n");
        var source = Source(FixtureContent.Plain, DeviceProfileKind.Desktop, streaming);
        using var capture = new ConsoleCapture();

        Assert.Null(source.LoadBundle(TextsBundle));
        Assert.Null(source.LoadBundleAsync(TextsBundle));
        // Two messages are expected, one from the synchronous and one from the asynchronous
        // attempt: the second call reports the failure again instead of quietly returning null.
        Assert.Equal(2, capture.Messages.Count(m => m.Text.StartsWith("Cannot locate bundle 'texts': Build file", StringComparison.Ordinal)));
    }

    [Fact]
    public void After_a_reload_a_build_file_brought_into_the_download_area_answers_and_before_it_the_old_one_does()
    {
        var source = Source(FixtureContent.Plain, DeviceProfileKind.Desktop);
        using var capture = new ConsoleCapture();
        Assert.Equal(TextsBundle, source.GetBundleName(Text));

        var download = Path.Combine(data, "data", "download");
        Directory.CreateDirectory(download);
        // An unindented line names a bundle and the line indented by one space names an asset in
        // it, so this build file puts the text asset in a bundle called "added".
        File.WriteAllText(Path.Combine(download, "_build"), $"added\n {Text}\n\n");
        // The new file already exists at this point, yet the answer stays the same: the database
        // read earlier is kept until it is reloaded.
        Assert.Equal(TextsBundle, source.GetBundleName(Text));

        source.ReloadBuildDatabase();
        Assert.Equal("added", source.GetBundleName(Text));
    }

    /// <summary>
    /// Returns an initialised loader; mFileManager has to be set before Init. Without a streaming
    /// folder the fixture's own content is used. The data directory is the "data" folder inside the
    /// scratch folder, which puts the download area at data/download below it.
    /// </summary>
    private AssetBundlerLoader Source(FixtureContent content, DeviceProfileKind kind, string? streaming = null)
    {
        var profile = new DeviceProfile(new DeviceOptions
        {
            Profile = kind,
            PackagePath = content.Package,
            StreamingAssetsDirectory = streaming ?? content.StreamingAssets,
            DataDirectory = Path.Combine(data, "data"),
        });
        var source = new AssetBundlerLoader { mFileManager = new FileManager(profile) };
        source.Init();
        return source;
    }
}
