using System.Numerics;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Rendering;

/// <summary>One caster's planar shadow in a <see cref="CameraPass"/>: the caster's draw flattened by a matrix, in one colour.</summary>
public sealed class ShadowDraw
{
    /// <summary>The caster's mesh as the pass draws it (its vertices and sub-meshes).</summary>
    public MeshDraw Caster { get; internal set; } = null!;

    /// <summary>
    /// The caster's local space to the flattened world position, for row vectors: a vertex v lands at
    /// (v × <see cref="LocalToShadow"/>) divided by its w.
    /// </summary>
    public Matrix4x4 LocalToShadow { get; internal set; }

    /// <summary>The shadow's colour, alpha included.</summary>
    public Color Color { get; internal set; }
}
