using System.Runtime.CompilerServices;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;
using PetHost.Engine.Text;

namespace PetHost.Engine.Diagnostics;

/// <summary>
/// The error hook of a run: script errors (message and traceback) are shown over the game in the window, so a
/// developer sees them without reading the console, and counted, so the run can end with a failure code.
/// </summary>
/// <remarks>
/// The first error of a cascade is shown until it is dismissed, since the later ones are usually its echoes ("function
/// does not exist" after a script failed to load); they are only counted ("+3 more"), each is in the log and on
/// standard error. <see cref="Text"/> is what a backend copies to the clipboard.
/// The overlay draws itself into the frame's draw list (<see cref="Fill"/>), so it looks the same in every backend.
/// </remarks>
public sealed class ErrorOverlay
{
    private const float Margin = 40f;
    private const float TitleSize = 26f;
    private const float DetailSize = 18f;
    private const string Hint = "C: copy to the clipboard    Esc: close";
    private static readonly ConditionalWeakTable<World, ErrorOverlay> Overlays = new();

    /// <summary>The overlay of a world, made on first use.</summary>
    public static ErrorOverlay For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return Overlays.GetValue(world, static _ => new ErrorOverlay());
    }

    /// <summary>Errors that reached the hook in this run, dismissed ones included.</summary>
    public int ErrorCount { get; private set; }

    /// <summary>Whether an error is up over the game.</summary>
    public bool IsShown { get; private set; }

    /// <summary>The shown error's message.</summary>
    public string Message { get; private set; } = string.Empty;

    /// <summary>The shown error's traceback; empty when it had none.</summary>
    public string Traceback { get; private set; } = string.Empty;

    /// <summary>Errors that came while the shown one was up (kept out of view, in the log).</summary>
    public int FollowingCount { get; private set; }

    /// <summary>The title line: "Script error", with "+N more" when errors followed the shown one.</summary>
    public string Title => FollowingCount == 0 ? "Script error" : $"Script error (+{FollowingCount} more, see the log)";

    /// <summary>The shown error as plain text: the message, then the traceback.</summary>
    public string Text => Traceback.Length == 0 ? Message : Message + "\n" + Traceback;

    /// <summary>Shows an error and counts it; while one is shown, a new one is only counted as following it.</summary>
    public void Show(string message, string traceback)
    {
        ArgumentNullException.ThrowIfNull(message);
        ErrorCount++;
        if (IsShown)
        {
            FollowingCount++;
            return;
        }

        Message = message;
        Traceback = traceback ?? string.Empty;
        FollowingCount = 0;
        IsShown = true;
    }

    /// <summary>Hides the shown error; the next one that comes is shown.</summary>
    public void Dismiss() => IsShown = false;

    /// <summary>Draws the shown error over a screen of the given size (pixels, origin bottom-left); nothing when none is shown.</summary>
    public void Fill(DrawList list, float screenWidth, float screenHeight)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!IsShown)
        {
            return;
        }

        list.AddQuad(new Rect(0f, 0f, screenWidth, screenHeight), new Color(0f, 0f, 0f, 0.6f));
        var panel = new Rect(Margin, Margin, Math.Max(0f, screenWidth - (2 * Margin)), Math.Max(0f, screenHeight - (2 * Margin)));
        list.AddQuad(panel, new Color(0.16f, 0.05f, 0.05f, 0.95f));
        var inner = new Rect(panel.X + 20f, panel.Y + 20f, Math.Max(0f, panel.Width - 40f), Math.Max(0f, panel.Height - 40f));
        list.AddText(Title, inner, TitleSize, new Color(1f, 0.45f, 0.4f, 1f));
        var body = new Rect(inner.X, inner.Y + DetailSize, inner.Width, Math.Max(0f, inner.Height - TitleSize - (2 * DetailSize)));
        // Wrapped: an asset's reason or a long message would otherwise run off the panel's right edge.
        list.AddText(Text, body, DetailSize, Color.White, TextAlignment.UpperLeft, null, HorizontalWrapMode.Wrap, VerticalWrapMode.Truncate);
        list.AddText(Hint, inner, DetailSize, new Color(0.8f, 0.8f, 0.8f, 1f), TextAlignment.LowerRight);
    }
}
