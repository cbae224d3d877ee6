using NVorbis;

namespace PetHost.Engine.Assets;

/// <summary>Decodes OGG Vorbis files through NVorbis.</summary>
public static class OggDecoder
{
    /// <summary>Decodes a whole OGG Vorbis file.</summary>
    /// <exception cref="InvalidDataException">The file cannot be decoded.</exception>
    public static AudioClip Decode(string name, byte[] file)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(file, writable: false), closeOnDispose: true);
            if (reader.Channels <= 0 || reader.SampleRate <= 0)
            {
                throw new InvalidDataException($"Cannot read OGG '{name}': no audio stream.");
            }

            // The header's length is only a hint: a damaged one must not reserve more than the file could hold.
            var samples = new List<float>((int)Math.Clamp(reader.TotalSamples * reader.Channels, 0, Math.Min(1L << 24, file.Length * 64L)));
            var buffer = new float[4096 * reader.Channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                samples.AddRange(buffer.AsSpan(0, read));
            }

            // A partial last frame cannot be played; drop it rather than mis-align the channels.
            var whole = samples.Count - (samples.Count % reader.Channels);
            return AudioClip.FromInterleaved(name, [.. samples.GetRange(0, whole)], reader.Channels, reader.SampleRate);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException($"Cannot read OGG '{name}': {e.Message}", e);
        }
    }
}
