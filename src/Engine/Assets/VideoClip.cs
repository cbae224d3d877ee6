using PetHost.Engine.Video;

namespace PetHost.Engine.Assets;

/// <summary>
/// A video as a sequence of still frames at a fixed rate: what <see cref="VideoPlayer"/> plays. Frames are PNG
/// images decoded on first show, so a long clip costs memory only for the frames seen.
/// </summary>
public sealed class VideoClip : Asset
{
    private readonly byte[]?[] pngFrames;
    private readonly Texture2D?[] decoded;

    /// <summary>A clip of PNG frames shown <paramref name="frameRate"/> times a second.</summary>
    /// <exception cref="ArgumentException">No frames, or a frame rate that is not positive.</exception>
    public VideoClip(string name, IReadOnlyList<byte[]> pngFrames, double frameRate)
    {
        ArgumentNullException.ThrowIfNull(pngFrames);
        if (pngFrames.Count == 0)
        {
            throw new ArgumentException("a clip needs at least one frame", nameof(pngFrames));
        }

        if (!(frameRate > 0) || double.IsInfinity(frameRate))
        {
            throw new ArgumentException($"the frame rate must be positive, not {frameRate}", nameof(frameRate));
        }

        Name = name;
        this.pngFrames = [.. pngFrames];
        decoded = new Texture2D?[this.pngFrames.Length];
        FrameRate = frameRate;
    }

    /// <summary>A clip of textures already decoded (a ".video" asset's frames) shown <paramref name="frameRate"/> times a second.</summary>
    /// <exception cref="ArgumentException">No frames, or a frame rate that is not positive.</exception>
    public VideoClip(string name, IReadOnlyList<Texture2D> frames, double frameRate)
        : this(name, new byte[frames?.Count ?? 0][], frameRate)
    {
        for (var i = 0; i < frames!.Count; i++)
        {
            decoded[i] = frames[i] ?? throw new ArgumentException($"frame {i} is missing", nameof(frames));
        }
    }

    /// <summary>Frames a second.</summary>
    public double FrameRate { get; }

    /// <summary>How many frames the clip has.</summary>
    public int FrameCount => pngFrames.Length;

    /// <summary>The clip's length in seconds.</summary>
    public double Length => FrameCount / FrameRate;

    /// <summary>Frame <paramref name="index"/> as a texture, decoded on first use.</summary>
    /// <exception cref="InvalidDataException">The frame is not a PNG image.</exception>
    public Texture2D Frame(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, FrameCount);
        return decoded[index] ??= Texture2D.FromPng($"{Name}#{index}", pngFrames[index]!);
    }
}
