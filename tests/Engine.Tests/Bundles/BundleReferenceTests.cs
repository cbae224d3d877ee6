/*
 * Checks how sprites and materials stored in one bundle find their textures in another through the
 * shared catalog. Most tests first call LoadTextures, which loads a bundle holding one 8 by 4
 * atlas, then write a second bundle whose assets name that atlas by path. Expected rects, pivots
 * and borders are worked out from those 8 by 4 pixels, so changing the atlas size changes the
 * numbers in the tests. Malformed descriptions are rejected when they are added to the writer,
 * before any bundle exists.
 */
using System.Numerics;
using System.Text;
using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Tests.Bundles;

/// <summary>Sprites and materials name their textures by asset path, found through every loaded bundle.</summary>
public sealed class BundleReferenceTests
{
    private const string AtlasPath = "Assets/_Resource/UI/Atlas.png";

    private readonly BundleCatalog catalog = new();

    [Fact]
    public void Sprite_resolves_its_texture_from_a_dependency_bundle()
    {
        LoadTextures();
        var ui = new BundleWriter(BundleFixture.UniqueName("ui"));
        // The pivot is given as a fraction of the rect and read back in pixels: (0.5, 0) of 4 by 2
        // gives (2, 0). At 2 pixels per unit the same rect measures 4/2 by 2/2, hence bounds of
        // (2, 1, 0).
        ui.AddSprite("Assets/_Resource/UI/Coin.sprite", AtlasPath, new Rect(2, 0, 4, 2), new Vector2(0.5f, 0f), pixelsPerUnit: 2);
        // The lower-case path shows that references ignore case. With only a texture given, the
        // rest falls back to defaults: the full 8 by 4 rect, a centred pivot of (4, 2), 100 pixels
        // per unit and no border.
        ui.AddSpriteJson("Assets/_Resource/UI/Whole.sprite", Encoding.UTF8.GetBytes($"{{\"texture\": \"{AtlasPath.ToLowerInvariant()}\"}}"));
        var bundle = catalog.LoadFromStream(new MemoryStream(ui.ToArray()))!;

        var coin = bundle.LoadAsset<Sprite>("Assets/_Resource/UI/Coin.sprite")!;
        var whole = bundle.LoadAsset<Sprite>("Assets/_Resource/UI/Whole.sprite")!;

        Assert.Same(catalog.FindAsset(AtlasPath), coin.Texture);
        Assert.Equal(("Coin", new Rect(2, 0, 4, 2), new Vector2(2, 0), 2f), (coin.Name, coin.Rect, coin.Pivot, coin.PixelsPerUnit));
        Assert.Equal(new Vector3(2, 1, 0), coin.BoundsSize);
        Assert.Equal((new Rect(0, 0, 8, 4), new Vector2(4, 2), 100f), (whole.Rect, whole.Pivot, whole.PixelsPerUnit));
        Assert.Equal(Vector4.Zero, whole.Border);
    }

    [Fact]
    public void Sprite_description_gives_its_border_and_a_border_past_the_texture_fails_to_load()
    {
        LoadTextures();
        var ui = new BundleWriter(BundleFixture.UniqueName("sliced"));
        ui.AddSpriteJson("Assets/Panel.sprite", Encoding.UTF8.GetBytes($"{{\"texture\": \"{AtlasPath}\", \"border\": [1, 0, 2, 3]}}"));
        // The first and third values add up to 10, more than the atlas width of 8, whereas the
        // border above fits within 8 by 4. The writer accepts this description; the mistake shows
        // only on load, as null.
        ui.AddSpriteJson("Assets/Wide.sprite", Encoding.UTF8.GetBytes($"{{\"texture\": \"{AtlasPath}\", \"border\": [5, 0, 5, 0]}}"));
        var bundle = catalog.LoadFromStream(new MemoryStream(ui.ToArray()))!;

        Assert.Equal(new Vector4(1, 0, 2, 3), bundle.LoadAsset<Sprite>("Assets/Panel.sprite")!.Border);
        Assert.Null(bundle.LoadAsset<Sprite>("Assets/Wide.sprite"));
    }

    [Fact]
    public void Sprite_whose_texture_bundle_is_not_loaded_has_no_texture()
    {
        var ui = new BundleWriter(BundleFixture.UniqueName("lonely"));
        ui.AddSprite("Assets/Coin.sprite", AtlasPath, new Rect(0, 0, 1, 1), Vector2.Zero);

        var coin = catalog.LoadFromStream(new MemoryStream(ui.ToArray()))!.LoadAsset<Sprite>("Assets/Coin.sprite");

        // A missing dependency does not fail the sprite: it loads with a null Texture, so code
        // that draws it must allow for that.
        Assert.NotNull(coin);
        Assert.Null(coin.Texture);
    }

    [Fact]
    public void Material_description_gives_shader_values_and_textures()
    {
        LoadTextures();
        var writer = new BundleWriter(BundleFixture.UniqueName("materials"));
        // Doubled dollar signs make single braces literal JSON and reserve double braces for the
        // path. The trailing comma after the textures block is tolerated by the parser.
        writer.AddMaterialJson("Assets/Materials/Cull.mat", Encoding.UTF8.GetBytes($$"""
            {
              "shader": "UI/CullRect",
              "color": [1, 0.5, 0, 1],
              "floats": { "_OriWigth": 100, "_OriHigh": 50 },
              "vectors": { "_CullRect": [0, 0, 0.5, 1] },
              "textures": { "_MainTex": "{{AtlasPath}}" },
            }
            """));

        var material = catalog.LoadFromStream(new MemoryStream(writer.ToArray()))!.LoadAsset<Material>("Assets/Materials/Cull.mat")!;

        Assert.Equal(("Cull", "UI/CullRect"), (material.Name, material.ShaderName));
        Assert.Equal(new Color(1, 0.5f, 0, 1), material.Color);
        // A float the material does not have reads as 0 rather than throwing.
        Assert.Equal((100f, 50f, 0f), (material.GetFloat("_OriWigth"), material.GetFloat("_OriHigh"), material.GetFloat("_Missing")));
        Assert.Equal(new Vector4(0, 0, 0.5f, 1), material.GetVector("_CullRect"));
        // MainTexture is the entry named _MainTex, resolved to the same instance the catalog hands
        // out.
        Assert.Same(catalog.FindAsset(AtlasPath), material.MainTexture);
        Assert.True(material.HasProperty("_CullRect"));
    }

    /// <summary>
    /// The rows cover a missing shader, a value of the wrong type, a vector with two numbers, a
    /// root that is no object, and JSON cut off halfway. A bad property is named by its section and
    /// key, such as "floats._A".
    /// </summary>
    [Theory]
    [InlineData("{\"floats\": {}}", "\"shader\"")]
    [InlineData("{\"shader\": \"S\", \"floats\": {\"_A\": \"x\"}}", "\"floats._A\"")]
    [InlineData("{\"shader\": \"S\", \"vectors\": {\"_V\": [1, 2]}}", "\"vectors._V\"")]
    [InlineData("[1, 2]", "JSON object")]
    [InlineData("{\"shader\": ", "Material 'Assets/Bad.mat'")]
    public void Malformed_material_is_refused_naming_the_asset_and_property(string json, string expected)
    {
        var writer = new BundleWriter("bad");

        var error = Assert.Throws<InvalidDataException>(() => writer.AddMaterialJson("Assets/Bad.mat", Encoding.UTF8.GetBytes(json)));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.Contains("Assets/Bad.mat", error.Message, StringComparison.Ordinal);
        // The refused material leaves no entry, so the writer remains as it was before the call.
        Assert.Equal(0, writer.Count);
    }

    private void LoadTextures()
    {
        var textures = new BundleWriter(BundleFixture.UniqueName("textures"));
        textures.AddTexture(AtlasPath, new Texture2D(8, 4));
        catalog.LoadFromStream(new MemoryStream(textures.ToArray()));
    }
}
