using System.Runtime.CompilerServices;
using PetHost.Engine.Core;

namespace PetHost.Engine.Assets;

/// <summary>
/// An off-screen target a camera can render into instead of the screen: 8-bit RGBA colour with an
/// optional depth buffer. The camera takes its pixel size and aspect from it. The backend makes its GPU
/// copy the first time something draws into it and frees it on <see cref="Release"/> or destruction.
/// </summary>
public sealed class RenderTexture : Asset
{
    private static readonly ConditionalWeakTable<World, StrongBox<RenderTexture?>> ActiveTargets = [];

    /// <summary>Makes a target of width × height pixels with a depth buffer of 0 (none), 16 or 24 bits.</summary>
    public RenderTexture(int width, int height, int depthBits = 24)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (depthBits is not (0 or 16 or 24))
        {
            throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "A depth buffer has 0, 16 or 24 bits.");
        }

        Width = width;
        Height = height;
        DepthBits = depthBits;
    }

    /// <summary>
    /// The target that pixel reads (<see cref="Texture2D.ReadPixels"/>) read from in the current world; none
    /// reads the screen. A destroyed target reads as none.
    /// </summary>
    public static RenderTexture? Active
    {
        get => ActiveTargets.TryGetValue(World.Require(), out var box) && EngineObject.Alive(box.Value) ? box.Value : null;
        set => ActiveTargets.GetValue(World.Require(), static _ => new StrongBox<RenderTexture?>()).Value = value;
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Bits of the depth buffer: 0 when it has none.</summary>
    public int DepthBits { get; }

    /// <summary>
    /// Counts the releases; a backend that remembers the value its GPU copy was made at frees the copy when
    /// it differs (or when the target is destroyed).
    /// </summary>
    public int ReleaseCount { get; private set; }

    /// <summary>Frees the GPU copy (its pixels are lost); the next draw into the target makes a fresh one.</summary>
    public void Release() => ReleaseCount++;

    /// <inheritdoc/>
    protected override void OnReleased() => ReleaseCount++;
}
