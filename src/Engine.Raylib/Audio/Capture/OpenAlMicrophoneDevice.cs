using System.Diagnostics.CodeAnalysis;
using PetHost.Engine.Audio.Capture;
using PetHost.Engine.Core;

namespace PetHost.Engine.Raylib.Audio.Capture;

/// <summary>
/// The machine's microphones through OpenAL Soft's capture interface (Debian package libopenal1). Without the
/// library or without a capture device it lists no devices and says so once in the log; the game goes on.
/// </summary>
public sealed class OpenAlMicrophoneDevice : IMicrophoneDevice
{
    internal const string NoLibraryMessage =
        "OpenAL Soft (libopenal.so.1, Debian package libopenal1) is not installed; there is no microphone.";

    internal const string NoDeviceMessage = "OpenAL Soft finds no capture device; there is no microphone.";

    /// <summary>Seconds of sound the device's ring buffer holds between two reads (a frame apart normally).</summary>
    private const int BufferSeconds = 2;

    /// <summary>How long a probed device list serves before the devices are tried again (a microphone may be plugged in).</summary>
    private static readonly TimeSpan ListLifetime = TimeSpan.FromSeconds(5);

    private readonly IReadOnlyList<string> libraryNames;
    private readonly TimeProvider time;
    private OpenAlCaptureLibrary? library;
    private List<string> names = [];
    private long listedAt;
    private bool looked;
    private bool toldNoDevice;

    /// <summary>A device on the system's OpenAL Soft library, loaded on first use.</summary>
    public OpenAlMicrophoneDevice()
        : this(OpenAlCaptureLibrary.DefaultNames)
    {
    }

    /// <summary>A device on the first of the given library names that loads.</summary>
    internal OpenAlMicrophoneDevice(IReadOnlyList<string> libraryNames)
    {
        this.libraryNames = libraryNames;
        time = TimeProvider.System;
    }

    /// <inheritdoc/>
    /// <remarks>Only devices that open are listed; the list is probed again at most every few seconds.</remarks>
    public IReadOnlyList<string> DeviceNames
    {
        get
        {
            if (Library() is not { } openAl)
            {
                return [];
            }

            if (listedAt == 0 || time.GetElapsedTime(listedAt) > ListLifetime)
            {
                names = openAl.CaptureDeviceNames().Where(openAl.CanOpen).ToList();
                listedAt = time.GetTimestamp();
                if (names.Count == 0)
                {
                    TellOnce(NoDeviceMessage);
                }
            }

            return names;
        }
    }

    /// <inheritdoc/>
    public string? DefaultDeviceName
    {
        get
        {
            var library = Library();
            if (library is null)
            {
                return null;
            }

            var listed = DeviceNames;
            return library.DefaultCaptureDeviceName() is { } name && listed.Contains(name) ? name : (listed.Count > 0 ? listed[0] : null);
        }
    }

    /// <inheritdoc/>
    /// <remarks>OpenAL Soft converts to whatever rate is asked for, so no range is given.</remarks>
    public (int Min, int Max) GetFrequencyRange(string deviceName) => (0, 0);

    /// <inheritdoc/>
    public bool TryOpen(string deviceName, int frequency, [NotNullWhen(true)] out IMicrophoneCapture? capture, [NotNullWhen(false)] out string? error)
    {
        ArgumentNullException.ThrowIfNull(deviceName);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        capture = null;
        if (Library() is not { } openAl)
        {
            error = NoLibraryMessage;
            return false;
        }

        var (device, alcError) = openAl.OpenAndStart(deviceName, frequency, frequency * BufferSeconds);
        if (device == 0)
        {
            error = $"OpenAL could not open the microphone '{deviceName}' at {frequency} Hz (ALC error 0x{alcError:X})";
            return false;
        }

        capture = new OpenAlMicrophoneCapture(openAl, device, deviceName);
        error = null;
        return true;
    }

    /// <inheritdoc/>
    /// <remarks>The library stays loaded: captures are closed by <see cref="PetHost.Engine.Audio.Microphone"/> before it lets go of a device.</remarks>
    public void Dispose()
    {
    }

    private OpenAlCaptureLibrary? Library()
    {
        if (!looked)
        {
            looked = true;
            AlsaMessages.Quiet();
            library = OpenAlCaptureLibrary.TryLoad(libraryNames);
            if (library is null)
            {
                TellOnce(NoLibraryMessage);
            }
        }

        return library;
    }

    private void TellOnce(string message)
    {
        if (!toldNoDevice)
        {
            toldNoDevice = true;
            EngineLog.LogWarning(message);
        }
    }
}
