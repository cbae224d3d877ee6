/*
 * Builds a fixture game holding SVG files and reads the finished bundles back through the catalog,
 * to check the size, pixels and sprite that each drawing ends up with. Faulty drawings must
 * instead stop the build with an error naming the file. Files have to be written before the build
 * runs, and bundles are loaded from the same output folder the build was given.
 */
using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Timing;

namespace PetHost.ContentBuild.Tests;

/// <summary>SVG art ships as the PNG rendered from it, with a sprite unless the game gives its own.</summary>
public sealed class SvgArtTests : IDisposable
{
    /// <summary>
    /// With no width or height, just a 36-unit view box, the drawing states no pixel size and is
    /// expected to come out 128 wide.
    /// </summary>
    private const string ViewBoxOnly = """<svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 36 36"><circle cx="18" cy="18" r="16" fill="#f80"/></svg>""";
    private const string Sized = """<svg xmlns="http://www.w3.org/2000/svg" width="96" height="48"><rect width="96" height="48" rx="12" fill="#fff"/></svg>""";
    private readonly GameFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    [Fact]
    public void An_icon_renders_128_wide_a_sized_shape_at_its_size_and_a_sprite_beside_it_is_kept()
    {
        fixture.Write("Assets/_Resource/Icons/dot.svg", ViewBoxOnly);
        fixture.Write("Assets/_Resource/Shapes/Pill.svg", Sized);
        // This sprite has the name a generated one would take, so the build has to leave it alone.
        fixture.Write("Assets/_Resource/Shapes/Pill.sprite", """{"texture": "Assets/_Resource/Shapes/Pill.png", "border": [20, 20, 20, 20]}""");
        fixture.Build(fixture.Out());

        using var world = new World(new ManualClock());
        var catalog = BundleCatalog.For(world);
        var icons = catalog.LoadFromFile(Path.Combine(fixture.Out(), "StreamingAssets", "bundles", "icons"))!;
        var shapes = catalog.LoadFromFile(Path.Combine(fixture.Out(), "StreamingAssets", "bundles", "shapes"))!;
        var dot = icons.LoadAsset<Sprite>("Assets/_Resource/Icons/dot.sprite")!;
        Assert.Equal((128, 128), (dot.Texture!.Width, dot.Texture.Height));
        Assert.Equal(new Engine.Mathematics.Rect(0, 0, 128, 128), dot.Rect);
        // At 128 / 36, about 3.6 pixels a unit, pixel (1, 1) lies some 25 units from the centre,
        // well outside the radius of 16.
        Assert.True(dot.Texture.GetPixel(64, 64).A > 0.9f && dot.Texture.GetPixel(1, 1).A < 0.1f, "the disc is drawn, the corners are clear");
        Assert.Null(icons.LoadAsset<TextAsset>("Assets/_Resource/Icons/dot.svg"));

        var pill = shapes.LoadAsset<Sprite>("Assets/_Resource/Shapes/Pill.sprite")!;
        Assert.Equal((96, 48), (pill.Texture!.Width, pill.Texture.Height));
        // The border of 20 is written in the fixture's own sprite, so finding it here shows that
        // the file was not replaced.
        Assert.Equal(new System.Numerics.Vector4(20, 20, 20, 20), pill.Border);
        catalog.UnloadAll(unloadAllLoadedObjects: true);
    }

    /// <summary>
    /// The cases fail at different depths: a malformed tag, a document cut off inside a tag,
    /// well-formed markup with the wrong root, and a valid SVG whose zero size leaves nothing to
    /// render.
    /// </summary>
    [Theory]
    [InlineData("<svg <rect/>", "not well-formed")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><rect", "XML parse error")]
    [InlineData("<html></html>", "<html>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"0\" height=\"0\"></svg>", "rsvg-convert could not render it")]
    public void Faulty_art_fails_naming_the_file(string content, string detail)
    {
        fixture.Write("Assets/_Resource/Icons/bad.svg", content);

        var error = Assert.Throws<ContentBuildException>(() => fixture.Build(fixture.Out()));
        Assert.Contains("bad.svg", error.Message, StringComparison.Ordinal);
        Assert.Contains(detail, error.Message, StringComparison.Ordinal);
    }
}
