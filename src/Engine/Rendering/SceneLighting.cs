using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Rendering;

/// <summary>
/// The light lit materials are shaded with: one directional light plus an even ambient term. The engine
/// has no light components; every scene is lit by this.
/// </summary>
/// <param name="Direction">The direction the light travels, in world space (normalised when shading).</param>
/// <param name="Color">The light's colour.</param>
/// <param name="Ambient">The light that reaches every surface, whatever way it faces.</param>
public readonly record struct SceneLighting(Vector3 Direction, Color Color, Color Ambient)
{
    /// <summary>A white sun from above, in front and slightly to the right of the world's forward, and a grey ambient.</summary>
    public static SceneLighting Default { get; } = new(new Vector3(-0.32f, -0.77f, 0.55f), Color.White, new Color(0.35f, 0.35f, 0.35f));

    /// <summary>
    /// The light (red, green, blue) reaching a surface with this world-space normal (any length): ambient plus
    /// the light by Lambert's cosine. A zero normal counts as facing the light.
    /// </summary>
    public Vector3 Intensity(Vector3 worldNormal)
    {
        var length = worldNormal.Length();
        var facing = length > 0f ? MathF.Max(0f, -Vector3.Dot(worldNormal / length, Vector3.Normalize(Direction))) : 1f;
        return new Vector3(Ambient.R + (Color.R * facing), Ambient.G + (Color.G * facing), Ambient.B + (Color.B * facing));
    }

    /// <summary>A surface colour under <see cref="Intensity"/>, clamped to 0..1; alpha is kept.</summary>
    public Color Shade(Vector3 worldNormal, Color surface)
    {
        var light = Intensity(worldNormal);
        return new Color(MathX.Clamp01(surface.R * light.X), MathX.Clamp01(surface.G * light.Y), MathX.Clamp01(surface.B * light.Z), surface.A);
    }
}
