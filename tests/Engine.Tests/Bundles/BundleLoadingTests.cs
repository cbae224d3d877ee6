/*
 * Exercises the round trip from BundleWriter bytes to loaded assets, and the rules a BundleCatalog
 * keeps about names, streams, files and asset lifetime. xUnit builds a new instance for each test
 * case, so each starts with an empty catalog and folder, and Dispose clears both. Tests load
 * either from a file written by the fixture or from bytes in memory. Where stream ownership
 * matters, the bytes are wrapped in a WindowStream, whose IsDisposed shows whether the bundle
 * closed it. Error capture begins just before the call expected to fail, so errors from setup stay
 * out of it.
 */
using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Tests.Assets;

namespace PetHost.Engine.Tests.Bundles;

public sealed class BundleLoadingTests : IDisposable
{
    private readonly BundleFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void File_bundle_loads_each_kind_by_path()
    {
        var name = BundleFixture.UniqueName("sample");
        var bundle = fixture.Catalog.LoadFromFile(fixture.Write(BundleFixture.Sample(name)));

        Assert.NotNull(bundle);
        Assert.Equal(name, bundle.Name);
        // Paths come back with the casing and in the order they were added by Sample.
        Assert.Equal([BundleFixture.ConfigPath, BundleFixture.IconPath, BundleFixture.SoundPath], bundle.AssetPaths);
        var config = bundle.LoadAsset<TextAsset>(BundleFixture.ConfigPath);
        Assert.Equal(("BuildConfig", "{\"appVer\":\"1.0\",\"resVer\":\"1.0.3\"}"), (config?.Name, config?.Text));
        var icon = bundle.LoadAsset<Texture2D>(BundleFixture.IconPath);
        // Sample fills the whole pixel buffer with 200, so any index would do; asset names are the
        // file name without folder or extension.
        Assert.Equal(("Icon", 2, 2, (byte)200), (icon?.Name, icon?.Width, icon?.Height, icon?.PixelData[5]));
        var beep = bundle.LoadAsset<AudioClip>(BundleFixture.SoundPath);
        Assert.Equal(("Beep", 4, 8000), (beep?.Name, beep?.Samples, beep?.Frequency));
    }

    [Fact]
    public void Bundle_reads_through_a_window_on_a_bigger_file()
    {
        var name = BundleFixture.UniqueName("window");
        var bytes = BundleFixture.Sample(name).ToArray();
        // The bundle sits at offset 1000 with 500 zero bytes after it. Reads that took positions
        // from the package's start, or the length from its end, would meet padding instead of
        // bundle data.
        var package = new MemoryStream([.. new byte[1000], .. bytes, .. new byte[500]]);
        var window = new WindowStream(package, 1000, bytes.Length);

        var bundle = fixture.Catalog.LoadFromStream(window);

        Assert.Equal(name, bundle?.Name);
        Assert.Equal(4, bundle?.LoadAsset<AudioClip>(BundleFixture.SoundPath)?.Samples);
        bundle!.Unload(unloadAllLoadedObjects: false);
        // The bundle owns the stream it was given: unloading closes it even when the loaded
        // objects are kept.
        Assert.True(window.IsDisposed);
    }

    /// <summary>
    /// A null filter or any base type of Texture2D lets the icon through, while an unrelated asset
    /// type gives null. Paths match regardless of case and slash direction but must be complete, so
    /// "Icon.png" alone finds nothing.
    /// </summary>
    [Theory]
    [InlineData(BundleFixture.IconPath, null, typeof(Texture2D))]
    [InlineData(BundleFixture.IconPath, typeof(object), typeof(Texture2D))]
    [InlineData(BundleFixture.IconPath, typeof(Asset), typeof(Texture2D))]
    [InlineData(BundleFixture.IconPath, typeof(EngineObject), typeof(Texture2D))]
    [InlineData(BundleFixture.IconPath, typeof(Texture2D), typeof(Texture2D))]
    [InlineData(BundleFixture.IconPath, typeof(TextAsset), null)]
    [InlineData("assets/_resource/ui/icon.png", typeof(Texture2D), typeof(Texture2D))]
    [InlineData("Assets\\_Resource\\UI\\Icon.png", null, typeof(Texture2D))]
    [InlineData("Assets/_Resource/UI/Missing.png", null, null)]
    [InlineData("Icon.png", null, null)]
    public void Asset_lookup_matches_path_and_type_filter(string path, Type? filter, Type? expected)
    {
        var bundle = fixture.Catalog.LoadFromStream(new MemoryStream(BundleFixture.Sample(BundleFixture.UniqueName("types")).ToArray()))!;

        Assert.Equal(expected, bundle.LoadAsset(path, filter)?.GetType());
        // Contains looks at the path only. The TextAsset row therefore expects true although its
        // load gives null, while the two rows with unknown paths expect false.
        Assert.Equal(expected is not null || filter == typeof(TextAsset), bundle.Contains(path));
    }

    [Fact]
    public void Load_all_filters_by_type_and_repeated_loads_give_the_same_asset()
    {
        var bundle = fixture.Catalog.LoadFromStream(new MemoryStream(BundleFixture.Sample(BundleFixture.UniqueName("all")).ToArray()))!;

        Assert.Equal(3, bundle.LoadAllAssets().Length);
        Assert.Equal(3, bundle.LoadAllAssets(typeof(Asset)).Length);
        var textures = bundle.LoadAllAssets(typeof(Texture2D));
        // Single both checks that one texture came back and returns it, so this also shows that
        // loading by type and by path share one cached instance.
        Assert.Same(Assert.Single(textures), bundle.LoadAsset(BundleFixture.IconPath));

        // An asset destroyed on its own loads afresh.
        EngineObject.Destroy(textures[0]);
        var again = bundle.LoadAsset<Texture2D>(BundleFixture.IconPath);
        // The old reference still points at the destroyed object, so a different instance proves
        // that the cache does not hand out dead assets.
        Assert.NotSame(textures[0], again);
        Assert.True(again!.IsAlive);
        Assert.Equal(2, again.Width);
    }

    [Fact]
    public void A_second_bundle_of_a_loaded_name_is_refused_and_its_stream_closed()
    {
        var name = BundleFixture.UniqueName("twice");
        var bytes = BundleFixture.Sample(name).ToArray();
        var first = fixture.Catalog.LoadFromStream(new MemoryStream(bytes));
        // The window spans the whole array and is used here for its IsDisposed flag.
        var secondStream = new WindowStream(new MemoryStream(bytes), 0, bytes.Length);
        using var log = new ErrorLogCapture();

        var second = fixture.Catalog.LoadFromStream(secondStream);

        Assert.NotNull(first);
        Assert.Null(second);
        // The catalog takes over the stream even when it refuses the bundle, so a caller has
        // nothing left to close.
        Assert.True(secondStream.IsDisposed);
        Assert.Contains(log.Errors, e => e.Contains(name, StringComparison.Ordinal) && e.Contains("already loaded", StringComparison.Ordinal));
        // The refused bundle neither replaces the first nor adds a second entry.
        Assert.Equal(1, fixture.Catalog.LoadedBundleNames.Count(n => n == name));
    }

    [Fact]
    public void Unloading_with_objects_destroys_them_and_without_keeps_them()
    {
        var keepName = BundleFixture.UniqueName("keep");
        var dropName = BundleFixture.UniqueName("drop");
        var keep = fixture.Catalog.LoadFromFile(fixture.Write(BundleFixture.Sample(keepName)))!;
        var drop = fixture.Catalog.LoadFromFile(fixture.Write(BundleFixture.Sample(dropName)))!;
        var kept = keep.LoadAsset<Texture2D>(BundleFixture.IconPath)!;
        var dropped = drop.LoadAsset<Texture2D>(BundleFixture.IconPath)!;
        // Names are listed in load order, which is also the order FindAsset searches.
        Assert.Equal([keepName, dropName], fixture.Catalog.LoadedBundleNames);

        // The two bundles hold the same assets, so the flag alone accounts for the different fate
        // of their icons.
        keep.Unload(unloadAllLoadedObjects: false);
        drop.Unload(unloadAllLoadedObjects: true);

        Assert.Empty(fixture.Catalog.LoadedBundleNames);
        Assert.False(keep.IsLoaded);
        Assert.True(kept.IsAlive);
        Assert.Equal(2, kept.Width);
        Assert.False(dropped.IsAlive);
        using var log = new ErrorLogCapture();
        // Loading from an unloaded bundle gives null and logs an error with the bundle's name
        // instead of throwing, even though the icon it once loaded is still alive.
        Assert.Null(keep.LoadAsset(BundleFixture.IconPath));
        Assert.Contains(log.Errors, e => e.Contains(keepName, StringComparison.Ordinal));
    }

    [Fact]
    public void Disposing_a_bundle_unloads_it_and_closes_its_stream_but_keeps_its_assets()
    {
        var name = BundleFixture.UniqueName("disposed");
        var bytes = BundleFixture.Sample(name).ToArray();
        var stream = new WindowStream(new MemoryStream(bytes), 0, bytes.Length);
        var bundle = fixture.Catalog.LoadFromStream(stream)!;
        var icon = bundle.LoadAsset<Texture2D>(BundleFixture.IconPath)!;

        // Dispose behaves like Unload with false: the bundle leaves the catalog and its stream
        // closes, but assets already handed out stay usable.
        bundle.Dispose();

        Assert.False(bundle.IsLoaded);
        Assert.True(stream.IsDisposed);
        Assert.DoesNotContain(name, fixture.Catalog.LoadedBundleNames);
        Assert.True(icon.IsAlive);
        Assert.Equal(2, icon.Width);
    }

    [Fact]
    public void An_unloaded_bundle_loads_again_and_its_file_is_released()
    {
        var name = BundleFixture.UniqueName("again");
        // Write uses the bundle name as the file name, so the second Write below overwrites this
        // same path.
        var path = fixture.Write(BundleFixture.Sample(name));
        fixture.Catalog.LoadFromFile(path)!.Unload(unloadAllLoadedObjects: true);

        // The closed file can be replaced, as an update does, and the new bundle loads under the same name.
        fixture.Write(BundleFixture.Sample(name));
        var again = fixture.Catalog.LoadFromFile(path);

        Assert.Equal(name, again?.Name);
        Assert.NotNull(again?.LoadAsset(BundleFixture.ConfigPath));
    }

    [Fact]
    public void Unload_all_unloads_every_bundle()
    {
        // ToList is needed because the sequence is enumerated twice. A lazy Select would build new
        // streams for the final check, and those would never have been loaded or closed.
        var streams = Enumerable.Range(0, 3).Select(i =>
        {
            var bytes = BundleFixture.Sample(BundleFixture.UniqueName("all" + i)).ToArray();
            return new WindowStream(new MemoryStream(bytes), 0, bytes.Length);
        }).ToList();
        streams.ForEach(s => fixture.Catalog.LoadFromStream(s));

        fixture.Catalog.UnloadAll(unloadAllLoadedObjects: false);

        Assert.Empty(fixture.Catalog.LoadedBundles);
        Assert.All(streams, s => Assert.True(s.IsDisposed));
    }

    [Fact]
    public void Missing_file_answers_none_with_an_error()
    {
        var path = Path.Combine(fixture.Folder, "nowhere.bundle");
        using var log = new ErrorLogCapture();

        // A missing file is reported through the log and a null result, not an exception, so
        // callers must check for null.
        Assert.Null(fixture.Catalog.LoadFromFile(path));
        Assert.Contains(log.Errors, e => e.Contains("nowhere.bundle", StringComparison.Ordinal));
    }

    [Fact]
    public void References_resolve_by_path_in_the_preferred_bundle_first_then_in_load_order()
    {
        var a = new BundleWriter(BundleFixture.UniqueName("a"));
        a.AddText("Assets/shared.txt", "from a");
        a.AddText("Assets/only-a.txt", "only a");
        var b = new BundleWriter(BundleFixture.UniqueName("b"));
        b.AddText("Assets/shared.txt", "from b");
        var catalog = fixture.Catalog;
        catalog.LoadFromStream(new MemoryStream(a.ToArray()));
        var bundleB = catalog.LoadFromStream(new MemoryStream(b.ToArray()));

        // With no preferred bundle the search follows load order, and bundle a was loaded first.
        Assert.Equal("from a", (catalog.FindAsset("Assets/shared.txt") as TextAsset)?.Text);
        Assert.Equal("from b", (catalog.FindAsset("Assets/shared.txt", typeof(TextAsset), bundleB) as TextAsset)?.Text);
        // The preferred bundle lacks this path, so the search goes on to the others; case is
        // ignored here too.
        Assert.Equal("only a", (catalog.FindAsset("assets/ONLY-A.txt", null, bundleB) as TextAsset)?.Text);
        // Both bundles have the path but only as text, so the type filter rules out both.
        Assert.Null(catalog.FindAsset("Assets/shared.txt", typeof(Texture2D)));
    }

    [Fact]
    public void Unused_assets_are_let_go_and_load_anew()
    {
        var bundle = fixture.Catalog.LoadFromStream(new MemoryStream(BundleFixture.Sample(BundleFixture.UniqueName("unused")).ToArray()))!;
        var held = bundle.LoadAsset(BundleFixture.ConfigPath);
        // The icon is loaded in a separate method that returns only a weak reference, so no local
        // here keeps it alive. The config stays in use through held, which is read again after the
        // release.
        var droppedIdentity = LoadAndDrop(bundle);

        var released = fixture.Catalog.UnloadUnusedAssets();

        // Only a lower bound is checked; the weak reference below shows that the icon itself was
        // among those released.
        Assert.True(released >= 1);
        Assert.Same(held, bundle.LoadAsset(BundleFixture.ConfigPath));
        Assert.False(droppedIdentity.IsAlive);
        Assert.NotNull(bundle.LoadAsset(BundleFixture.IconPath));
    }

    [Fact]
    public void Writer_refuses_duplicate_paths_ignoring_case_and_slashes()
    {
        var writer = new BundleWriter("dup");
        writer.AddText("Assets/A.txt", "one");

        // The first path differs from this one only in case and slash direction, so both normalise
        // to the same key.
        Assert.Throws<ArgumentException>(() => writer.AddText("assets\\a.TXT", "two"));
        // Three bytes are no image: the writer checks the content when it is added, so a bad file
        // fails at build time, with its path in the message, and not on load.
        var error = Assert.Throws<InvalidDataException>(() => writer.AddTexture("Assets/broken.png", [1, 2, 3]));
        Assert.Contains("Assets/broken.png", error.Message, StringComparison.Ordinal);
        // Neither failed call left an entry behind; only the first text counts.
        Assert.Equal(1, writer.Count);
    }

    [Theory]
    [InlineData("in order")]
    [InlineData("reversed")]
    [InlineData("shuffled")]
    public void Payloads_of_every_size_read_back_exactly_in_any_order(string order)
    {
        // Small neighbours are read in blocks and big ones directly: sizes straddle both and the block edges.
        var random = new Random(7);
        var writer = new BundleWriter(BundleFixture.UniqueName("sizes"));
        var payloads = new List<(string Path, byte[] Bytes)>();
        // Zero covers an empty payload. The sizes 4096 and 3000 occur twice with different random
        // content, so handing back the wrong neighbour of equal length would still be noticed.
        foreach (var size in new[] { 0, 1, 4096, 30_000, 40_000, 65_536, 100_000, 4096, 7, 64_000, 3000, 3000 })
        {
            var bytes = new byte[size];
            random.NextBytes(bytes);
            // The running count makes each path unique even where sizes repeat.
            var path = $"Assets/p{payloads.Count}.bytes";
            writer.AddText(path, bytes);
            payloads.Add((path, bytes));
        }

        var bundle = fixture.Catalog.LoadFromStream(new MemoryStream(writer.ToArray()))!;
        // The shuffle draws from the same seeded generator after the payloads are filled, so a
        // failing order comes back on the next run.
        var sequence = order switch
        {
            "in order" => payloads,
            "reversed" => Enumerable.Reverse(payloads).ToList(),
            _ => [.. payloads.OrderBy(_ => random.Next())],
        };

        foreach (var (path, bytes) in sequence)
        {
            // Raw bytes are compared, since random data is not valid text and would not survive
            // decoding.
            Assert.Equal(bytes, bundle.LoadAsset<TextAsset>(path)?.Bytes);
        }
    }

    [Fact]
    public void Same_input_writes_the_same_bytes()
    {
        // A fixed name is used because UniqueName would differ between the two calls. Two separate
        // writers must agree byte for byte, so nothing that varies per run may enter the format.
        Assert.Equal(BundleFixture.Sample("same").ToArray(), BundleFixture.Sample("same").ToArray());
    }

    /// <summary>
    /// Inlining could leave the loaded icon in a register or stack slot of the caller, which would
    /// keep it reachable and make the release test fail at random.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference LoadAndDrop(Bundle bundle) => new(bundle.LoadAsset(BundleFixture.IconPath));
}
