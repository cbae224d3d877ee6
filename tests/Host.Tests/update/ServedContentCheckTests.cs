using BundleSolution;
using BundleSolutionSDK;

namespace PetHost.Host.Tests.Update;

/// <summary>
/// A server whose files do not match its own list: every byte is hashed as it arrives, so nothing of such a
/// file reaches <c>Download</c> in either mode; each bad copy is a failed request, fetched again.
/// </summary>
public sealed class ServedContentCheckTests
{
    private static readonly byte[] OldB = UpdateRig.Bytes(100_000, 41);
    private static readonly (string, byte[])[] Old = [("a.bundle", UpdateRig.Bytes(3_000, 40)), ("b.bundle", OldB)];
    private static readonly byte[] NewB = UpdateRig.Bytes(100_000, 42);

    public static TheoryData<string, VerifyMode> Cases()
    {
        var data = new TheoryData<string, VerifyMode>();
        foreach (var fault in new[] { "forged", "flipped bytes", "older version", "listed too short", "listed empty" })
        {
            data.Add(fault, VerifyMode.Relaxed);
            data.Add(fault, VerifyMode.Strict);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_file_that_does_not_match_its_list_line_is_refused_and_Download_stays_byte_identical(string fault, VerifyMode mode)
    {
        await using var rig = new UpdateRig();
        rig.Publish(Old);
        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        var before = rig.Snapshot(Location.Download);

        (string, byte[])[] next = [("a.bundle", [9]), ("b.bundle", NewB)];
        rig.Publish(next);
        var list = System.Text.Encoding.UTF8.GetString(rig.Server[Settings.listFileName]);
        switch (fault)
        {
            case "forged":
                rig.Server["b.bundle"] = UpdateRig.Bytes(NewB.Length, 43);
                break;
            case "flipped bytes":
                rig.Server["b.bundle"] = [.. NewB.Select(b => (byte)~b)];
                break;
            case "older version":
                rig.Server["b.bundle"] = OldB;
                break;
            case "listed too short":
                list = list.Replace($"/{NewB.Length}/", "/1000/", StringComparison.Ordinal);
                break;
            case "listed empty":
                list = list.Replace($"/{NewB.Length}/", "/0/", StringComparison.Ordinal);
                break;
        }

        rig.Server[Settings.listFileName] = System.Text.Encoding.UTF8.GetBytes(list);
        rig.OnEventHook = id =>
        {
            if (id == EventId.FailedRequests)
            {
                rig.Manager.controlFlag = ControlFlag.Quit;
            }
        };

        rig.Manager.verifyMode = mode;
        Assert.Equal(EventId.Quit, rig.Download());
        Assert.Contains(EventId.FailedRequests, rig.Events);
        Assert.Equal(before, rig.Snapshot(Location.Download));

        // Whatever an apply then makes of the staging area, it refuses it before touching Download.
        rig.NextRun();
        rig.Manager.verifyMode = mode;
        Assert.Equal(EventId.ApplyFailed, rig.Apply());
        Assert.False(rig.Manager.HasApplyFlag());
        Assert.Equal(before, rig.Snapshot(Location.Download));
    }

    [Fact]
    public async Task A_file_served_wrong_once_is_fetched_again_and_applied_right()
    {
        await using var rig = new UpdateRig();
        rig.Publish(("b.bundle", NewB));

        // Each chunk of the first copy comes wrong, every later one right. The server decides, not a test thread
        // racing the engine's retry, which may already be on its way within the frame that counted the failure.
        var served = new System.Collections.Concurrent.ConcurrentDictionary<string, bool>();
        rig.Server.Flips = (name, range) => name == "b.bundle" && served.TryAdd(range ?? "", true);
        rig.Manager.StartDownloadUpdate(rig.Server.BaseUrl);
        rig.RunUntil(() => rig.Events.Contains(EventId.DownloadFinished));

        Assert.Equal(1, rig.Manager.numberOfFailedRequests);
        Assert.Equal(NewB.Length, rig.Manager.bytesDownloaded);
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        Assert.Equal(NewB, File.ReadAllBytes(rig.PathOf(Location.Download, "b.bundle")));
    }
}
