using NVorbis;

namespace PetHost.Engine.Assets;

/// <summary>Decodes OGG Vorbis files through NVorbis.</summary>
public static class OggDecoder
{
    /// <summary>Decodes a whole OGG Vorbis file.</summary>
    /// <exception cref="InvalidDataException">The file cannot be decoded.</exception>
    public static AudioClip Decode(string name, byte[] file)
    {
        var (values, channels, rate) = DecodeValues(name, file);
        return AudioClip.FromInterleaved(name, values, channels, rate);
    }

    /// <summary>
    /// Reads only the file's headers: the clip knows its channels, rate and length at once, decodes its samples
    /// when something first reads them, and a device may stream the file while it plays instead. A file whose
    /// headers give no believable length is decoded whole.
    /// </summary>
    /// <exception cref="InvalidDataException">The file has no readable Vorbis stream.</exception>
    public static AudioClip Open(string name, byte[] file)
    {
        int channels;
        int rate;
        long frames;
        try
        {
            using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            (channels, rate, frames) = (reader.Channels, reader.SampleRate, reader.TotalSamples);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"Cannot read OGG '{name}': {e.Message}", e);
        }

        if (channels <= 0 || rate <= 0)
        {
            throw new InvalidDataException($"Cannot read OGG '{name}': no audio stream.");
        }

        if (frames <= 0 || frames * channels > MostValues(file))
        {
            return Decode(name, file);
        }

        return AudioClip.FromStreamFile(name, file, (int)frames, channels, rate, () => DecodeValues(name, file).Values);
    }

    // A damaged header must not make a clip claim more samples than the file could hold.
    private static long MostValues(byte[] file) => Math.Min(1L << 24, file.Length * 64L);

    private static (float[] Values, int Channels, int Rate) DecodeValues(string name, byte[] file)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            if (reader.Channels <= 0 || reader.SampleRate <= 0)
            {
                throw new InvalidDataException($"Cannot read OGG '{name}': no audio stream.");
            }

            // The header's length is only a hint: reserve no more than the file could hold.
            var samples = new List<float>((int)Math.Clamp(reader.TotalSamples * reader.Channels, 0, MostValues(file)));
            var buffer = new float[4096 * reader.Channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                samples.AddRange(buffer.AsSpan(0, read));
            }

            // A partial last frame cannot be played; drop it rather than mis-align the channels.
            var whole = samples.Count - (samples.Count % reader.Channels);
            return ([.. samples.GetRange(0, whole)], reader.Channels, reader.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"Cannot read OGG '{name}': {e.Message}", e);
        }
    }
}
