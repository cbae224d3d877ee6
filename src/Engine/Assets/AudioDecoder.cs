namespace PetHost.Engine.Assets;

/// <summary>Decodes sound files into clips, telling WAV from OGG Vorbis by their first bytes.</summary>
public static class AudioDecoder
{
    /// <summary>Decodes a WAV or OGG Vorbis file.</summary>
    /// <exception cref="InvalidDataException">The bytes are neither a readable WAV nor a readable OGG Vorbis file.</exception>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> file)
    {
        if (file.StartsWith("RIFF"u8))
        {
            return WavDecoder.Decode(name, file);
        }

        if (file.StartsWith("OggS"u8))
        {
            return OggDecoder.Decode(name, file.ToArray());
        }

        throw new InvalidDataException($"Sound '{name}' is neither a WAV nor an OGG file.");
    }

    /// <summary>
    /// Opens a WAV or OGG Vorbis file for playing: a WAV is decoded at once, an OGG only has its headers read
    /// (see <see cref="OggDecoder.Open"/>), so loading music costs no decoding.
    /// </summary>
    /// <exception cref="InvalidDataException">The bytes are neither a readable WAV nor a readable OGG Vorbis file.</exception>
    public static AudioClip Open(string name, ReadOnlySpan<byte> file) =>
        file.StartsWith("OggS"u8) ? OggDecoder.Open(name, file.ToArray()) : Decode(name, file);
}
