using System.Numerics;

namespace PetHost.Engine.Assets;

/// <summary>A named morph of a mesh: frames that take effect at rising weights.</summary>
internal sealed class BlendShape(string name)
{
    public string Name { get; } = name;

    public List<BlendShapeFrame> Frames { get; } = [];

    internal BlendShape Copy()
    {
        var copy = new BlendShape(Name);
        copy.Frames.AddRange(Frames.Select(f => f with
        {
            DeltaVertices = (Vector3[])f.DeltaVertices.Clone(),
            DeltaNormals = (Vector3[]?)f.DeltaNormals?.Clone(),
            DeltaTangents = (Vector3[]?)f.DeltaTangents?.Clone(),
        }));
        return copy;
    }
}

/// <summary>One blend-shape frame: its weight and the per-vertex offsets (normals and tangents optional).</summary>
public sealed record BlendShapeFrame(float Weight, Vector3[] DeltaVertices, Vector3[]? DeltaNormals, Vector3[]? DeltaTangents);
