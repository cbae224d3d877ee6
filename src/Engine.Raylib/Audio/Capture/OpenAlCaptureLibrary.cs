using System.Runtime.InteropServices;
using System.Text;

namespace PetHost.Engine.Raylib.Audio.Capture;

/// <summary>
/// The capture calls of OpenAL Soft's ALC interface, bound at run time so that a machine without the library
/// still runs (without a microphone).
/// </summary>
internal sealed unsafe class OpenAlCaptureLibrary
{
    public const int CaptureDeviceSpecifier = 0x310;
    public const int CaptureDefaultDeviceSpecifier = 0x311;
    public const int CaptureSamples = 0x312;
    public const int Connected = 0x313;
    public const int FormatMono16 = 0x1101;

    /// <summary>Where the library lives: Debian's libopenal1 first, then the names other systems give it.</summary>
    public static readonly string[] DefaultNames = ["libopenal.so.1", "libopenal.so", "libopenal.1.dylib", "libopenal.dylib", "soft_oal.dll", "OpenAL32.dll"];

    private readonly delegate* unmanaged<nint, int, byte*> getString;
    private readonly delegate* unmanaged<byte*, uint, int, int, nint> captureOpenDevice;
    private readonly delegate* unmanaged<nint, byte> captureCloseDevice;
    private readonly delegate* unmanaged<nint, void> captureStart;
    private readonly delegate* unmanaged<nint, void> captureStop;
    private readonly delegate* unmanaged<nint, void*, int, void> captureSamples;
    private readonly delegate* unmanaged<nint, int, int, int*, void> getIntegerv;
    private readonly delegate* unmanaged<nint, int> getError;

    private OpenAlCaptureLibrary(nint library)
    {
        getString = (delegate* unmanaged<nint, int, byte*>)NativeLibrary.GetExport(library, "alcGetString");
        captureOpenDevice = (delegate* unmanaged<byte*, uint, int, int, nint>)NativeLibrary.GetExport(library, "alcCaptureOpenDevice");
        captureCloseDevice = (delegate* unmanaged<nint, byte>)NativeLibrary.GetExport(library, "alcCaptureCloseDevice");
        captureStart = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(library, "alcCaptureStart");
        captureStop = (delegate* unmanaged<nint, void>)NativeLibrary.GetExport(library, "alcCaptureStop");
        captureSamples = (delegate* unmanaged<nint, void*, int, void>)NativeLibrary.GetExport(library, "alcCaptureSamples");
        getIntegerv = (delegate* unmanaged<nint, int, int, int*, void>)NativeLibrary.GetExport(library, "alcGetIntegerv");
        getError = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(library, "alcGetError");
    }

    /// <summary>Loads the first of <paramref name="names"/> that loads and has the capture calls; none when none does.</summary>
    public static OpenAlCaptureLibrary? TryLoad(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, typeof(OpenAlCaptureLibrary).Assembly, null, out var library))
            {
                continue;
            }

            try
            {
                return new OpenAlCaptureLibrary(library);
            }
            catch (EntryPointNotFoundException)
            {
                NativeLibrary.Free(library);
            }
        }

        return null;
    }

    /// <summary>The names of the capture devices, from ALC's list of NUL-ended texts that ends with an empty one.</summary>
    public List<string> CaptureDeviceNames()
    {
        var names = new List<string>();
        var text = getString(0, CaptureDeviceSpecifier);
        while (text is not null && *text != 0)
        {
            var length = new ReadOnlySpan<byte>(text, int.MaxValue).IndexOf((byte)0);
            names.Add(Encoding.UTF8.GetString(text, length));
            text += length + 1;
        }

        return names;
    }

    public string? DefaultCaptureDeviceName()
    {
        var text = getString(0, CaptureDefaultDeviceSpecifier);
        return text is null || *text == 0 ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>Whether the device opens at all: ALC lists a system default even on a machine without a sound card.</summary>
    public bool CanOpen(string deviceName)
    {
        var (device, _) = Open(deviceName, 44_100, 4_410);
        if (device == 0)
        {
            return false;
        }

        captureCloseDevice(device);
        return true;
    }

    /// <summary>Opens and starts a 16-bit mono capture with a ring buffer of <paramref name="bufferSamples"/>; 0 and the ALC error when it fails.</summary>
    public (nint Device, int Error) OpenAndStart(string deviceName, int frequency, int bufferSamples)
    {
        var (device, error) = Open(deviceName, frequency, bufferSamples);
        if (device != 0)
        {
            captureStart(device);
        }

        return (device, error);
    }

    private (nint Device, int Error) Open(string deviceName, int frequency, int bufferSamples)
    {
        var name = Encoding.UTF8.GetBytes(deviceName + "\0");
        nint device;
        fixed (byte* text = name)
        {
            device = captureOpenDevice(text, (uint)frequency, FormatMono16, bufferSamples);
        }

        return device == 0 ? (0, getError(0)) : (device, 0);
    }

    public int AvailableSamples(nint device)
    {
        int count = 0;
        getIntegerv(device, CaptureSamples, 1, &count);
        return count;
    }

    /// <summary>Whether the device is still there; a library without the disconnect extension leaves it set.</summary>
    public bool IsConnected(nint device)
    {
        int connected = 1;
        getIntegerv(device, Connected, 1, &connected);
        getError(device);
        return connected != 0;
    }

    public void ReadSamples(nint device, Span<short> destination)
    {
        fixed (short* samples = destination)
        {
            captureSamples(device, samples, destination.Length);
        }
    }

    public void StopAndClose(nint device)
    {
        captureStop(device);
        captureCloseDevice(device);
    }
}
