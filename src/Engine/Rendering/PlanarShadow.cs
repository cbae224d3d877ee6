using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Rendering;

/// <summary>
/// A cheap shadow: the meshes of this object and its children that cast shadows, flattened by
/// <see cref="ShadowMatrix"/> onto a plane and drawn there in <see cref="Color"/>, after the opaque meshes of each
/// camera pass, tested against their depth but not writing it. Each pixel is darkened once per pass however
/// many flattened triangles (or shadows) cover it, so a shadow that overlaps itself shows no darker seams.
/// </summary>
/// <remarks>
/// A shadow is drawn by the cameras that draw its caster: a caster out of view draws no shadow. A renderer set to
/// <see cref="Meshes.ShadowCastingMode.ShadowsOnly"/> draws its shadow and not itself; one set to
/// <see cref="Meshes.ShadowCastingMode.Off"/> casts none.
/// </remarks>
public sealed class PlanarShadow : Behaviour
{
    [PersistentField]
    private Color color = new(0f, 0f, 0f, 0.4f);

    /// <summary>
    /// World space to world space, for row vectors (p × M, then divided by w): the projection that lays
    /// geometry flat on the receiving plane. Identity until set, which draws nothing useful.
    /// </summary>
    public Matrix4x4 ShadowMatrix { get; set; } = Matrix4x4.Identity;

    /// <summary>The shadow's colour; its alpha is how much of the floor's colour it takes away.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }
}
