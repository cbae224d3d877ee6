/*
 * Checks the built fixture content from three sides: the bundle dependencies in the build
 * database, the byte ranges of bundles in the pack file, and the package against the loose content
 * files. The database tests copy the content into a FolderFileSystem of their own and open a
 * BuildDatabase on it, while the others read the shared build directly. Tests that take a flag run
 * on both the plain and the packed build.
 */
using BundleSolutionSDK;
using BundleSolutionSDK.Android;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Timing;
using PetHost.Host.Tests.Update;

namespace PetHost.Host.Tests.Resources.Fixtures;

/// <summary>The fixture's builds hold what the resource tests rely on.</summary>
public sealed class FixtureContentTests
{
    public static TheoryData<bool> Builds => new() { false, true };

    /// <summary>
    /// The first use of either build in the process runs the content builder; later uses get the
    /// same result.
    /// </summary>
    private static FixtureContent Of(bool packed) => packed ? FixtureContent.Packed : FixtureContent.Plain;

    [Theory]
    [MemberData(nameof(Builds))]
    public void BuildDatabaseKnowsTheSharedDependencies(bool packed)
    {
        using var files = new FolderFileSystem();
        Of(packed).CopyContentTo(Path.Combine(files.Root, Location.Initial.ToString()));
        var database = new BuildDatabase(files);

        Assert.Equal(FixtureAssets.PetsBundle, database.GetBundleName(FixtureAssets.CatPrefab));
        Assert.Equal([FixtureAssets.SpritesBundle, FixtureAssets.TexturesBundle], database.GetBundleDependencies(FixtureAssets.PetsBundle, true));
        // This bundle refers directly to "sprites" only; "textures" comes in through "sprites", so
        // the result includes indirect dependencies. The order is compared too.
        Assert.Equal([FixtureAssets.SpritesBundle, FixtureAssets.TexturesBundle], database.GetBundleDependencies(FixtureAssets.UiBundle, true));
        Assert.Equal([FixtureAssets.SpritesBundle, FixtureAssets.TexturesBundle], database.GetBundleDependencies(FixtureAssets.ScenesBundle, true));
        Assert.Empty(database.GetBundleDependencies(FixtureAssets.TextsBundle, true));
    }

    [Fact]
    public void PackedBundlesLoadFromTheirByteRangeOfThePackFile()
    {
        using var files = new FolderFileSystem();
        var content = FixtureContent.Packed;
        content.CopyContentTo(Path.Combine(files.Root, Location.Initial.ToString()));
        var database = new BuildDatabase(files);
        var pack = File.ReadAllBytes(content.ContentFile(FixtureAssets.PackFile));
        using var world = new World(new ManualClock(0.02));
        using var current = world.MakeCurrent();

        foreach (var bundle in FixtureAssets.PackedBundles)
        {
            // With no file of its own, the bundle can come only from the pack file.
            Assert.False(File.Exists(content.ContentFile(bundle)));
            Assert.True(database.LocateBundle(bundle, out var location, out var fileName, out var offset, out var size));
            Assert.Equal((Location.Initial, FixtureAssets.PackFile), (location, fileName));
            // The pack file starts with 64 filler bytes, so a smaller offset would point into the
            // filler.
            Assert.True(offset >= FixtureAssets.PackLeadingBytes);
            // The stream covers just the bundle's range, so the loader sees the bundle's first
            // byte at position 0. The name check below catches a range that belongs to the other
            // bundle.
            var loaded = BundleCatalog.For(world).LoadFromStream(new MemoryStream(pack, (int)offset, (int)size));
            Assert.NotNull(loaded);
            Assert.Equal(bundle, loaded.Name);
        }
    }

    [Theory]
    [MemberData(nameof(Builds))]
    public void PackageHoldsTheSameContentFilesStored(bool packed)
    {
        var content = Of(packed);
        var package = new APKFileSystem("bundles", content.Package);

        foreach (var file in Directory.GetFiles(content.Content))
        {
            var name = Path.GetFileName(file);
            using var stream = package.OpenRead(name);
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            Assert.Equal(File.ReadAllBytes(file), copy.ToArray());
        }

        // The loop shows that each content file is in the package with equal bytes; equal counts
        // then rule out extra files there.
        Assert.Equal(Directory.GetFiles(content.Content).Length, package.GetFiles().Length);
    }
}
