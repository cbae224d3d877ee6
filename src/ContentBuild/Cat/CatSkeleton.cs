using System.Numerics;
using PetHost.Engine.Assets;

namespace PetHost.ContentBuild.Cat;

/// <summary>
/// The cat's bones: names, parents and rest offsets (no rest rotations, so clips rotate from identity). The
/// cat stands on the ground at the origin facing +z; sizes are in metres, scaled by the description.
/// </summary>
internal sealed class CatSkeleton
{
    public const string Root = "Root";
    public const string Pelvis = "Bip001 Pelvis";
    public const string Spine = "Bip001 Spine";
    public const string Belly = "Bip001 Belly";
    public const string Spine1 = "Bip001 Spine1";
    public const string Neck = "Bip001 Neck";
    public const string Head = "Bip001 Head";
    public const string Tail = "Bip001 Tail";
    public const string Tail1 = "Bip001 Tail1";
    public const string Tail2 = "Bip001 Tail2";
    public const string Tail3 = "Bip001 Tail3";

    private readonly List<(string Name, int Parent, Vector3 Offset)> bones = [];

    public CatSkeleton()
    {
        var root = Bone(Root, -1, Vector3.Zero);
        var pelvis = Bone(Pelvis, root, new Vector3(0f, 0.32f, -0.2f));
        var spine = Bone(Spine, pelvis, new Vector3(0f, 0.02f, 0.12f));
        Bone(Belly, spine, new Vector3(0f, -0.03f, 0.02f));
        var spine1 = Bone(Spine1, spine, new Vector3(0f, 0f, 0.2f));
        var neck = Bone(Neck, spine1, new Vector3(0f, 0.08f, 0.08f));
        Bone(Head, neck, new Vector3(0f, 0.12f, 0.05f));
        foreach (var (side, x) in new[] { ("L", 0.075f), ("R", -0.075f) })
        {
            var arm = Bone($"Bip001 {side} UpperArm", spine1, new Vector3(x, -0.04f, 0.02f));
            Bone($"Bip001 {side} Forearm", arm, new Vector3(0f, -0.14f, 0.01f));
            var thigh = Bone($"Bip001 {side} Thigh", pelvis, new Vector3(x, -0.02f, 0f));
            Bone($"Bip001 {side} Calf", thigh, new Vector3(0f, -0.15f, -0.01f));
        }

        var tail = Bone(Tail, pelvis, new Vector3(0f, 0.04f, -0.12f));
        var tail1 = Bone(Tail1, tail, new Vector3(0f, 0.05f, -0.08f));
        var tail2 = Bone(Tail2, tail1, new Vector3(0f, 0.1f, -0.04f));
        Bone(Tail3, tail2, new Vector3(0f, 0.11f, 0.0f));
    }

    public int Count => bones.Count;

    public string Name(int bone) => bones[bone].Name;

    public int Parent(int bone) => bones[bone].Parent;

    public Vector3 Offset(int bone) => bones[bone].Offset;

    public int Index(string name) => bones.FindIndex(b => b.Name == name) is var i and >= 0 ? i : throw new ArgumentException("no bone " + name);

    /// <summary>Where the bone sits at rest, in the cat's space.</summary>
    public Vector3 World(int bone) => bone < 0 ? Vector3.Zero : World(bones[bone].Parent) + bones[bone].Offset;

    public Vector3 World(string name) => World(Index(name));

    /// <summary>The path of the bone from the cat's root node ("Root/Bip001 Pelvis/...").</summary>
    public string PathOf(int bone) => bones[bone].Parent < 0 ? bones[bone].Name : PathOf(bones[bone].Parent) + "/" + bones[bone].Name;

    public string PathOf(string name) => PathOf(Index(name));

    /// <summary>One inverse rest matrix per bone, in bone order.</summary>
    public Matrix4x4[] BindPoses() => [.. Enumerable.Range(0, Count).Select(b => Matrix4x4.CreateTranslation(-World(b)))];

    /// <summary>All weight on one bone.</summary>
    public BoneWeight On(string name) => new(Index(name), 1f, 0, 0f, 0, 0f, 0, 0f);

    /// <summary>Weight shared by two bones, t of it on the second.</summary>
    public BoneWeight Between(string first, string second, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new BoneWeight(Index(first), 1f - t, Index(second), t, 0, 0f, 0, 0f);
    }

    private int Bone(string name, int parent, Vector3 offset)
    {
        bones.Add((name, parent, offset));
        return bones.Count - 1;
    }
}
