using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using BundleSolutionSDK;

namespace PetHost.ContentBuild.Tests;

public sealed class ListSigningTests : IDisposable
{
    private static readonly string Pethost = Path.Combine(AppContext.BaseDirectory, "pethost.dll");
    private readonly GameFixture fixture = new();
    private readonly ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public void Dispose()
    {
        key.Dispose();
        fixture.Dispose();
    }

    [Fact]
    public void A_signed_build_carries_a_valid_signature_beside_every_list_and_never_the_key()
    {
        var keyFile = WriteKey("signing.pem", key.ExportECPrivateKeyPem());
        var (code, output) = Tools.Run("dotnet", Pethost, "build-content", fixture.Game, fixture.Out(), "--sign-key", keyFile, "--res-ver", "2.0.7", "--expires", "3");
        Assert.True(code == 0, output);

        var publicKey = key.ExportSubjectPublicKeyInfoPem();
        var update = Path.Combine(fixture.Out(), "update");
        var content = Path.Combine(fixture.Out(), "StreamingAssets", "bundles");
        foreach (var folder in new[] { update, content })
        {
            var list = File.ReadAllBytes(Path.Combine(folder, "_list"));
            var envelope = ListEnvelope.Open(File.ReadAllBytes(Path.Combine(folder, "_list.sig")), publicKey, out var problem);
            Assert.True(envelope != null, problem);
            Assert.True(envelope.Names(list), folder);
            Assert.Equal("2.0.7", envelope.ContentVersion);
            Assert.InRange(envelope.Expires - envelope.Issued, TimeSpan.FromDays(3), TimeSpan.FromDays(3));
            Assert.InRange(envelope.Issued, DateTimeOffset.UtcNow.AddMinutes(-10), DateTimeOffset.UtcNow.AddMinutes(1));
            Assert.DoesNotContain("_list.sig", Encoding.UTF8.GetString(list), StringComparison.Ordinal);
        }

        using (var package = ZipFile.OpenRead(Path.Combine(fixture.Out(), "app.apk")))
        {
            Assert.NotNull(package.GetEntry("assets/bundles/_list.sig"));
        }

        // Neither the PEM text nor the raw private scalar appears in any output file.
        var secret = key.ExportParameters(includePrivateParameters: true).D!;
        var pem = File.ReadAllBytes(keyFile);
        foreach (var file in Directory.GetFiles(fixture.Out(), "*", SearchOption.AllDirectories))
        {
            var bytes = File.ReadAllBytes(file);
            Assert.True(bytes.AsSpan().IndexOf(secret) < 0 && bytes.AsSpan().IndexOf(pem.AsSpan(40, 32)) < 0, file);
        }
    }

    [Fact]
    public void An_unsigned_build_has_no_signature_file()
    {
        fixture.Build(fixture.Out());
        Assert.False(File.Exists(Path.Combine(fixture.Out(), "update", "_list.sig")));
        Assert.False(File.Exists(Path.Combine(fixture.Out(), "StreamingAssets", "bundles", "_list.sig")));
    }

    [Fact]
    public void A_key_made_by_openssl_signs()
    {
        var keyFile = Path.Combine(fixture.Root, "openssl.pem");
        var made = Tools.Run("openssl", "ecparam", "-name", "prime256v1", "-genkey", "-out", keyFile);
        Assert.True(made.ExitCode == 0, made.Output);
        var publicFile = Path.Combine(fixture.Root, "openssl.pub");
        var extracted = Tools.Run("openssl", "ec", "-in", keyFile, "-pubout", "-out", publicFile);
        Assert.True(extracted.ExitCode == 0, extracted.Output);

        fixture.Build(fixture.Out(), signingKey: keyFile);
        var update = Path.Combine(fixture.Out(), "update");
        var envelope = ListEnvelope.Open(File.ReadAllBytes(Path.Combine(update, "_list.sig")), File.ReadAllText(publicFile), out var problem);
        Assert.True(envelope != null, problem);
        Assert.True(envelope.Names(File.ReadAllBytes(Path.Combine(update, "_list"))));
        Assert.Equal(TimeSpan.FromDays(30), envelope.Expires - envelope.Issued);
    }

    [Theory]
    [InlineData("missing", "no such signing key file")]
    [InlineData("garbage", "not usable for signing: The list signing key is not an EC P-256 private key in PEM")]
    [InlineData("rsa", "not usable for signing")]
    [InlineData("p384", "not usable for signing")]
    [InlineData("public", "not usable for signing")]
    [InlineData("folder", "is a folder, not a signing key file")]
    [InlineData("inside", "must not lie inside the game folder")]
    [InlineData("dotted", "must not lie inside the game folder")]
    public void Unusable_keys_fail_before_building_and_keep_the_earlier_output(string kind, string message)
    {
        fixture.Build(fixture.Out());
        var before = Snapshot(fixture.Out());
        var keyFile = kind switch
        {
            "missing" => Path.Combine(fixture.Root, "absent.pem"),
            "garbage" => WriteKey("garbage.pem", "-----BEGIN EC PRIVATE KEY-----\nAAAA\n-----END EC PRIVATE KEY-----\n"),
            "rsa" => WriteKey("rsa.pem", RSA.Create(2048).ExportPkcs8PrivateKeyPem()),
            "p384" => WriteKey("p384.pem", ECDsa.Create(ECCurve.NamedCurves.nistP384).ExportECPrivateKeyPem()),
            "public" => WriteKey("public.pem", key.ExportSubjectPublicKeyInfoPem()),
            "folder" => Directory.CreateDirectory(Path.Combine(fixture.Root, "dir.pem")).FullName,
            "dotted" => WriteKey(Path.Combine("game", "..key.pem"), key.ExportECPrivateKeyPem()),
            _ => WriteKey(Path.Combine("game", "key.pem"), key.ExportECPrivateKeyPem()),
        };

        var (code, output) = Tools.Run("dotnet", Pethost, "build-content", fixture.Game, fixture.Out(), "--sign-key", keyFile);
        Assert.True(code == 1, output);
        Assert.Contains(message, output, StringComparison.Ordinal);
        Assert.Contains(keyFile, output, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot(fixture.Out()));
    }

    private string WriteKey(string name, string pem)
    {
        var path = Path.Combine(fixture.Root, name);
        File.WriteAllText(path, pem);
        return path;
    }

    private static Dictionary<string, string> Snapshot(string folder) =>
        Directory.GetFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f))));
}
