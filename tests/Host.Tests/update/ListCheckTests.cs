using System.Security.Cryptography;
using System.Text;
using BundleSolution;
using BundleSolutionSDK;

namespace PetHost.Host.Tests.update;

/// <summary>Server lists that must not be acted on: malformed, unsafe, unsigned or wrongly signed.</summary>
public sealed class ListCheckTests
{
    private static readonly (string, byte[])[] Old = [("a.bundle", [1, 2, 3])];
    private static readonly (string, byte[])[] New = [("a.bundle", [4, 5]), ("b.bundle", [6])];

    [Theory]
    [InlineData("a.bundle/10\r\n")]
    [InlineData("a.bundle/ten/d41d8cd98f00b204e9800998ecf8427e\r\n")]
    [InlineData("a.bundle/0/d41d8cd98f00b204e9800998ecf8427e\r\n\r\n")]
    [InlineData("../0/d41d8cd98f00b204e9800998ecf8427e\r\n")]
    [InlineData("..\\evil/0/d41d8cd98f00b204e9800998ecf8427e\r\n")]
    [InlineData("_list/0/d41d8cd98f00b204e9800998ecf8427e\r\n")]
    [InlineData("x/0/d41d8cd98f00b204e9800998ecf8427e\r\nx/0/d41d8cd98f00b204e9800998ecf8427e\r\n")]
    [InlineData("")]
    [InlineData("a.bundle/2/d41d8cd98f00b204e9800998ecf8427e\r\nb.bundle/1/d41d8cd98f00b204e")]
    [InlineData("a.bundle/-1/d41d8cd98f00b204e9800998ecf8427e\r\n")]
    [InlineData("a.bundle/4294967297/d41d8cd98f00b204e9800998ecf8427e\r\n")]
    [InlineData("a.bundle/140737488355328/d41d8cd98f00b204e9800998ecf8427e\r\n")]
    [InlineData("a.bundle/9223372036854775807/d41d8cd98f00b204e9800998ecf8427e\r\n")]
    [InlineData("a.bundle/9223372036854775808/d41d8cd98f00b204e9800998ecf8427e\r\n")]
    [InlineData(".apply~a.bundle/0/d41d8cd98f00b204e9800998ecf8427e\r\n")]
    public async Task A_malformed_or_unsafe_list_ends_with_DownloadFailed_and_touches_nothing(string list)
    {
        await using var rig = await Applied(Old);
        var download = rig.Snapshot(Location.Download);
        rig.Server[Settings.listFileName] = Encoding.UTF8.GetBytes(list);

        Assert.Equal(EventId.DownloadFailed, rig.Download());
        Assert.Equal("bad file list", rig.Manager.errorMessage);
        AssertSame(download, rig.Snapshot(Location.Download));
        Assert.Empty(rig.FileSystem.GetFiles(Location.Update));
    }

    [Fact]
    public async Task A_list_signed_with_the_key_is_accepted()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        await using var rig = await Applied(Old);
        rig.Publish(New);
        rig.Server[ListSignature.SignatureFileName] = ListSignature.Sign(rig.Server[Settings.listFileName], key.ExportECPrivateKeyPem());
        rig.Manager.listPublicKey = key.ExportSubjectPublicKeyInfoPem();

        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        Assert.Equal([4, 5], File.ReadAllBytes(rig.PathOf(Location.Download, "a.bundle")));
    }

    [Theory]
    [InlineData("wrong key")]
    [InlineData("changed list")]
    [InlineData("missing signature")]
    [InlineData("garbage signature")]
    public async Task A_list_without_a_good_signature_is_rejected_and_local_content_stays_byte_identical(string fault)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var otherKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        await using var rig = await Applied(Old);
        var download = rig.Snapshot(Location.Download);
        var update = rig.Snapshot(Location.Update);
        rig.Publish(New);
        var list = rig.Server[Settings.listFileName];
        switch (fault)
        {
            case "wrong key":
                rig.Server[ListSignature.SignatureFileName] = ListSignature.Sign(list, otherKey.ExportECPrivateKeyPem());
                break;
            case "changed list":
                rig.Server[ListSignature.SignatureFileName] = ListSignature.Sign(UpdateRig.ListBytes(Old), key.ExportECPrivateKeyPem());
                break;
            case "garbage signature":
                rig.Server[ListSignature.SignatureFileName] = [1, 2, 3];
                break;
        }

        rig.Manager.listPublicKey = key.ExportSubjectPublicKeyInfoPem();

        Assert.Equal(EventId.DownloadFailed, rig.Download());
        Assert.Equal("bad list signature", rig.Manager.errorMessage);
        AssertSame(download, rig.Snapshot(Location.Download));
        AssertSame(update, rig.Snapshot(Location.Update));
        // Only the earlier update's request: nothing of the rejected list was fetched.
        Assert.Single(rig.Server.RangesFor("a.bundle"));
        Assert.Empty(rig.Server.RangesFor("b.bundle"));
    }

    [Fact]
    public async Task A_signature_request_that_fails_is_retried_like_any_other()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        await using var rig = new UpdateRig();
        rig.Publish(New);
        rig.Server[ListSignature.SignatureFileName] = ListSignature.Sign(rig.Server[Settings.listFileName], key.ExportECPrivateKeyPem());
        rig.Manager.listPublicKey = key.ExportSubjectPublicKeyInfoPem();
        var failures = 3;
        rig.Server.Faults = (name, _) => name == ListSignature.SignatureFileName && Interlocked.Decrement(ref failures) >= 0
            ? ServerFault.Status500
            : ServerFault.None;

        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.Equal(3, rig.Manager.numberOfFailedRequests);
    }

    /// <summary>A rig whose Download holds the given content, applied.</summary>
    private static async Task<UpdateRig> Applied((string, byte[])[] content)
    {
        var rig = new UpdateRig();
        rig.Publish(content);
        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        await Task.CompletedTask;
        return rig;
    }

    private static void AssertSame(Dictionary<string, byte[]> before, Dictionary<string, byte[]> after)
    {
        Assert.Equal(before.Keys.Order(StringComparer.Ordinal), after.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, bytes) in before)
        {
            Assert.Equal(bytes, after[name]);
        }
    }
}
