using System.Runtime.InteropServices;

namespace PetHost.Engine.Raylib.Audio;

/// <summary>
/// Keeps ALSA's own error lines off standard error. Opening the audio output or a microphone on a machine
/// without a sound card makes ALSA print dozens of configuration errors that say nothing to a player; the
/// engine already logs once that audio is silent.
/// </summary>
internal static unsafe class AlsaMessages
{
    private static int quieted;

    /// <summary>Installs a handler that drops ALSA's messages; does nothing where ALSA is not installed.</summary>
    public static void Quiet()
    {
        if (Interlocked.Exchange(ref quieted, 1) == 1
            || !OperatingSystem.IsLinux()
            || !NativeLibrary.TryLoad("libasound.so.2", out var alsa)
            || !NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }

        var install = (delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler;
        install(&Drop);
    }

    // ALSA's handler is variadic; the fixed arguments are all it passes in registers that matter, and the
    // handler reads none of them.
    [UnmanagedCallersOnly]
    private static void Drop(nint file, int line, nint function, int error, nint format)
    {
    }
}
