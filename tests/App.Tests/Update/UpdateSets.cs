using System.Security.Cryptography;
using PetHost.ContentBuild;

namespace PetHost.App.Tests.Update;

/// <summary>
/// The shipped game built in three content versions: v1 is the package the client starts from; v2 adds two
/// bundles of random bytes (several chunks each) and changes the configuration; v3 changes one of them,
/// drops the other and adds a third. v2 and v3 are signed with key A, and v3 also with key B.
/// </summary>
public sealed class UpdateSets : IDisposable
{
    public UpdateSets()
    {
        Root = Directory.CreateTempSubdirectory("pethost-update-sets-").FullName;
        var game = Path.Combine(Root, "game");
        Folders.Copy(Repository.PathOf("game"), game);
        var keyA = WriteKeyPair("a");
        var keyB = WriteKeyPair("b");
        PublicKeyA = Path.Combine(Root, "a.pub");
        PublicKeyB = Path.Combine(Root, "b.pub");

        var settingsFile = Path.Combine(game, "settings.json");
        QuickRetries(settingsFile);
        V1 = Build(game, "v1", "1", null);
        var settings = File.ReadAllText(settingsFile);
        var keyed = System.Text.Json.Nodes.JsonNode.Parse(settings)!;
        keyed["listPublicKey"] = File.ReadAllText(PublicKeyA);
        File.WriteAllText(settingsFile, keyed.ToJsonString());
        V1Keyed = Build(game, "v1-keyed", "1", null);
        File.WriteAllText(settingsFile, settings);
        WriteRandom(game, "Extra/Notes.bytes", 400_000, seed: 1);
        WriteRandom(game, "More/Tail.bytes", 70_000, seed: 2);
        V2 = Build(game, "v2", "2", keyA);
        WriteRandom(game, "Extra/Notes.bytes", 300_001, seed: 3);
        Directory.Delete(Path.Combine(game, "Assets", "_Resource", "More"), recursive: true);
        WriteRandom(game, "Third/Small.bytes", 10_000, seed: 4);
        V3 = Build(game, "v3", "3", keyA);
        V3WrongKey = Build(game, "v3b", "3", keyB);
    }

    public string Root { get; }

    /// <summary>The package every client starts from (v1's).</summary>
    public string Package => Path.Combine(V1, "app.apk");

    public string V1 { get; }

    /// <summary>v1 with key A's public half as the settings' "listPublicKey".</summary>
    public string V1Keyed { get; }

    public string V2 { get; }

    public string V3 { get; }

    public string V3WrongKey { get; }

    public string PublicKeyA { get; }

    public string PublicKeyB { get; }

    public static string UpdateSet(string build) => Path.Combine(build, "update");

    public void Dispose() => Directory.Delete(Root, recursive: true);

    private string Build(string game, string name, string resVer, string? key)
    {
        var output = Path.Combine(Root, name);
        ContentBuilder.Build(new ContentBuildOptions(game, output) { ResVersion = resVer, SigningKeyFile = key });
        return output;
    }

    /// <summary>Retry pauses of milliseconds in the game's settings, so that runs counting a hundred failures end quickly.</summary>
    private static void QuickRetries(string settingsFile)
    {
        var settings = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(settingsFile))!;
        var limits = settings["limits"] ?? (settings["limits"] = new System.Text.Json.Nodes.JsonObject());
        limits["retryFirstSeconds"] = 0.001;
        limits["retryMaxSeconds"] = 0.004;
        File.WriteAllText(settingsFile, settings.ToJsonString());
    }

    private string WriteKeyPair(string name)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var privateFile = Path.Combine(Root, name + ".pem");
        File.WriteAllText(privateFile, key.ExportECPrivateKeyPem());
        File.WriteAllText(Path.Combine(Root, name + ".pub"), key.ExportSubjectPublicKeyInfoPem());
        return privateFile;
    }

    private static void WriteRandom(string game, string relative, int length, int seed)
    {
        var path = Path.Combine(game, "Assets", "_Resource", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        File.WriteAllBytes(path, bytes);
    }
}
