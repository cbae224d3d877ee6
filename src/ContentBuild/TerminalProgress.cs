namespace PetHost.ContentBuild;

/// <summary>A progress bar on one terminal line, redrawn in place.</summary>
public sealed class TerminalProgress(TextWriter terminal) : IProgress<BuildProgress>, IDisposable
{
    private const int Width = 30;
    private bool drawn;

    public void Report(BuildProgress value)
    {
        var filled = value.Total == 0 ? Width : Math.Min(Width, value.Done * Width / value.Total);
        var step = value.Step.Length > 40 ? "..." + value.Step[^37..] : value.Step;
        terminal.Write($"\r[{new string('#', filled)}{new string(' ', Width - filled)}] {value.Done}/{value.Total} {step,-40}");
        drawn = true;
    }

    /// <summary>Clears the bar so later output starts on a clean line.</summary>
    public void Finish()
    {
        if (drawn)
        {
            terminal.Write("\r" + new string(' ', Width + 60) + "\r");
            drawn = false;
        }
    }

    public void Dispose() => Finish();
}
