using System.Diagnostics;
using System.Globalization;

namespace PetHost.App.Update;

/// <summary>
/// A test hook for crash tests of `pethost update`: the environment variable <see cref="Variable"/> makes the
/// process kill itself with SIGKILL at a chosen point, so a test can crash it anywhere without racing it.
/// </summary>
/// <remarks>
/// Values: "frame:N" before frame N runs (from 0); "op:N" before the Nth change to the content files (from
/// 0; an open for writing, a delete, a copy or a rename); "byte:N" once N bytes have been written to content
/// files (the write that crosses N is cut there and flushed, leaving a torn file); "apply:N" before the Nth
/// frame after an apply began (from 0: the check of the staged set, then the patching); "count" crashes nowhere
/// and prints the run's totals to standard error as "crash points: frames F ops O bytes B apply A", from which a
/// test picks points.
/// Unset, nothing changes.
/// </remarks>
internal sealed class CrashSwitch
{
    public const string Variable = "PETHOST_UPDATE_CRASH";

    private readonly long frameLimit;
    private readonly long opLimit;
    private readonly long byteLimit;
    private readonly long applyFrameLimit;
    private bool applying;

    private CrashSwitch(long frameLimit, long opLimit, long byteLimit, long applyFrameLimit = long.MaxValue)
    {
        this.frameLimit = frameLimit;
        this.opLimit = opLimit;
        this.byteLimit = byteLimit;
        this.applyFrameLimit = applyFrameLimit;
    }

    /// <summary>Frames run since the first apply of the run began.</summary>
    public long ApplyFrames { get; private set; }

    public long Frames { get; private set; }

    public long Ops { get; private set; }

    public long Bytes { get; private set; }

    /// <summary>The switch the environment asks for; none when the variable is unset.</summary>
    /// <exception cref="UsageException">The value is malformed.</exception>
    public static CrashSwitch? FromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(value))
        {
            return null;
        }

        if (value == "count")
        {
            return new CrashSwitch(long.MaxValue, long.MaxValue, long.MaxValue, long.MaxValue);
        }

        var colon = value.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0 || !long.TryParse(value.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var at))
        {
            throw new UsageException($"{Variable}: '{value}' is not frame:N, op:N, byte:N, apply:N or count");
        }

        return value[..colon] switch
        {
            "frame" => new CrashSwitch(at, long.MaxValue, long.MaxValue),
            "op" => new CrashSwitch(long.MaxValue, at, long.MaxValue),
            "byte" => new CrashSwitch(long.MaxValue, long.MaxValue, at),
            "apply" => new CrashSwitch(long.MaxValue, long.MaxValue, long.MaxValue, at),
            _ => throw new UsageException($"{Variable}: '{value}' is not frame:N, op:N, byte:N, apply:N or count"),
        };
    }

    /// <summary>Called before each frame.</summary>
    public void BeforeFrame()
    {
        if (Frames++ == frameLimit || (applying && ApplyFrames++ == applyFrameLimit))
        {
            Crash();
        }
    }

    /// <summary>Called when an apply begins; from then on frames count as apply frames too.</summary>
    public void ApplyBegan() => applying = true;

    /// <summary>Called before each change to a content file.</summary>
    public void BeforeOp()
    {
        if (Ops++ == opLimit)
        {
            Crash();
        }
    }

    /// <summary>How many of <paramref name="count"/> bytes may be written before the crash point.</summary>
    public int Allowed(int count) => (int)Math.Min(count, byteLimit - Bytes);

    /// <summary>Counts <paramref name="count"/> written bytes; crashes when the limit is reached.</summary>
    public void Written(int count)
    {
        Bytes += count;
        if (Bytes >= byteLimit)
        {
            Crash();
        }
    }

    public void Report(TextWriter stderr) =>
        stderr.WriteLine(string.Create(CultureInfo.InvariantCulture, $"crash points: frames {Frames} ops {Ops} bytes {Bytes} apply {ApplyFrames}"));

    // Process.Kill sends SIGKILL on Unix: no finally blocks, no flushing, as a power cut or an OOM kill.
    private static void Crash() => Process.GetCurrentProcess().Kill();
}
