/*
 * Writes settings, assets, panels, a first scene and a Lua script as the input for the content
 * builder, which FixtureContent runs on the folder. Text goes through Write, which fills in asset
 * paths, and then WriteBytes; binary data goes straight to WriteBytes. The references between
 * assets produce the bundle dependencies that FixtureAssets lists, so the two must change
 * together.
 */
using System.Text;
using PetHost.Engine.Assets;

namespace PetHost.Host.Tests.Resources.Fixtures;

/// <summary>Writes the fixture game's source folder: a few assets in bundles that share dependencies.</summary>
internal static class FixtureGameSource
{
    public const string ArchivePassword = "fixture-Pw1";

    public static void WriteTo(string game)
    {
        // "@sprite" and "@texture" in a description stand for those assets' paths.
        void Write(string relative, string text) => WriteBytes(
            relative,
            Encoding.UTF8.GetBytes(text.Replace("@sprite", FixtureAssets.Sprite, StringComparison.Ordinal).Replace("@texture", FixtureAssets.Texture, StringComparison.Ordinal)));
        // Makes missing parent folders and replaces a file that already exists.
        void WriteBytes(string relative, byte[] bytes)
        {
            var path = Path.Combine(game, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }

        Write("settings.json", $$"""{"archivePassword": "{{ArchivePassword}}", "panelBundleExtension": ".bundle", "listPublicKey": "", "versionServer": "http://127.0.0.1:9"}""");
        Write(FixtureAssets.BuildConfig, """{"appVer": "1.0", "resVer": "1.0"}""");
        WriteBytes(FixtureAssets.Texture, new Texture2D(4, 2).EncodeToPng());
        // The rectangle covers the whole 4 by 2 texture written above, so a change of size has to
        // be made in both places.
        Write(FixtureAssets.Sprite, """{"texture": "@texture", "rect": [0, 0, 4, 2]}""");
        Write(FixtureAssets.CatPrefab, """
            {"name": "Cat", "rect": {"sizeDelta": [40, 20]}, "children": [
              {"name": "Face", "rect": {"sizeDelta": [4, 2]}, "components": [{"type": "Image", "fields": {"sprite": {"asset": "@sprite"}}}]}]}
            """);
        // Dog uses the texture directly while Cat uses the sprite, so the "pets" bundle depends on
        // both "textures" and "sprites".
        Write(FixtureAssets.DogPrefab, """
            {"name": "Dog", "rect": {"sizeDelta": [40, 20]}, "components": [{"type": "RawImage", "fields": {"texture": {"asset": "@texture"}}}],
             "children": [{"name": "Tail"}]}
            """);
        Write(FixtureAssets.BadgePrefab, """
            {"name": "Badge", "rect": {"sizeDelta": [4, 2]}, "components": [{"type": "Image", "fields": {"sprite": {"asset": "@sprite"}}}]}
            """);
        Write(FixtureAssets.Text, FixtureAssets.TextContent);
        Write(FixtureAssets.Scene, """
            {"roots": [{"name": "GardenRoot", "rect": {"sizeDelta": [4, 2]}, "components": [{"type": "Image", "fields": {"sprite": {"asset": "@sprite"}}}]},
                       {"name": "Fence"}]}
            """);
        // FixtureAssets.ShopPanel is this file's name in lower case with the panelBundleExtension
        // from the settings: "shop" and ".bundle".
        Write("Panels/Shop.prefab", """{"name": "Shop", "children": [{"name": "Title"}]}""");
        Write("Panels/ui/Bag.prefab", """{"name": "Bag"}""");
        Write("FirstScene/Main.scene", """{"roots": [{"name": "GameMain"}]}""");
        Write("lua/Main.lua", "function Main() end\n");
    }
}
