/*
 * Drains a started capture device into the caller's float buffer by way of a fixed 16-bit chunk,
 * and owns the device handle from construction until Dispose stops and closes it.
 */
using PetHost.Engine.Audio.Capture;

namespace PetHost.Engine.Raylib.Audio.Capture;

/// <summary>One running OpenAL capture: 16-bit samples taken from the device's ring buffer on each read.</summary>
internal sealed class OpenAlMicrophoneCapture : IMicrophoneCapture
{
    private const int ChunkSamples = 4096;

    private readonly OpenAlCaptureLibrary library;
    private readonly string deviceName;
    private readonly short[] chunk = new short[ChunkSamples];
    /// <summary>
    /// Zero marks a disposed capture: Read then throws and a repeated Dispose does nothing.
    /// </summary>
    private nint device;

    public OpenAlMicrophoneCapture(OpenAlCaptureLibrary library, nint device, string deviceName)
    {
        this.library = library;
        this.device = device;
        this.deviceName = deviceName;
    }

    /// <inheritdoc/>
    public int Read(Span<float> destination)
    {
        ObjectDisposedException.ThrowIf(device == 0, this);
        if (!library.IsConnected(device))
        {
            throw new IOException($"the microphone '{deviceName}' was disconnected");
        }

        var total = 0;
        while (total < destination.Length)
        {
            // With 5000 samples waiting, room for 6000 and none arriving meanwhile, the passes
            // take 4096, then 904, then get zero and end the read short instead of waiting.
            var count = Math.Min(Math.Min(library.AvailableSamples(device), ChunkSamples), destination.Length - total);
            if (count <= 0)
            {
                break;
            }

            library.ReadSamples(device, chunk.AsSpan(0, count));
            for (var i = 0; i < count; i++)
            {
                // Maps -32768 to exactly -1 and 32767 to just under 1.
                destination[total + i] = chunk[i] / 32768f;
            }

            total += count;
        }

        return total;
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (device != 0)
        {
            library.StopAndClose(device);
            device = 0;
        }
    }
}
