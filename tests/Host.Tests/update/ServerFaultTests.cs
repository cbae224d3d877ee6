/*
 * Downloads go through UpdateRig against its test server, whose Faults callback or Delay spoils
 * chosen answers, and the staged and applied files are then compared with the published bytes. Two
 * tests let requests keep failing until FailedRequests is raised, one by the number of failures
 * and one by elapsed time, and leave the download by setting the Quit flag in OnEventHook. The
 * others exercise RetryBackoff alone or send a single MyHttpRequest without going through the
 * update manager.
 */
using System.Collections.Concurrent;
using BundleSolution;
using BundleSolutionSDK;

namespace PetHost.Host.Tests.Update;

/// <summary>A server that answers wrongly: every fault is a counted, retried request and no wrong byte is stored.</summary>
public sealed class ServerFaultTests
{
    /// <summary>
    /// Sized to need four range requests in all: 65,536 bytes fill one chunk exactly, and 150,000
    /// bytes take two full chunks and a last one of 18,928.
    /// </summary>
    private static readonly (string, byte[])[] Content =
    [
        ("one-chunk.bundle", UpdateRig.Bytes(65536, 11)),
        ("three-chunks.bundle", UpdateRig.Bytes(150_000, 12)),
    ];

    /// <summary>
    /// Crosses the eight real faults with both verify modes, giving sixteen cases; a new
    /// ServerFault member joins them without a change here.
    /// </summary>
    public static TheoryData<ServerFault, VerifyMode> Faults()
    {
        var data = new TheoryData<ServerFault, VerifyMode>();
        foreach (var fault in Enum.GetValues<ServerFault>().Where(f => f != ServerFault.None))
        {
            data.Add(fault, VerifyMode.Relaxed);
            data.Add(fault, VerifyMode.Strict);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task The_first_answer_to_every_range_going_wrong_is_counted_retried_and_never_stored(ServerFault fault, VerifyMode mode)
    {
        // A stalled answer ends only when the client gives up on it, so that case runs with the
        // quickly failing options.
        await using var rig = new UpdateRig(fault == ServerFault.Stall ? UpdateRig.FastFailing : null);
        rig.Publish(Content);
        var seen = new ConcurrentDictionary<string, bool>();
        // The list request has no range and is left alone. TryAdd succeeds only the first time a
        // name and range are seen, so each chunk fails once and its retry is answered properly.
        // The dictionary is concurrent because chunk requests overlap.
        rig.Server.Faults = (name, range) => range != null && seen.TryAdd(name + range, true) ? fault : ServerFault.None;

        Assert.Equal(EventId.DownloadFinished, rig.Download());
        Assert.Equal(4, rig.Server.Injected);
        Assert.Equal(4, rig.Manager.numberOfFailedRequests);
        foreach (var (name, data) in Content)
        {
            Assert.Equal(data, File.ReadAllBytes(rig.PathOf(Location.Update, name + ".update")));
        }

        // Set after the download has finished, so here the mode can only affect Apply.
        rig.Manager.verifyMode = mode;
        Assert.Equal(EventId.ApplyFinished, rig.Apply());
        foreach (var (name, data) in Content)
        {
            Assert.Equal(data, File.ReadAllBytes(rig.PathOf(Location.Download, name)));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task FailedRequests_comes_at_the_101st_failure_with_the_counter_back_at_0(bool failTheList)
    {
        await using var rig = new UpdateRig();
        rig.Publish(Content);
        // True fails the requests without a range, false those with one. The fault never clears,
        // so the download ends only through the hook below.
        rig.Server.Faults = (_, range) => failTheList == (range == null) ? ServerFault.Status500 : ServerFault.None;
        var failuresSeenByServer = -1;
        rig.OnEventHook = id =>
        {
            if (id == EventId.FailedRequests)
            {
                // The counter is already reset when the event is raised, which is why the failures
                // are read from the server's own count.
                Assert.Equal(0, rig.Manager.numberOfFailedRequests);
                failuresSeenByServer = rig.Server.Injected;
                rig.Manager.controlFlag = ControlFlag.Quit;
            }
        };

        Assert.Equal(EventId.Quit, rig.Download());
        Assert.Equal(1, rig.Events.Count(e => e == EventId.FailedRequests));
        // Chunk requests run in pairs: the one beside the 101st may have failed too by the time it is counted.
        Assert.InRange(failuresSeenByServer, 101, failTheList ? 101 : 102);
    }

    [Fact]
    public async Task Against_a_server_that_never_answers_FailedRequests_comes_once_requests_failed_for_the_time_limit()
    {
        await using var rig = new UpdateRig(UpdateRig.Patient with { IdleTimeout = TimeSpan.FromMilliseconds(150), LowSpeedLimit = 0 });
        rig.Publish(Content);
        rig.Server.Delay = TimeSpan.FromHours(1);
        rig.Manager.limits = UpdateRig.QuickRetries with { FailingTimeLimit = TimeSpan.FromSeconds(1) };
        rig.OnEventHook = id =>
        {
            if (id == EventId.FailedRequests)
            {
                rig.Manager.controlFlag = ControlFlag.Quit;
            }
        };

        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.Equal(EventId.Quit, rig.Download(timeout: TimeSpan.FromSeconds(10)));

        Assert.Contains(EventId.FailedRequests, rig.Events);
        Assert.InRange(clock.Elapsed, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(5));
        // Staying below 101 requests shows that the time limit raised the event and not the
        // failure count; at least two show that a retry took place.
        Assert.InRange(rig.Server.Started, 2, 100);
    }

    [Fact]
    public void Retry_pauses_start_at_the_first_delay_double_up_to_the_longest_and_start_again_after_a_success()
    {
        var backoff = new RetryBackoff(() => UpdateLimits.Default);
        var delays = new List<double>();
        for (var i = 0; i < 9; i++)
        {
            backoff.Failed();
            delays.Add(backoff.CurrentDelay.TotalSeconds);
        }

        backoff.Succeeded();
        backoff.Failed();

        // Doubling from 0.1 reaches 3.2 at the sixth failure; the seventh would be 6.4 and is held
        // at 5.
        Assert.Equal([0.1, 0.2, 0.4, 0.8, 1.6, 3.2, 5, 5, 5], delays, (a, b) => Math.Abs(a - b) < 1e-9);
        Assert.Equal(0.1, backoff.CurrentDelay.TotalSeconds, 9);
    }

    [Fact]
    public async Task An_endless_list_is_read_only_up_to_the_list_limit_and_fails_the_request()
    {
        await using var rig = new UpdateRig();
        rig.Server[Settings.listFileName] = [];
        rig.Server.Faults = (_, _) => ServerFault.EndlessBody;
        using var request = new MyHttpRequest(rig.Server.BaseUrl + "/" + Settings.listFileName, UpdateRig.Patient);
        var operation = (PetHost.Engine.Web.WebRequestOperation)request.Send();
        SpinWait.SpinUntil(() => operation.IsDone, TimeSpan.FromSeconds(20));

        Assert.True(request.IsError());
        Assert.Contains("limit of 16777216 bytes", request.ErrorMessage(), StringComparison.Ordinal);
        // Bytes past the limit must not enter the count either, so the bound is the limit itself.
        Assert.InRange(operation.Request.DownloadedBytes, 0, UpdateLimits.Default.MaxListSize);
    }

    [Fact]
    public async Task An_error_answer_is_reported_by_its_status_never_by_its_body()
    {
        await using var rig = new UpdateRig();
        rig.Server["a"] = [1];
        rig.Server.Faults = (_, _) => ServerFault.Status500;
        using var request = new MyHttpRequest(rig.Server.BaseUrl + "/a", 0, 1);
        var operation = request.Send();
        SpinWait.SpinUntil(() => operation.IsDone, TimeSpan.FromSeconds(10));

        Assert.True(request.IsError());
        Assert.Equal("HTTP 500", request.ErrorMessage());
        Assert.Equal(500, request.ResponseCode());
    }
}
