/*
 * Writes a minimal but complete game to a unique temporary folder and runs the content builder on
 * it. The constructor lays down the sources, a test may then replace or add some with Write, and
 * Build turns the current state into an output folder. Dispose deletes the root, and with it the
 * game and the outputs placed under it.
 */
using System.Text;
using PetHost.Engine.Assets;

namespace PetHost.ContentBuild.Tests;

/// <summary>A small game folder in a temporary folder, with a place for outputs beside it.</summary>
internal sealed class GameFixture : IDisposable
{
    public const string Password = "pw-Test1";
    public const string Extension = ".ab";

    public GameFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "contentbuild-" + Guid.NewGuid().ToString("N"));
        Game = Path.Combine(Root, "game");
        Write("settings.json", $$"""{"archivePassword": "{{Password}}", "panelBundleExtension": "{{Extension}}", "listPublicKey": "", "versionServer": "http://127.0.0.1:9"}""");
        Write("Assets/_Resource/Config/BuildConfig.txt", """{"appVer": "2.0", "resVer": "2.5", "channel": "test"}""");
        Write("Assets/_Resource/Textures/Dot.png", new Texture2D(4, 2).EncodeToPng());
        // The sprite refers to a texture in another folder, which gives the build a dependency
        // between two bundles by default.
        Write("Assets/_Resource/Sprites/Dot.sprite", """{"texture": "Assets/_Resource/Textures/Dot.png", "rect": [0, 0, 4, 2]}""");
        Write("Assets/_Resource/Panel/UpdateConfirmPanel.prefab", """{"name": "UpdateConfirmPanel", "children": [{"name": "OK"}]}""");
        Write("Panels/Shop.prefab", """{"name": "Shop", "children": [{"name": "Title"}]}""");
        Write("Panels/ui/Bag.prefab", """{"name": "Bag"}""");
        Write("FirstScene/Main.scene", """{"roots": [{"name": "GameMain"}, {"name": "UIRoot", "tag": "UIRoot"}]}""");
        Write("lua/Main.lua", "function Main() end\n");
        // Fifty equal lines compress well, while the empty file below covers an entry with no
        // content.
        Write("lua/Logic/Game.lua", "Game = {}\n" + string.Concat(Enumerable.Repeat("-- filler so the entry deflates\n", 50)));
        Write("lua/Empty.lua", string.Empty);
    }

    public string Root { get; }

    public string Game { get; }

    /// <summary>
    /// Only forms the path and creates nothing. Outputs lie beside the game folder, so they never
    /// become part of its sources.
    /// </summary>
    public string Out(string name = "out") => Path.Combine(Root, name);

    public void Write(string relative, string text) => Write(relative, Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates missing parent folders and replaces an existing file, so a test can break a source
    /// that the constructor wrote.
    /// </summary>
    public void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Game, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Options left null are passed on as null, so the versions then come from BuildConfig.txt.
    /// </summary>
    public BuildSummary Build(string output, string? appVer = null, string? resVer = null, string? url = null, string? signingKey = null) =>
        ContentBuilder.Build(new ContentBuildOptions(Game, output) { AppVersion = appVer, ResVersion = resVer, ContentUrl = url, SigningKeyFile = signingKey });

    public void Dispose()
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
