/*
 * Checks how the time probe reads a server's answer and how it repeats its queries. Two tests
 * disable the component and pass answers straight to TakeAnswer; the third leaves it enabled and
 * lets it query an address where nothing answers. The world's clock stands at 7 March, so a date
 * taken from it reads "3_7".
 */
using LuaFramework;

namespace PetHost.Host.Tests.Device.Native;

/// <summary>The time probe's reading of answers, and its one query at a time against a service that is not there.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class NetWorkTimeTests : IDisposable
{
    private readonly ConsoleCapture console = new();

    public void Dispose()
    {
        NativeSettings.Current = NativeSettings.Default;
        console.Dispose();
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" \r\n\t")]
    public void An_empty_answer_gives_the_local_month_and_day_without_leading_zeros(string? answer)
    {
        using var world = new NativeWorld(new DateTime(2026, 3, 7, 10, 0, 0));
        var probe = world.World.CreateObject("Time").AddComponent<NetWorkTime>();
        // Disabled before any frame runs, so the probe sends no query of its own and only the
        // answer given below counts.
        probe.Enabled = false;

        probe.TakeAnswer(answer);

        Assert.Equal("3_7", probe.monthAndDay);
    }

    [Fact]
    public void An_answer_logs_its_characters_two_to_eleven_and_leaves_the_date_alone()
    {
        using var world = new NativeWorld(new DateTime(2026, 3, 7, 10, 0, 0));
        var probe = world.World.CreateObject("Time").AddComponent<NetWorkTime>();
        probe.Enabled = false;

        // Skipping the two characters of "a=" and taking the next ten leaves 1772877600; the rest
        // from the semicolon on is ignored.
        probe.TakeAnswer("a=1772877600;more");

        Assert.Equal("1772877600", probe.lastStamp);
        Assert.Equal(string.Empty, probe.monthAndDay);
        Assert.Contains(console.Messages, m => m.Text.EndsWith("1772877600", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_service_is_asked_again_after_the_interval_and_gives_the_local_date()
    {
        // A port nothing listens on: the request fails at once.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        // Port 0 has the system choose a free port. The listener is started only to learn its
        // number and is stopped before the probe uses it.
        listener.Start();
        var port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        NativeSettings.Current = NativeSettings.Default with { TimeServer = $"http://127.0.0.1:{port}" };
        using var world = new NativeWorld(new DateTime(2026, 3, 7, 10, 0, 0));
        var probe = world.World.CreateObject("Time").AddComponent<NetWorkTime>();
        // At 0.02 s a frame this is five frames between queries, which keeps the wait for the
        // second one short.
        probe.queryInterval = 0.1f;

        world.World.PumpUntilSettled(() => probe.queriesDone >= 2, 200);

        // Exactly two, not more: queries follow one another and do not pile up while the test
        // pumps frames.
        Assert.Equal(2, probe.queriesDone);
        Assert.Equal("3_7", probe.monthAndDay);
    }
}
