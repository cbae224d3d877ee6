using PetHost.Engine.Core;

namespace BundleSolution;

/// <summary>
/// Logs warnings with identical repeats folded: the first is logged at once, the repeats are counted and said in
/// one line ("… 100 more times") when a different warning comes or the caller flushes, so a retry loop does not
/// fill the log with copies.
/// </summary>
internal sealed class FoldedWarnings
{
    private string? last;
    private int repeats;

    public void Warn(string message)
    {
        if (message == last)
        {
            repeats++;
            return;
        }

        Flush();
        last = message;
        EngineLog.LogWarning(message);
    }

    /// <summary>Logs the count of repeats not said yet; the next warning is logged again whatever it is.</summary>
    public void Flush()
    {
        if (repeats > 0)
        {
            EngineLog.LogWarning($"{last} (… {repeats} more times)");
        }

        last = null;
        repeats = 0;
    }
}
