using System.Diagnostics.CodeAnalysis;

namespace PetHost.Engine.Audio.Capture;

/// <summary>
/// Where <see cref="Microphone"/> takes its sound from: the machine's capture devices, a file in tests, or
/// nothing. It is called from the thread that steps the world.
/// </summary>
public interface IMicrophoneDevice : IDisposable
{
    /// <summary>The names of the capture devices present now; empty when there are none.</summary>
    IReadOnlyList<string> DeviceNames { get; }

    /// <summary>The device a capture uses when none is named; none when there is no device.</summary>
    string? DefaultDeviceName { get; }

    /// <summary>The sample rates the named device captures at, as (min, max); (0, 0) when any rate serves or it is not known.</summary>
    (int Min, int Max) GetFrequencyRange(string deviceName);

    /// <summary>Starts capturing mono sound at <paramref name="frequency"/> samples a second from the named device.</summary>
    /// <returns>False, with a reason a player or developer can act on, when the device cannot capture.</returns>
    bool TryOpen(string deviceName, int frequency, [NotNullWhen(true)] out IMicrophoneCapture? capture, [NotNullWhen(false)] out string? error);
}
