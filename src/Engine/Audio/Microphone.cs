using PetHost.Engine.Assets;
using PetHost.Engine.Audio.Capture;
using PetHost.Engine.Core;

namespace PetHost.Engine.Audio;

/// <summary>
/// Captures sound from a microphone into a clip: one mono clip per capture, filled from its start as the
/// device delivers, wrapping round when looping and stopping when full otherwise. A device name of none or
/// the empty text means the default device. Call from the thread that steps the world.
/// </summary>
/// <remarks>
/// The clip is filled once a frame (in the input phase of the world current when the capture started) and
/// whenever <see cref="GetPosition"/>, <see cref="IsRecording"/> or <see cref="End"/> is called, so what those
/// report matches what the clip holds. The device and its captures belong to the current world's host (see
/// <see cref="WorldSlot{T}"/>); worlds without a host share the process's.
/// </remarks>
public static class Microphone
{
    /// <summary>The name of every clip a capture makes.</summary>
    public const string ClipName = "Microphone";

    private static readonly WorldSlot<MicrophoneCaptures> CapturesSlot = new();

    /// <summary>
    /// Where sound comes from: no microphone until the host installs a real device (or a test a file-fed
    /// one). Replacing it ends every capture and disposes the old device.
    /// </summary>
    public static IMicrophoneDevice Device
    {
        get => CurrentDevice;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var captures = CapturesSlot.GetOrCreate(static () => new MicrophoneCaptures());
            if (ReferenceEquals(value, captures.Device))
            {
                return;
            }

            EndAll();
            captures.Device.Dispose();
            captures.Device = value;
        }
    }

    private static MicrophoneCaptures Captures => CapturesSlot.GetOrCreate(static () => new MicrophoneCaptures());

    private static IMicrophoneDevice CurrentDevice => Captures.Device;

    private static Dictionary<string, MicrophoneRecording> Recordings => Captures.Recordings;

    /// <summary>The names of the microphones present; empty when there are none.</summary>
    public static string[] Devices => [.. CurrentDevice.DeviceNames];

    /// <summary>
    /// Starts capturing into a new mono clip of <paramref name="lengthSec"/> × <paramref name="frequency"/>
    /// samples; a capture already running on the device is ended first.
    /// </summary>
    /// <returns>The clip, or none (with a warning in the log saying why) when there is no such microphone or it cannot capture.</returns>
    public static AudioClip? Start(string? deviceName, bool loop, int lengthSec, int frequency)
    {
        var name = Resolve(deviceName);
        var reason = name is null ? NoMicrophoneFor(deviceName)
            : lengthSec <= 0 ? $"the length must be at least one second, not {lengthSec}"
            : frequency <= 0 ? $"the frequency must be positive, not {frequency}"
            : (long)lengthSec * frequency > int.MaxValue ? $"{lengthSec} seconds at {frequency} Hz is too long for one clip"
            : null;
        if (reason is not null)
        {
            return Fail(deviceName, reason);
        }

        // One capture per device, whether it was started by name or as the default.
        foreach (var running in Recordings.Values.Where(r => r.DeviceName == name).ToArray())
        {
            running.Pump();
            running.Stop();
        }

        End(deviceName);
        if (!CurrentDevice.TryOpen(name!, frequency, out var capture, out var error))
        {
            return Fail(deviceName, error);
        }

        var key = Key(deviceName);
        var clip = AudioClip.Create(ClipName, lengthSec * frequency, 1, frequency);
        Recordings[key] = new MicrophoneRecording(name!, clip, capture, loop, World.Current, () => Recordings.Remove(key));
        return clip;
    }

    /// <summary>Ends the device's capture; the clip keeps what was captured. Nothing happens when it is not capturing.</summary>
    public static void End(string? deviceName)
    {
        if (Find(deviceName) is { } recording)
        {
            recording.Pump();
            recording.Stop();
        }
    }

    /// <summary>Whether the device is capturing; a capture that filled its clip without looping has stopped.</summary>
    public static bool IsRecording(string? deviceName)
    {
        Find(deviceName)?.Pump();
        return Find(deviceName) is not null;
    }

    /// <summary>
    /// How many samples of the clip the capture has written: the next write position, which wraps when
    /// looping. 0 when the device is not capturing (also once a capture has filled its clip).
    /// </summary>
    public static int GetPosition(string? deviceName)
    {
        var recording = Find(deviceName);
        recording?.Pump();
        return recording is { IsActive: true } ? recording.Position : 0;
    }

    /// <summary>The sample rates the device captures at; (0, 0) when any rate serves, it is not known, or there is no such device.</summary>
    public static void GetDeviceCaps(string? deviceName, out int minFreq, out int maxFreq)
    {
        var name = Resolve(deviceName);
        (minFreq, maxFreq) = name is null ? (0, 0) : CurrentDevice.GetFrequencyRange(name);
    }

    /// <summary>The device a name stands for: the default one for none or empty; none when no such device exists.</summary>
    private static string? Resolve(string? deviceName)
    {
        if (string.IsNullOrEmpty(deviceName))
        {
            return CurrentDevice.DefaultDeviceName;
        }

        return CurrentDevice.DeviceNames.Contains(deviceName, StringComparer.Ordinal) ? deviceName : null;
    }

    /// <summary>
    /// Captures are kept under the name they were started with ("" for the default device), so the per-frame
    /// calls need not ask the device for its list.
    /// </summary>
    private static string Key(string? deviceName) => deviceName ?? string.Empty;

    /// <summary>The capture started under this name, or else, for a device named outright, the default capture running on it.</summary>
    private static MicrophoneRecording? Find(string? deviceName) =>
        Recordings.TryGetValue(Key(deviceName), out var recording) ? recording
        : string.IsNullOrEmpty(deviceName) ? null
        : Recordings.Values.FirstOrDefault(r => r.DeviceName == deviceName);

    private static string NoMicrophoneFor(string? deviceName) =>
        string.IsNullOrEmpty(deviceName) ? NoMicrophoneDevice.NoDeviceReason
        : CurrentDevice.DeviceNames.Count == 0 ? $"there is no microphone named '{deviceName}' ({NoMicrophoneDevice.NoDeviceReason})"
        : $"there is no microphone named '{deviceName}' (present: {string.Join(", ", CurrentDevice.DeviceNames.Select(n => $"'{n}'"))})";

    private static AudioClip? Fail(string? deviceName, string reason)
    {
        EngineLog.LogWarning($"Microphone.Start({(string.IsNullOrEmpty(deviceName) ? "default device" : $"'{deviceName}'")}) failed: {reason}.");
        return null;
    }

    private static void EndAll()
    {
        foreach (var recording in Recordings.Values.ToArray())
        {
            recording.Stop();
        }
    }

    /// <summary>One host's microphone and the captures running on it.</summary>
    private sealed class MicrophoneCaptures
    {
        public IMicrophoneDevice Device { get; set; } = new NoMicrophoneDevice();

        public Dictionary<string, MicrophoneRecording> Recordings { get; } = new(StringComparer.Ordinal);
    }
}
