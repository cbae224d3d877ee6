/*
 * Checks that turning EngineLog off drops information and warnings while errors and exceptions
 * still reach the writer. The writer and the switch are static state, so the test puts them back
 * in a finally block, and its collection keeps it from running in parallel with others.
 */
using PetHost.Engine.Core;

namespace PetHost.Engine.Tests.Core;

[Collection(EngineLogCollection.Name)]
public sealed class EngineLogTests
{
    [Fact]
    public void Switch_off_silences_info_and_warnings_but_not_errors()
    {
        var output = new StringWriter();
        var previous = EngineLog.Writer;
        EngineLog.Writer = output;
        EngineLog.LogEnabled = false;
        try
        {
            EngineLog.Log("quiet info");
            EngineLog.LogWarning("quiet warning");
            EngineLog.LogError("loud error");
            EngineLog.LogException(new InvalidOperationException("boom"));
        }
        finally
        {
            // Restored even when a log call throws; otherwise later tests would run with a
            // silenced log or write into this StringWriter.
            EngineLog.LogEnabled = true;
            EngineLog.Writer = previous;
        }

        var text = output.ToString();
        // Both silenced messages contain this word, so one check covers the two.
        Assert.DoesNotContain("quiet", text, StringComparison.Ordinal);
        Assert.Contains("[error] loud error", text, StringComparison.Ordinal);
        Assert.Contains("[exception] System.InvalidOperationException: boom", text, StringComparison.Ordinal);
    }
}

/// <summary>Tests that swap the process-wide console writer run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EngineLogCollection
{
    public const string Name = "EngineLog";
}
