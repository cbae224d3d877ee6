/*
 * Drives the update manager through an UpdateRig that serves Content over HTTP and records the
 * events the manager raises. A test sets controlFlag, from OnEventHook or between steps, then
 * pumps the manager with RunUntil or Step until the awaited event shows up in rig.Events. The
 * resume tests stop a first run with Quit, which leaves staged name.update files in
 * Location.Update, then start a second run on the same rig to see which files are requested again.
 */
using BundleSolution;
using BundleSolutionSDK;

namespace PetHost.Host.Tests.Update;

/// <summary>The control flag at the pause points, and downloads resumed from files staged by an earlier run.</summary>
public sealed class ControlAndResumeTests
{
    /// <summary>
    /// With 65,536-byte chunks these sizes make 2, 1 and 7 requests (400,000 / 65,536 is a little
    /// over 6). The tests count on these numbers and on the order of the entries.
    /// </summary>
    private static readonly (string, byte[])[] Content =
    [
        ("a.bundle", UpdateRig.Bytes(70_000, 21)),
        ("b.bundle", UpdateRig.Bytes(1_000, 22)),
        ("c.bundle", UpdateRig.Bytes(400_000, 23)),
    ];

    [Fact]
    public async Task Wait_inside_DownloadReady_holds_the_first_chunk_request_until_Continue()
    {
        await using var rig = new UpdateRig();
        rig.Publish(Content);
        rig.OnEventHook = id =>
        {
            if (id == EventId.DownloadReady)
            {
                // Set inside the event callback, so the flag is already Wait when the manager next
                // looks at it, before it can ask for a chunk.
                rig.Manager.controlFlag = ControlFlag.Wait;
            }
        };

        rig.Manager.StartDownloadUpdate(rig.Server.BaseUrl);
        rig.RunUntil(() => rig.Events.Contains(EventId.DownloadReady));
        // Thirty more steps give the manager the chance to break the hold, and the pauses let a
        // request it did start reach the server.
        for (var i = 0; i < 30; i++)
        {
            rig.Step();
            Thread.Sleep(2);
        }

        Assert.Single(rig.Server.Requests);
        Assert.DoesNotContain(EventId.TransferBegin, rig.Events);

        rig.Manager.controlFlag = ControlFlag.Continue;
        rig.RunUntil(() => rig.Events.Contains(EventId.DownloadFinished));
        Assert.Equal(Content[2].Item2, File.ReadAllBytes(rig.PathOf(Location.Update, "c.bundle.update")));
    }

    [Fact]
    public async Task Quit_during_the_transfer_waits_for_the_running_requests_before_Quit()
    {
        await using var rig = new UpdateRig();
        rig.Publish(Content);
        // The delay must outlast the 250 ms checked below: a Quit that did not wait for the held
        // requests would come too early.
        rig.Server.Delay = TimeSpan.FromMilliseconds(300);
        TimeSpan? sinceLastRequest = null;
        rig.OnEventHook = id =>
        {
            if (id == EventId.Quit)
            {
                sinceLastRequest = DateTime.UtcNow - rig.Server.LastStartedAt;
            }
        };

        rig.Manager.StartDownloadUpdate(rig.Server.BaseUrl);
        // Two is both the default concurrency and the chunk count of a.bundle, so its requests now
        // fill both slots.
        rig.RunUntil(() => rig.Server.RangesFor("a.bundle").Count == 2);
        rig.Manager.controlFlag = ControlFlag.Quit;
        var requestsAtQuit = rig.Server.Requests.Count;
        rig.RunUntil(() => rig.Events.Contains(EventId.Quit));

        Assert.True(sinceLastRequest >= TimeSpan.FromMilliseconds(250), $"Quit came {sinceLastRequest} after the last request started");
        Assert.Equal(requestsAtQuit, rig.Server.Requests.Count);
        Assert.DoesNotContain(EventId.DownloadFinished, rig.Events);
        // The staged file was closed: it can be opened exclusively.
        using (new FileStream(rig.PathOf(Location.Update, "a.bundle.update"), FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
        }
    }

    [Fact]
    public async Task A_run_cut_short_in_the_third_file_resumes_with_the_third_and_rewrites_it()
    {
        await using var rig = new UpdateRig();
        rig.Publish(Content);
        rig.Server.Delay = TimeSpan.FromMilliseconds(20);
        rig.Manager.StartDownloadUpdate(rig.Server.BaseUrl);
        rig.RunUntil(() => rig.Server.RangesFor("c.bundle").Count > 0);
        rig.Manager.controlFlag = ControlFlag.Quit;
        rig.RunUntil(() => rig.Events.Contains(EventId.Quit));
        var requestsBefore = rig.Server.Requests.Count;

        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.Contains(EventId.VerifyDownloadedDataBegin, rig.Events);
        Assert.Contains(EventId.VerifyDownloadedDataEnd, rig.Events);
        var newRequests = rig.Server.Requests.Skip(requestsBefore).Select(r => r.Path).ToList();
        Assert.DoesNotContain("/base/a.bundle", newRequests);
        Assert.DoesNotContain("/base/b.bundle", newRequests);
        // c.bundle starts over with all 7 chunks; its partial copy is not continued.
        Assert.Equal(7, newRequests.Count(p => p == "/base/c.bundle"));
        // bytesDownloaded includes the 71,000 reused bytes, while bytesTransferred counts only
        // what this run fetched.
        Assert.Equal(70_000 + 1_000 + 400_000L, rig.Manager.bytesDownloaded);
        Assert.Equal(400_000L, rig.Manager.bytesTransferred);
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        foreach (var (name, data) in Content)
        {
            Assert.Equal(data, File.ReadAllBytes(rig.PathOf(Location.Download, name)));
        }
    }

    [Fact]
    public async Task A_reordered_server_list_does_not_reuse_staged_files()
    {
        await using var rig = new UpdateRig();
        rig.Publish(Content);
        rig.Manager.StartDownloadUpdate(rig.Server.BaseUrl);
        rig.RunUntil(() => rig.Server.RangesFor("c.bundle").Count > 0);
        rig.Manager.controlFlag = ControlFlag.Quit;
        rig.RunUntil(() => rig.Events.Contains(EventId.Quit));
        // The same files with a and b swapped: reuse depends on the order of the list as well as
        // on its items.
        rig.Publish(Content[1], Content[0], Content[2]);
        var requestsBefore = rig.Server.Requests.Count;

        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.DoesNotContain(EventId.VerifyDownloadedDataBegin, rig.Events);
        Assert.Contains("/base/a.bundle", rig.Server.Requests.Skip(requestsBefore).Select(r => r.Path));
    }

    [Fact]
    public async Task Staged_files_count_only_as_a_leading_run_of_good_ones()
    {
        await using var rig = new UpdateRig();
        var items = Content.Select(c => new FileItem(c.Item1, c.Item2.Length, UpdateRig.Md5(c.Item2))).ToList();
        // Only the second file is staged. Counting stops at the missing first one, so the good
        // b.bundle adds nothing to count or size.
        rig.Put(Location.Update, "b.bundle.update", Content[1].Item2);
        var count = new OutPara<int>();
        var size = new OutPara<long>();

        // The rig's steps drive this routine, and its results come back through the two OutPara
        // objects, so they are read after IsDone.
        var routine = rig.Manager.StartRoutine(rig.Manager.VerifyDownloadedDataFiles(items, count, size));
        rig.RunUntil(() => routine.IsDone);

        Assert.Equal(0, count.para);
        Assert.Equal(0, size.para);
        Assert.Equal([EventId.VerifyDownloadedDataBegin, EventId.VerifyDownloadedDataEnd], rig.Events);
        Assert.Equal(1f, rig.Manager.progress);
    }
}
