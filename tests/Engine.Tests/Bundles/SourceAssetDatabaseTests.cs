/*
 * Covers loading assets straight from a folder of source files, where the extension decides the
 * kind and references resolve through the same folder. The constructor lays out a small project on
 * disk, and each test builds its own SourceAssetDatabase over it. Tests of reloading save over a
 * file with Write and then call Reload with its path, which returns the paths of the assets that
 * were forgotten and must be loaded again. Optional callbacks let the database render SVG files or
 * supply generated assets that have no file.
 */
using System.Text;
using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;
using PetHost.Engine.Serialization;
using PetHost.Engine.Tests.Assets;
using PetHost.Engine.Tests.Serialization;

namespace PetHost.Engine.Tests.Bundles;

public sealed class SourceAssetDatabaseTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "pethost-source-" + Guid.NewGuid().ToString("N"));
    private readonly TestWorld world = new();

    public SourceAssetDatabaseTests()
    {
        Write("Assets/_Resource/Config/BuildConfig.txt", "{\"appVer\":\"1.0\"}");
        Write("Assets/_Resource/UI/Icon.png", new Texture2D(4, 2).EncodeToPng());
        Write("Assets/_Resource/UI/Icon.sprite", "{\"texture\": \"Assets/_Resource/UI/Icon.png\", \"rect\": [0, 0, 2, 2]}");
        // The icon is named in lower case, so resolving it also depends on references ignoring
        // case.
        Write("Assets/_Resource/Panel/Probe.prefab", "{\"name\": \"Probe\", \"components\": [{\"type\": \"TemplateProbe\", \"fields\": {\"Icon\": {\"asset\": \"assets/_resource/ui/icon.png\"}}}]}");
        Write("Assets/_Resource/UI/Broken.png", "not an image");
        // This file lies beside the folder, not in it. Its name carries the folder's unique part
        // so that parallel runs do not collide, and Dispose has to delete it separately.
        File.WriteAllText(Path.Combine(Path.GetTempPath(), "outside-" + Path.GetFileName(folder) + ".txt"), "secret");
    }

    public void Dispose()
    {
        world.Dispose();
        Directory.Delete(folder, recursive: true);
        File.Delete(Path.Combine(Path.GetTempPath(), "outside-" + Path.GetFileName(folder) + ".txt"));
    }

    [Fact]
    public void Files_load_as_the_kind_of_their_extension_with_references_through_the_folder()
    {
        var database = new SourceAssetDatabase(folder);

        Assert.Equal("{\"appVer\":\"1.0\"}", database.LoadAsset<TextAsset>("Assets/_Resource/Config/BuildConfig.txt")?.Text);
        var icon = database.LoadAsset<Texture2D>("assets\\_resource\\ui\\ICON.png");
        Assert.Equal((4, 2, "Icon"), (icon?.Width, icon?.Height, icon?.Name));
        // The sprite's reference and the direct load go through one cache, so both give the same
        // texture; the prefab below relies on this too.
        Assert.Same(icon, database.LoadAsset<Sprite>("Assets/_Resource/UI/Icon.sprite")?.Texture);
        var panel = database.LoadAsset<ObjectTemplate>("assets/_resource/panel/probe.prefab")!.Instantiate();
        Assert.Same(icon, panel.GetComponent<TemplateProbe>()!.Icon);
        // The file exists but is text, so asking for a texture gives null.
        Assert.Null(database.LoadAsset<Texture2D>("Assets/_Resource/Config/BuildConfig.txt"));
    }

    [Fact]
    public void A_changed_image_is_reloaded_into_the_same_texture_and_other_changed_assets_load_anew()
    {
        var database = new SourceAssetDatabase(folder);
        var icon = database.LoadAsset<Texture2D>("Assets/_Resource/UI/Icon.png")!;
        var config = database.LoadAsset<TextAsset>("Assets/_Resource/Config/BuildConfig.txt")!;
        // The counter is taken before the reload, so a later difference shows that the pixels were
        // changed in place.
        var uploads = icon.UpdateCount;

        Write("Assets/_Resource/UI/Icon.png", new Texture2D(8, 3).EncodeToPng());
        Write("Assets/_Resource/Config/BuildConfig.txt", "{\"appVer\":\"2.0\"}");
        // An image keeps its object and takes the new size, 8 by 3 instead of 4 by 2, so holders
        // of the texture see the change. The text asset is forgotten instead: the old object stays
        // as it was and the next load makes another.
        database.Reload("Assets/_Resource/UI/Icon.png");
        database.Reload("assets/_resource/config/buildconfig.txt");

        Assert.Same(icon, database.LoadAsset<Texture2D>("Assets/_Resource/UI/Icon.png"));
        Assert.Equal((8, 3), (icon.Width, icon.Height));
        Assert.NotEqual(uploads, icon.UpdateCount);
        var reread = database.LoadAsset<TextAsset>("Assets/_Resource/Config/BuildConfig.txt")!;
        Assert.NotSame(config, reread);
        Assert.Equal("{\"appVer\":\"2.0\"}", reread.Text);
    }

    [Fact]
    public void A_reload_names_the_loaded_prefabs_made_from_a_forgotten_asset_and_a_broken_save_gives_its_reason_unlogged()
    {
        var made = new Texture2D(2, 2);
        // The lambda captures the variable, not its value, so assigning made further down changes
        // what the database is given on the next request.
        var database = new SourceAssetDatabase(folder, generated: (path, _) => path == "Assets/Gen/Made.png" ? made : null);
        Write("Assets/_Resource/Panel/Made.prefab", "{\"name\": \"Made\", \"components\": [{\"type\": \"TemplateProbe\", \"fields\": {\"Icon\": {\"asset\": \"Assets/Gen/Made.png\"}}}]}");
        var probe = database.LoadAsset<ObjectTemplate>("Assets/_Resource/Panel/Probe.prefab")!;
        var madeProbe = database.LoadAsset<ObjectTemplate>("Assets/_Resource/Panel/Made.prefab")!;
        Assert.Same(made, madeProbe.Instantiate().GetComponent<TemplateProbe>()!.Icon);

        // New pixels go into the texture the prefab already holds: nothing made from it is stale.
        Write("Assets/_Resource/UI/Icon.png", new Texture2D(8, 3).EncodeToPng());
        Assert.Empty(database.Reload("Assets/_Resource/UI/Icon.png"));
        Assert.Same(probe, database.LoadAsset<ObjectTemplate>("Assets/_Resource/Panel/Probe.prefab"));

        made = new Texture2D(3, 3);
        // A generated asset cannot be refreshed in place, so it is forgotten together with the
        // loaded prefab that refers to it; the asset itself comes first in the list.
        Assert.Equal(["Assets/Gen/Made.png", "Assets/_Resource/Panel/Made.prefab"], database.Reload("Assets/Gen/Made.png"));
        var remade = database.LoadAsset<ObjectTemplate>("Assets/_Resource/Panel/Made.prefab")!;
        Assert.NotSame(madeProbe, remade);
        Assert.Same(made, remade.Instantiate().GetComponent<TemplateProbe>()!.Icon);
        // The config was never loaded through this database, and its reload names nothing.
        Assert.Empty(database.Reload("Assets/_Resource/Config/BuildConfig.txt"));

        using var log = new ErrorLogCapture();
        Write("Assets/_Resource/Panel/Made.prefab", "{\"name\": ");
        // Reload reports the prefab as forgotten without complaining about its cut-off JSON. The
        // error appears on the next load, where TryLoadAsset hands it to the caller instead of
        // writing it to the log.
        Assert.Equal(["Assets/_Resource/Panel/Made.prefab"], database.Reload("Assets/_Resource/Panel/Made.prefab"));
        Assert.Null(database.TryLoadAsset("Assets/_Resource/Panel/Made.prefab", null, out var error));
        Assert.Contains("Made.prefab", error, StringComparison.Ordinal);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Missing_outside_and_undecodable_files_give_none()
    {
        var database = new SourceAssetDatabase(folder);
        using var log = new ErrorLogCapture();

        Assert.Null(database.LoadAsset("Assets/Missing.txt"));
        // The path leads to the file written by the constructor, so null means the lookup refuses
        // to leave the folder and not that nothing is there.
        Assert.Null(database.LoadAsset($"../outside-{Path.GetFileName(folder)}.txt"));
        Assert.Null(database.LoadAsset("Assets/_Resource/UI/Broken.png"));
        // Single covers all three loads: only the undecodable image is logged, while missing and
        // outside paths give null silently.
        Assert.Contains("Broken.png", Assert.Single(log.Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void Svg_art_serves_its_texture_and_sprite_through_the_renderer_and_a_sprite_beside_it_wins()
    {
        // The markup can stay empty because the renderer passed in below looks only at the file
        // name.
        Write("Assets/_Resource/Icons/dot.svg", "<svg/>");
        Write("Assets/_Resource/Shapes/Panel.svg", "<svg/>");
        Write("Assets/_Resource/Shapes/Panel.sprite", "{\"texture\": \"Assets/_Resource/Shapes/Panel.png\", \"border\": [1, 1, 1, 1]}");
        Write("Assets/_Resource/Icons/bad.svg", "<svg/>");
        var rendered = new List<string>();
        var database = new SourceAssetDatabase(folder, file =>
        {
            rendered.Add(Path.GetFileName(file));
            return file.EndsWith("bad.svg", StringComparison.Ordinal) ? throw new InvalidDataException("no such shape") : new Texture2D(8, 6).EncodeToPng();
        });
        using var log = new ErrorLogCapture();

        // No dot.sprite exists, so the sprite is made from dot.svg; its texture is named after the
        // file and not after the casing of the request.
        var dot = database.LoadAsset<Sprite>("assets/_resource/icons/DOT.sprite")!;
        Assert.Equal((8, 6, "dot"), (dot.Texture!.Width, dot.Texture.Height, dot.Texture.Name));
        // Here a real .sprite file exists, and its border shows that it was used in place of a
        // generated one. Its Panel.png is still rendered from Panel.svg.
        Assert.Equal(new System.Numerics.Vector4(1, 1, 1, 1), database.LoadAsset<Sprite>("Assets/_Resource/Shapes/Panel.sprite")!.Border);
        // A failed render costs only the texture: the sprite itself still loads, and the
        // renderer's message goes to the log.
        Assert.Null(database.LoadAsset<Sprite>("Assets/_Resource/Icons/bad.sprite")!.Texture);
        Assert.Null(database.LoadAsset<Texture2D>("Assets/_Resource/Icons/dot.txt"));
        // Files are rendered on demand, in the order requested, and once each.
        Assert.Equal(["dot.svg", "Panel.svg", "bad.svg"], rendered);
        Assert.Contains("no such shape", Assert.Single(log.Errors), StringComparison.Ordinal);
        // Without a renderer an SVG offers no sprite at all.
        Assert.Null(new SourceAssetDatabase(folder).LoadAsset<Sprite>("Assets/_Resource/Icons/dot.sprite"));
    }

    [Fact]
    public void Bundle_writer_stores_source_files_as_their_kind()
    {
        var writer = new BundleWriter("files-" + Guid.NewGuid().ToString("N"));
        foreach (var path in new[] { "Assets/_Resource/UI/Icon.png", "Assets/_Resource/UI/Icon.sprite", "Assets/_Resource/Panel/Probe.prefab", "Assets/_Resource/Config/BuildConfig.txt" })
        {
            // AddFile gets only a path and bytes, so the extension decides how the content is
            // stored.
            writer.AddFile(path, File.ReadAllBytes(Path.Combine(folder, path)));
        }

        var bundle = new BundleCatalog().LoadFromStream(new MemoryStream(writer.ToArray()))!;

        // IsType demands the exact type, so a file stored as plain text would not pass.
        Assert.IsType<Sprite>(bundle.LoadAsset("Assets/_Resource/UI/Icon.sprite"));
        Assert.IsType<ObjectTemplate>(bundle.LoadAsset("Assets/_Resource/Panel/Probe.prefab"));
        Assert.IsType<TextAsset>(bundle.LoadAsset("Assets/_Resource/Config/BuildConfig.txt"));
        var error = Assert.Throws<InvalidDataException>(() => writer.AddFile("Assets/_Resource/UI/Broken.png", File.ReadAllBytes(Path.Combine(folder, "Assets/_Resource/UI/Broken.png"))));
        Assert.Contains("Broken.png", error.Message, StringComparison.Ordinal);
    }

    private void Write(string path, string text) => Write(path, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Missing parent folders are created and an existing file is overwritten, which is how the
    /// reload tests imitate a save.
    /// </summary>
    private void Write(string path, byte[] bytes)
    {
        var full = Path.Combine(folder, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllBytes(full, bytes);
    }
}
