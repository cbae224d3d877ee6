using System.Diagnostics.CodeAnalysis;

namespace PetHost.Engine.Audio.Capture;

/// <summary>A machine without a microphone: no devices, and every capture fails with a clear reason.</summary>
public sealed class NoMicrophoneDevice : IMicrophoneDevice
{
    internal const string NoDeviceReason = "no microphone is available on this machine";

    /// <inheritdoc/>
    public IReadOnlyList<string> DeviceNames => [];

    /// <inheritdoc/>
    public string? DefaultDeviceName => null;

    /// <inheritdoc/>
    public (int Min, int Max) GetFrequencyRange(string deviceName) => (0, 0);

    /// <inheritdoc/>
    public bool TryOpen(string deviceName, int frequency, [NotNullWhen(true)] out IMicrophoneCapture? capture, [NotNullWhen(false)] out string? error)
    {
        capture = null;
        error = NoDeviceReason;
        return false;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
    }
}
