using LuaFramework;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Scenes;
using PetHost.Engine.Serialization;
using PetHost.Engine.Storage;

namespace PetHost.Host.Boot;

/// <summary>
/// The engine data the package carries outside the content bundles, under "assets/bin/Data/": the first scene
/// (a bundle named "firstscene" holding one scene asset) and the game's settings file.
/// </summary>
public static class PackageData
{
    public const string DataFolder = "assets/bin/Data/";
    public const string FirstSceneBundle = "firstscene";
    public const string FirstSceneEntry = DataFolder + FirstSceneBundle;

    /// <summary>Reads the game's settings from the package; none (logged) when the package has none or they cannot serve.</summary>
    public static GameSettings? ReadSettings(string packagePath)
    {
        var bytes = ReadEntry(packagePath, GameSettings.PackageEntry, GameSettings.PackageEntry);
        if (bytes == null)
        {
            return null;
        }

        try
        {
            return GameSettings.Parse(new MemoryStream(bytes));
        }
        catch (InvalidDataException e)
        {
            EngineLog.LogError($"{packagePath}!/{GameSettings.PackageEntry}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Opens the package's first scene in single mode; none (logged) when the package has no usable first scene.
    /// </summary>
    public static Scene? LoadFirstScene(World world, string packagePath)
    {
        ArgumentNullException.ThrowIfNull(world);
        var bytes = ReadEntry(packagePath, FirstSceneEntry, $"first scene ({FirstSceneEntry})");
        if (bytes == null)
        {
            return null;
        }

        // The catalog owns the stream for the bundle's lifetime; the first scene is small, so it lives in memory.
        var bundle = BundleCatalog.For(world).LoadFromStream(new MemoryStream(bytes, writable: false));
        if (bundle?.LoadAllAssets(typeof(SceneAsset)).FirstOrDefault() is not SceneAsset scene)
        {
            EngineLog.LogError($"the first scene of '{packagePath}' cannot be read");
            return null;
        }

        return SceneManager.For(world).LoadScene(scene, LoadSceneMode.Single);
    }

    /// <summary>The MD5 (hexadecimal) of the script archive the package carries; none (logged) when it has none.</summary>
    public static string? ScriptArchiveDigest(string packagePath)
    {
        var entry = "assets/bundles/" + AppConst.LuaPackFix;
        return ReadEntry(packagePath, entry, $"script archive ({entry})") is { } bytes
            ? Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(bytes))
            : null;
    }

    /// <summary>
    /// The bytes of one package entry, or none (logged once, saying which) when the package or the entry is
    /// missing or unreadable; <paramref name="what"/> names the entry in the message.
    /// </summary>
    private static byte[]? ReadEntry(string packagePath, string entryName, string what)
    {
        try
        {
            return PackageArchive.ReadEntry(packagePath, entryName);
        }
        catch (FileNotFoundException) when (File.Exists(packagePath))
        {
            EngineLog.LogError($"the package '{packagePath}' has no {what}");
            return null;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            EngineLog.LogError($"cannot read '{entryName}' from the package '{packagePath}': {e.Message}");
            return null;
        }
    }
}
