/*
 * Builds a three-asset sample bundle in memory, writes bundle files into a uniquely named
 * temporary folder and owns a catalog to load them with. A test class holds one instance, saves
 * through Write, loads through Catalog and disposes it at the end. Disposal unloads the catalog
 * before deleting the folder, because a loaded bundle can still hold its file open.
 */
using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;
using PetHost.Engine.Tests.Assets;

namespace PetHost.Engine.Tests.Bundles;

/// <summary>Small bundles for tests, and a temporary folder for bundle files that is removed afterwards.</summary>
internal sealed class BundleFixture : IDisposable
{
    public const string ConfigPath = "Assets/_Resource/Config/BuildConfig.txt";
    public const string IconPath = "Assets/_Resource/UI/Icon.png";
    public const string SoundPath = "Assets/_Resource/Sound/Beep.wav";

    /// <summary>
    /// Property initialisers run before this body, so Folder already has its path here.
    /// </summary>
    public BundleFixture() => Directory.CreateDirectory(Folder);

    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "pethost-bundles-" + Guid.NewGuid().ToString("N"));

    public BundleCatalog Catalog { get; } = new();

    /// <summary>A bundle with a text, a 2x2 texture and a short sound.</summary>
    public static BundleWriter Sample(string name)
    {
        var writer = new BundleWriter(name);
        writer.AddText(ConfigPath, "{\"appVer\":\"1.0\",\"resVer\":\"1.0.3\"}");
        var icon = new Texture2D(2, 2);
        icon.PixelData.Fill(200);
        writer.AddTexture(IconPath, icon);
        // Four mono samples at 8000 Hz: the loading tests check both numbers.
        writer.AddAudio(SoundPath, SoundFixtures.Wav([0f, 0.5f, -0.5f, 0.25f], channels: 1, rate: 8000, bits: 16, isFloat: false));
        return writer;
    }

    public static string UniqueName(string stem) => stem + "-" + Guid.NewGuid().ToString("N")[..8];

    public string Write(BundleWriter writer, string? fileName = null)
    {
        var path = Path.Combine(Folder, fileName ?? writer.BundleName);
        writer.WriteToFile(path);
        return path;
    }

    public void Dispose()
    {
        Catalog.UnloadAll(unloadAllLoadedObjects: true);
        Directory.Delete(Folder, recursive: true);
    }
}
