/*
 * Feeds the update manager bad server lists and checks that a refused list ends the run in
 * DownloadFailed, with a set errorMessage and local files byte for byte as before. Most tests
 * first bring an old content set onto the device, replace what the server offers, then run
 * Download and compare snapshots with AssertSame. Envelope signs a list together with a version
 * and an expiry time, and the signature is demanded once listPublicKey is set. With versionStore
 * set, the highest applied version is remembered too. The accepted cases use the same helpers,
 * which shows that a refusal comes from the planted fault.
 */
using System.Security.Cryptography;
using System.Text;
using BundleSolution;
using BundleSolutionSDK;

namespace PetHost.Host.Tests.Update;

/// <summary>Server lists that must not be acted on: malformed, unsafe, unsigned or wrongly signed.</summary>
public sealed class ListCheckTests
{
    private static readonly (string, byte[])[] Old = [("a.bundle", [1, 2, 3])];
    private static readonly (string, byte[])[] New = [("a.bundle", [4, 5]), ("b.bundle", [6])];

    /// <summary>
    /// Besides syntax errors, these cases cover names that lead out of the folder or are refused as
    /// special (_list, .apply~), a repeated name, a cut-off hash and sizes out of range. 4294967297
    /// is 2^32 + 1 and would pass as 1 if cut to 32 bits. An empty list is refused here, although
    /// FileListFormat.ParseList reads empty text as an empty list.
    /// </summary>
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

    /// <summary>
    /// 2^31 is one more than int.MaxValue, under a limit of 4 GiB. In the second case the size
    /// equals the limit, which still passes.
    /// </summary>
    [Theory]
    [InlineData(1L << 31, 4L << 30)]
    [InlineData(long.MaxValue, long.MaxValue)]
    public async Task A_size_within_the_limit_is_taken_whole_and_its_ranges_are_64_bit(long size, long limit)
    {
        await using var rig = new UpdateRig();
        rig.Manager.limits = UpdateRig.QuickRetries with { MaxFileSize = limit };
        rig.Server[Settings.listFileName] = Encoding.UTF8.GetBytes($"huge.bundle/{size}/d41d8cd98f00b204e9800998ecf8427e\r\n");
        rig.OnEventHook = id =>
        {
            if (id == EventId.TransferBegin)
            {
                // The server has the list but no such file, so the run is stopped as the transfer
                // begins; downloadSize already holds the full size by then.
                rig.Manager.controlFlag = ControlFlag.Quit;
            }
        };

        Assert.Equal(EventId.Quit, rig.Download());
        Assert.Equal(size, rig.Manager.downloadSize);
        Assert.Contains(EventId.DownloadReady, rig.Events);
    }

    [Fact]
    public async Task A_list_signed_with_the_key_is_accepted()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        await using var rig = await Applied(Old);
        rig.Publish(New);
        rig.Server[ListSignature.SignatureFileName] = Envelope(rig.Server[Settings.listFileName], key);
        // Set only after Applied has run, because that downloads an unsigned list, which is
        // refused once a key is set.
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
        // "missing signature" has no case here: the server then simply has no signature file. In
        // "changed list" the key is right, but it signed the old list and not the one served.
        switch (fault)
        {
            case "wrong key":
                rig.Server[ListSignature.SignatureFileName] = Envelope(list, otherKey);
                break;
            case "changed list":
                rig.Server[ListSignature.SignatureFileName] = Envelope(UpdateRig.ListBytes(Old), key);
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
        rig.Server[ListSignature.SignatureFileName] = Envelope(rig.Server[Settings.listFileName], key);
        rig.Manager.listPublicKey = key.ExportSubjectPublicKeyInfoPem();
        var failures = 3;
        // Decrement gives 2, 1 and 0 for the first three signature requests, which fail, and
        // negative numbers from then on. The name is tested first so that other requests do not
        // use up the count.
        rig.Server.Faults = (name, _) => name == ListSignature.SignatureFileName && Interlocked.Decrement(ref failures) >= 0
            ? ServerFault.Status500
            : ServerFault.None;

        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.Equal(3, rig.Manager.numberOfFailedRequests);
    }

    /// <summary>
    /// Pairs a fault with the errorMessage it must give. A validly signed envelope that is too old
    /// or expired has its own reason; one whose signature does not fit its list or version counts
    /// as badly signed.
    /// </summary>
    public static TheoryData<string, string> RefusedEnvelopes() => new()
    {
        { "older version", "older update set" },
        { "expired", "stale update set" },
        { "another list", "bad list signature" },
        { "bare signature", "bad list signature" },
        { "edited version", "bad list signature" },
    };

    [Theory]
    [MemberData(nameof(RefusedEnvelopes))]
    public async Task A_rolled_back_frozen_or_mixed_envelope_is_refused_and_nothing_local_changes(string fault, string reason)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        await using var rig = new UpdateRig();
        // Lies under the rig's root and is declared after the rig, so it is disposed first.
        using var store = new PetHost.Engine.Storage.KeyValueStore(Path.Combine(rig.Root, "prefs"));
        rig.Manager.listPublicKey = key.ExportSubjectPublicKeyInfoPem();
        rig.Manager.versionStore = store;
        rig.Publish(Old);
        // With 1.0.10 applied, 1.0.9 is older by number but would be newer if compared as text.
        rig.Server[ListSignature.SignatureFileName] = Envelope(rig.Server[Settings.listFileName], key, "1.0.10");
        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        Assert.Equal("1.0.10", store.GetString(UpdateManager.HighestContentVersionKey));
        var download = rig.Snapshot(Location.Download);

        rig.Publish(New);
        var list = rig.Server[Settings.listFileName];
        // "expired" and "another list" carry version 1.1, newer than 1.0.10, so the version cannot
        // be what refuses them. The last case edits 1.0.9 to 9.0.9 after signing: the version now
        // looks new, but the signature no longer fits. If the replacement found nothing, the
        // envelope would be refused as older instead, and the test would fail.
        rig.Server[ListSignature.SignatureFileName] = fault switch
        {
            "older version" => Envelope(list, key, "1.0.9"),
            "expired" => ListEnvelope.Create(list, "1.1", DateTimeOffset.UtcNow.AddDays(-31), DateTimeOffset.UtcNow.AddSeconds(-1), key.ExportECPrivateKeyPem()),
            "another list" => Envelope(UpdateRig.ListBytes(Old), key, "1.1"),
            "bare signature" => ListSignature.Sign(list, key.ExportECPrivateKeyPem()),
            _ => [.. System.Text.Encoding.UTF8.GetBytes(System.Text.Encoding.UTF8.GetString(Envelope(list, key, "1.0.9")).Replace("1.0.9", "9.0.9", StringComparison.Ordinal))],
        };

        Assert.Equal(EventId.DownloadFailed, rig.Download());
        Assert.Equal(reason, rig.Manager.errorMessage);
        AssertSame(download, rig.Snapshot(Location.Download));
        Assert.Empty(rig.FileSystem.GetFiles(Location.Update));
        // A refused list must not change the stored version.
        Assert.Equal("1.0.10", store.GetString(UpdateManager.HighestContentVersionKey));
    }

    /// <summary>
    /// Missing parts count as zero, so 1.2.0 equals the stored 1.2. It is accepted, and the stored
    /// text stays 1.2 because only a higher version replaces it.
    /// </summary>
    [Fact]
    public async Task The_highest_applied_version_only_rises_and_an_equal_version_is_accepted()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        await using var rig = new UpdateRig();
        using var store = new PetHost.Engine.Storage.KeyValueStore(Path.Combine(rig.Root, "prefs"));
        store.SetString(UpdateManager.HighestContentVersionKey, "1.2");
        rig.Manager.listPublicKey = key.ExportSubjectPublicKeyInfoPem();
        rig.Manager.versionStore = store;
        rig.Publish(Old);
        rig.Server[ListSignature.SignatureFileName] = Envelope(rig.Server[Settings.listFileName], key, "1.2.0");

        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        Assert.Equal("1.2", store.GetString(UpdateManager.HighestContentVersionKey));
    }

    /// <summary>A rig whose Download holds the given content, applied.</summary>
    private static async Task<UpdateRig> Applied((string, byte[])[] content)
    {
        // The caller owns the returned rig and has to dispose it.
        var rig = new UpdateRig();
        rig.Publish(content);
        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        await Task.CompletedTask;
        return rig;
    }

    /// <summary>
    /// Valid for 30 days from now. The default version suits the tests that set no versionStore to
    /// compare it with.
    /// </summary>
    private static byte[] Envelope(byte[] list, ECDsa key, string version = "1.0") =>
        ListEnvelope.Create(list, version, DateTimeOffset.UtcNow, DateTimeOffset.UtcNow.AddDays(30), key.ExportECPrivateKeyPem());

    private static void AssertSame(Dictionary<string, byte[]> before, Dictionary<string, byte[]> after)
    {
        // Comparing the names first catches added and removed files, and makes sure the lookup by
        // name below succeeds.
        Assert.Equal(before.Keys.Order(StringComparer.Ordinal), after.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, bytes) in before)
        {
            Assert.Equal(bytes, after[name]);
        }
    }
}
