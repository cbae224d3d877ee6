namespace PetHost.Host.Tests.Resources.Fixtures;

/// <summary>
/// The asset paths and bundle names of the fixture game. Dependencies, as the build records them:
/// "sprites" → "textures"; "pets" → "sprites", "textures"; "ui" → "sprites"; "scenes" → "sprites".
/// "texts" and "config" depend on nothing.
/// </summary>
public static class FixtureAssets
{
    public const string Texture = "Assets/_Resource/Textures/Paw.png";
    public const string Sprite = "Assets/_Resource/Sprites/Paw.sprite";
    public const string CatPrefab = "Assets/_Resource/Pets/Cat.prefab";
    public const string DogPrefab = "Assets/_Resource/Pets/Dog.prefab";
    public const string BadgePrefab = "Assets/_Resource/Ui/Badge.prefab";
    public const string Text = "Assets/_Resource/Texts/Hello.txt";
    public const string Scene = "Assets/_Resource/Scenes/Garden.scene";
    public const string BuildConfig = "Assets/_Resource/Config/BuildConfig.txt";

    /// <summary>The panel template, under the name the panel manager asks for.</summary>
    public const string ShopPanel = "shop.bundle";

    /// <summary>The scene's name, as scene loads ask for it.</summary>
    public const string SceneName = "Garden";

    /// <summary>The text asset's content.</summary>
    public const string TextContent = "hello pets";

    public const string TexturesBundle = "textures";
    public const string SpritesBundle = "sprites";
    public const string PetsBundle = "pets";
    public const string UiBundle = "ui";
    public const string TextsBundle = "texts";
    public const string ScenesBundle = "scenes";

    /// <summary>The pack file of the packed build, holding "textures" and then "sprites".</summary>
    public const string PackFile = "pack0";

    /// <summary>Bytes of filler before the first bundle in the pack file, so that no packed bundle starts at 0.</summary>
    public const int PackLeadingBytes = 64;

    /// <summary>The bundles the packed build moves into <see cref="PackFile"/>, in pack order.</summary>
    public static readonly string[] PackedBundles = [TexturesBundle, SpritesBundle];
}
