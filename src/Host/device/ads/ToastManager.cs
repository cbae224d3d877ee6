using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// The toast hook of the ad code. It shows nothing on screen; each text goes to the console so a developer still
/// sees it, and the last one is kept for screens that want to say what happened.
/// </summary>
public sealed class ToastManager
{
    private static readonly WorldSlot<ToastManager> Slot = new();

    /// <summary>The host's one instance, made on first use.</summary>
    public static ToastManager Instance => Slot.GetOrCreate(static () => new ToastManager());

    /// <summary>The last text handed to <see cref="ShowToast"/>, or none.</summary>
    public string? LastToast { get; private set; }

    /// <summary>Takes a toast text: logged, not shown.</summary>
    public void ShowToast(string text)
    {
        LastToast = text;
        EngineLog.Log("toast: " + text);
    }
}
