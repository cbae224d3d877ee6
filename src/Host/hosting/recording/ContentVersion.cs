using System.IO.Compression;
using System.Text.Json;
using LuaFramework;
using PetHost.Engine.Assets;
using PetHost.Engine.Bundles;
using PetHost.Engine.Core;
using PetHost.Engine.Timing;

namespace PetHost.Host.Hosting.Recording;

/// <summary>The content version ("resVer" of the build configuration) a package carries in its bundles.</summary>
public static class ContentVersion
{
    private const string BundleFolder = "assets/bundles/";

    /// <summary>The package's content version; none when no bundle of it holds a build configuration with one.</summary>
    /// <exception cref="IOException">The package cannot be read.</exception>
    public static string? Read(string packagePath)
    {
        string? version = null;

        // The bundles are opened in a throwaway world; running in a copy of the context keeps it from becoming the caller's.
        ExecutionContext.Run(ExecutionContext.Capture()!, _ => version = ReadInOwnWorld(packagePath), null);
        return version;
    }

    private static string? ReadInOwnWorld(string packagePath)
    {
        using var archive = ZipFile.OpenRead(packagePath);
        using var world = new World(new ManualClock());
        var catalog = BundleCatalog.For(world);
        foreach (var entry in archive.Entries)
        {
            var name = entry.FullName;
            if (!name.StartsWith(BundleFolder, StringComparison.Ordinal) || name[BundleFolder.Length..].StartsWith('_') || name.EndsWith(".zip", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            var bytes = new MemoryStream();
            using (var stream = entry.Open())
            {
                stream.CopyTo(bytes);
            }

            bytes.Position = 0;
            var bundle = catalog.LoadFromStream(bytes);
            if (bundle?.Contains(UpdateManagrHelper._versionTextUrl) == true && bundle.LoadAsset<TextAsset>(UpdateManagrHelper._versionTextUrl) is { } config)
            {
                return ResVersionOf(config.Text);
            }
        }

        return null;
    }

    private static string? ResVersionOf(string buildConfig)
    {
        try
        {
            using var document = JsonDocument.Parse(buildConfig);
            return document.RootElement.TryGetProperty("resVer", out var value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
