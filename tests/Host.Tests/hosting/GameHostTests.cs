/*
 * Checks that a headless host keeps its own state and its own time. The tests build hosts over a
 * temporary folder, run frames with RunUntil and then read the static entry points, the log writer
 * or the clock. Static calls resolve through the current world, so a test that compares hosts
 * enters each one with MakeCurrent first. Frame counts stand for exact game time, because a frame
 * advances the clock by a fixed 0.02 s.
 */
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.Device;
using PetHost.Engine.Storage;
using PetHost.Engine.Timing;
using PetHost.Host.Hosting;

namespace PetHost.Host.Tests.Hosting;

public sealed class GameHostTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each test gets its own folder.
    /// Hosts are using locals of the test methods and are closed before Dispose deletes it.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-host-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Each_host_resolves_the_static_slots_and_singletons_to_its_own_and_a_bare_world_shares_the_process_ones()
    {
        using var log0 = new StringWriter();
        using var log1 = new StringWriter();
        using var first = Host("a", log0);
        using var second = Host("b", log1);

        // Makes the host's world current only for the call, writes through the static preferences
        // and log, and joins what it reads back with '|'. The hash code in the last part stands
        // for the identity of the singleton.
        string Visit(GameHost host, string text)
        {
            using var current = host.World.MakeCurrent();
            Prefs.SetString("who", text);
            EngineLog.LogWarning(text);
            return $"{DeviceProfile.Current.PersistentDataPath}|{Prefs.GetString("who")}|{AdsManager.Instance.GetHashCode()}";
        }

        var a = Visit(first, "first");
        var b = Visit(second, "second");

        Assert.StartsWith(Path.Combine(folder, "a") + "|first|", a, StringComparison.Ordinal);
        Assert.StartsWith(Path.Combine(folder, "b") + "|second|", b, StringComparison.Ordinal);
        Assert.NotEqual(a.Split('|')[2], b.Split('|')[2]);
        Assert.Equal(("[warning] first", "[warning] second"), (log0.ToString().Trim(), log1.ToString().Trim()));
        using (first.World.MakeCurrent())
        {
            Assert.Same(AdsManager.Instance, AdsManager.Instance);
        }

        // A world no host owns shares the process-wide values, as worlds did before hosts.
        using var bare = new World(new ManualClock());
        // Read here outside a MakeCurrent scope and again after another bare world is made, it has
        // to be the same object; inside the first host's scope it has to differ.
        var processWide = AdsManager.Instance;
        using var otherBare = new World(new ManualClock());
        Assert.Same(processWide, AdsManager.Instance);
        using (first.World.MakeCurrent())
        {
            Assert.NotSame(processWide, AdsManager.Instance);
        }
    }

    [Fact]
    public void A_fixed_step_frame_waits_for_pending_work_and_stops_waiting_at_its_time_out()
    {
        using var log = new StringWriter();
        using var host = Host("pending", log);
        var world = host.World;
        var release = new ManualResetEventSlim();
        var finished = false;

        // Background work started in a frame is over when that frame ends, however long it takes.
        world.AddSystem(FramePhase.Update, () =>
        {
            // Both jobs start in frame 2. The first ends by itself after 50 ms; the second blocks
            // until release is set and may hold the frame for only 100 ms.
            if (world.Clock.FrameCount == 2)
            {
                PendingWork.Track(Task.Run(() =>
                {
                    Thread.Sleep(50);
                    finished = true;
                }), "slow work");
                PendingWork.Track(Task.Run(() => release.Wait(TimeSpan.FromSeconds(30))), "stuck work", TimeSpan.FromMilliseconds(100));
            }
        });

        host.RunUntil(() => world.Clock.FrameCount == 2, 5);

        Assert.True(finished);
        Assert.Contains("stopped waiting for the stuck work", log.ToString(), StringComparison.Ordinal);
        Assert.Equal(0, PendingWork.For(world).Count);
        // Two frames of 0.02 s give 0.04, although the frame really waited at least 100 ms:
        // waiting for work must not move the game clock.
        Assert.Equal(0.04, world.Clock.RealTimeSinceStartup, 6);
        // Frees the blocked pool thread. If an assertion fails before this, the 30 second limit of
        // the wait ends it instead.
        release.Set();
    }

    [Fact]
    public void Every_clock_of_a_fixed_step_host_derives_from_its_start_time_and_game_time()
    {
        var start = new DateTimeOffset(2030, 1, 2, 3, 4, 5, TimeSpan.Zero);
        using var host = new HeadlessGameHost(new GameHostOptions
        {
            PackagePath = Path.Combine(folder, "app.apk"),
            DataDirectory = Path.Combine(folder, "clock"),
            StartTime = start,
            UtcOffset = TimeSpan.FromHours(8),
            Seed = 7,
        });

        // 50 frames of 0.02 s make exactly one second, which the assertions below add to the start
        // time.
        host.RunUntil(() => host.World.Clock.FrameCount == 50, 50);

        Assert.Equal(start.AddSeconds(1), Time.UtcNow);
        // 03:04:05 UTC plus the 8 hour offset and one second is 11:04:06 local time.
        Assert.Equal(new DateTimeOffset(2030, 1, 2, 11, 4, 6, TimeSpan.FromHours(8)), Time.LocalNow);
        Assert.Equal(start.AddSeconds(1).ToUnixTimeMilliseconds(), Util.GetTime());
        Assert.Equal(new Random(7).Next(), new Random(host.Seed).Next());
    }

    [Fact]
    public void RunUntil_gives_up_after_its_frame_budget_with_what_it_waited_for()
    {
        using var host = Host("budget", TextWriter.Null);

        // The condition never holds, so all 3 frames are spent before the exception, whose message
        // begins with the description passed in.
        var error = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, 3, "the dialog"));

        Assert.Equal("the dialog did not hold within 3 frames", error.Message);
        Assert.Equal(3, host.World.Clock.FrameCount);
    }

    /// <summary>
    /// Returns a started host that the caller must dispose. Each data name gives a separate data
    /// folder under the same package path.
    /// </summary>
    private HeadlessGameHost Host(string data, TextWriter log)
    {
        var host = new HeadlessGameHost(new GameHostOptions
        {
            PackagePath = Path.Combine(folder, "app.apk"),
            DataDirectory = Path.Combine(folder, data),
            LogWriter = log,
        });
        host.Start();
        return host;
    }
}
