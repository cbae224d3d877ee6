/*
 * Builds the cat's meshes from ellipsoids, tubes and cones placed in one shared coordinate space.
 * Each part method fills a PartMeshBuilder, giving every shape a sub-mesh number and a bone
 * weighting, and then builds the mesh with the skeleton's bind poses. The sub-mesh numbers index
 * the part's material names, so the two must stay in step. Texture coordinates are written for
 * each material's own texture; CatBundle has CatAtlas move them onto the packed sheet before the
 * mesh is stored.
 */
using System.Numerics;
using PetHost.Engine.Assets;

namespace PetHost.ContentBuild.Cat;

/// <summary>
/// The cat's parts as low-poly skinned meshes on <see cref="CatSkeleton"/>: two bodies, two heads, ears, eyes,
/// a tail and two hats. Each part names the materials of its sub-meshes in order.
/// </summary>
internal sealed class CatParts(CatSkeleton skeleton, int segments)
{
    // Texture rows the shapes point into: the fur texture's cream band, the features texture's pink and dark halves.
    public const float CreamV = 0.95f;
    public const float PinkV = 0.75f;
    public const float DarkV = 0.25f;

    /// <summary>
    /// Places the skull alone. Muzzle, nose, ears, eyes and hats carry their own absolute
    /// positions, so they must be moved along with it.
    /// </summary>
    private static readonly Vector3 HeadCenter = new(0f, 0.56f, 0.27f);
    /// <summary>
    /// Factors that mirror x; in Body the positive side takes the "L" bones.
    /// </summary>
    private static readonly float[] Sides = [1f, -1f];

    /// <summary>
    /// Materials[i] belongs to sub-mesh i, which is how CatAtlas.Remap looks it up. Name also goes
    /// into the mesh and prefab paths, so it must be unique.
    /// </summary>
    public record Part(string Name, Mesh Mesh, string[] Materials);

    /// <summary>
    /// Every call builds new meshes. That matters because Remap changes a mesh's coordinates in
    /// place, and a second pass over the same mesh would shift them again.
    /// </summary>
    public IEnumerable<Part> All() =>
    [
        Body("BodyTabby", sweater: false), Body("BodySweater", sweater: true),
        Head("HeadRound", fluffy: false), Head("HeadFluffy", fluffy: true),
        Ears(), Eyes(), Tail(), PartyHat(), TopHat(),
    ];

    private Part Body(string name, bool sweater)
    {
        var b = new PartMeshBuilder();
        // With a sweater the torso moves to sub-mesh 1 and swells by 0.012 on each axis, so its x
        // radius goes from 0.125 to 0.137; the limbs stay in the fur sub-mesh.
        var torsoSub = sweater ? 1 : 0;
        var grow = sweater ? 0.012f : 0f;
        b.Ellipsoid(torsoSub, new Vector3(0f, 0.34f, -0.05f), new Vector3(0.125f + grow, 0.12f + grow, 0.24f + grow), segments, segments - 2, Torso, axis: 2);
        // The blend value is 0 at y 0.36 and 1 at y 0.48. The shape spans y 0.33 to 0.53, so
        // values outside 0..1 reach Between.
        b.Ellipsoid(0, new Vector3(0f, 0.43f, 0.18f), new Vector3(0.08f, 0.1f, 0.085f), segments, segments / 2, p =>
            skeleton.Between(CatSkeleton.Spine1, CatSkeleton.Neck, (p.Y - 0.36f) / 0.12f));
        foreach (var side in Sides)
        {
            var x = 0.075f * side;
            var arm = side > 0 ? "L" : "R";
            // The blend value crosses 0 at t = 0.1875 and 1 at t = 0.8125, which keeps the bend
            // around the middle of the leg. The hind leg uses the same ramp.
            b.Tube(0, [new(x, 0.31f, 0.14f), new(x, 0.16f, 0.15f), new(x, 0.04f, 0.16f)], [0.042f, 0.036f, 0.033f], segments, (_, t) =>
                skeleton.Between($"Bip001 {arm} UpperArm", $"Bip001 {arm} Forearm", (t * 1.6f) - 0.3f), 0.1f, 0.5f);
            b.Ellipsoid(0, new Vector3(x, 0.025f, 0.18f), new Vector3(0.04f, 0.025f, 0.05f), segments, segments / 2,
                _ => skeleton.On($"Bip001 {arm} Forearm"), uv: Cream);
            // A constant blend gives the whole haunch one weighting, so it does not bend within
            // itself.
            b.Ellipsoid(0, new Vector3(x * 1.05f, 0.27f, -0.2f), new Vector3(0.06f, 0.09f, 0.095f), segments, segments / 2,
                _ => skeleton.Between(CatSkeleton.Pelvis, $"Bip001 {arm} Thigh", 0.6f));
            b.Tube(0, [new(x, 0.26f, -0.2f), new(x, 0.15f, -0.22f), new(x, 0.04f, -0.2f)], [0.04f, 0.034f, 0.032f], segments, (_, t) =>
                skeleton.Between($"Bip001 {arm} Thigh", $"Bip001 {arm} Calf", (t * 1.6f) - 0.3f), 0.1f, 0.5f);
            b.Ellipsoid(0, new Vector3(x, 0.025f, -0.17f), new Vector3(0.04f, 0.025f, 0.05f), segments, segments / 2,
                _ => skeleton.On($"Bip001 {arm} Calf"), uv: Cream);
        }

        if (sweater)
        {
            // A rolled collar where the sweater meets the neck.
            b.Tube(1, [new(0f, 0.39f, 0.19f), new(0f, 0.45f, 0.215f)], [0.1f, 0.092f], segments, (_, _) => skeleton.On(CatSkeleton.Spine1), 0.9f, 1f);
        }

        // The plain body fills only sub-mesh 0, hence its single material.
        return new Part(name, b.Build(name, skeleton.BindPoses()), sweater ? ["Fur", "Sweater"] : ["Fur"]);
    }

    private Part Head(string name, bool fluffy)
    {
        var b = new PartMeshBuilder();
        // One weight shared by all shapes, so the head moves rigidly and only the blend shape
        // deforms it.
        var head = skeleton.On(CatSkeleton.Head);
        var width = fluffy ? 0.14f : 0.13f;
        b.Ellipsoid(0, HeadCenter, new Vector3(width, 0.115f, 0.115f), segments, segments - 2, _ => head);
        b.Ellipsoid(0, new Vector3(0f, 0.515f, 0.36f), new Vector3(0.07f, 0.045f, 0.045f), segments, segments / 2, _ => head, uv: Cream);
        if (fluffy)
        {
            foreach (var side in Sides)
            {
                // The cheek tufts end at x 0.185 and 0.165, outside the fluffy skull's half-width
                // of 0.14.
                b.Cone(0, new Vector3(0.1f * side, 0.52f, 0.3f), new Vector3(0.185f * side, 0.49f, 0.28f), 0.045f, segments / 2, head, 0.5f, 0.2f, 0.6f);
                b.Cone(0, new Vector3(0.1f * side, 0.49f, 0.28f), new Vector3(0.165f * side, 0.455f, 0.27f), 0.035f, segments / 2, head, 0.5f, 0.2f, 0.6f);
            }
        }

        // Every vertex samples the same point, which gives the nose one flat colour.
        b.Ellipsoid(1, new Vector3(0f, 0.537f, 0.402f), new Vector3(0.02f, 0.013f, 0.012f), segments, segments / 2, _ => head, uv: (_, _, _) => new Vector2(0.5f, PinkV));
        // The returned vertex range limits the smile to the mouth. Along its centre line the
        // shape's offset is 0.016 - 0.004 = 0.012 up at the corners (x 0.032), 0 at x 0.016 and
        // 0.004 down in the middle.
        var mouth = b.Tube(1,
            [new(-0.032f, 0.507f, 0.398f), new(-0.016f, 0.497f, 0.404f), new(0f, 0.506f, 0.406f), new(0.016f, 0.497f, 0.404f), new(0.032f, 0.507f, 0.398f)],
            [0.0045f, 0.0045f, 0.0045f, 0.0045f, 0.0045f], segments / 2, (_, _) => head, DarkV, DarkV);

        // A smile lifts the corners of the mouth and drops its middle a little.
        b.AddShape("Smile", mouth.First, mouth.Count, p => new Vector3(0f, (0.016f * MathF.Pow(MathF.Abs(p.X) / 0.032f, 2f)) - 0.004f, 0f));
        return new Part(name, b.Build(name, skeleton.BindPoses()), ["Fur", "Features"]);
    }

    private Part Ears()
    {
        var b = new PartMeshBuilder();
        var head = skeleton.On(CatSkeleton.Head);
        foreach (var side in Sides)
        {
            b.Cone(0, new Vector3(0.075f * side, 0.64f, 0.25f), new Vector3(0.105f * side, 0.77f, 0.245f), 0.055f, segments, head, 0.45f, 0.2f, 0.6f);
            // The inner cone is smaller and sits 0.018 further forward at its base; on the same
            // axis it would be buried in the outer one.
            b.Cone(1, new Vector3(0.075f * side, 0.65f, 0.268f), new Vector3(0.1f * side, 0.75f, 0.262f), 0.034f, segments, head, 0.3f, PinkV, PinkV);
        }

        return new Part("Ears", b.Build("Ears", skeleton.BindPoses()), ["Fur", "Features"]);
    }

    private Part Eyes()
    {
        var b = new PartMeshBuilder();
        var head = skeleton.On(CatSkeleton.Head);
        foreach (var side in Sides)
        {
            // Blink measures from this centre: a vertex at the top, 0.032 above it, drops by
            // 0.02816 and ends 0.00384 above.
            var center = new Vector3(0.052f * side, 0.575f, 0.368f);
            // Projects the eye texture from the front: unit x and y of -1..1 become 0..1, so the
            // middle of the eye lands on the texture's centre.
            var eye = b.Ellipsoid(0, center, new Vector3(0.03f, 0.032f, 0.016f), segments, segments / 2, _ => head, axis: 2,
                uv: (unit, _, _) => new Vector2((unit.X * 0.5f) + 0.5f, (unit.Y * 0.5f) + 0.5f));

            // Closing the eye squeezes it to a line at its middle.
            b.AddShape("Blink", eye.First, eye.Count, p => new Vector3(0f, (center.Y - p.Y) * 0.88f, (center.Z - p.Z) * 0.3f));
        }

        return new Part("Eyes", b.Build("Eyes", skeleton.BindPoses()), ["Eye"]);
    }

    private Part Tail()
    {
        var b = new PartMeshBuilder();
        // Tube takes one radius per path point, so a point added here needs a radius below.
        Vector3[] path = [new(0f, 0.36f, -0.28f), new(0f, 0.39f, -0.37f), new(0f, 0.45f, -0.43f), new(0f, 0.53f, -0.455f), new(0f, 0.61f, -0.45f), new(0f, 0.67f, -0.43f)];
        string[] bones = [CatSkeleton.Tail, CatSkeleton.Tail1, CatSkeleton.Tail2, CatSkeleton.Tail3];
        b.Tube(0, path, [0.036f, 0.034f, 0.032f, 0.03f, 0.028f, 0.022f], segments, (_, t) =>
        {
            var along = t * (bones.Length - 1);
            // At t = 0.5, along is 1.5, which blends Tail1 and Tail2 by half. At t = 1 it is 3,
            // and the cap keeps k at 2 so that k + 1 is still a valid index.
            var k = Math.Min((int)along, bones.Length - 2);
            return skeleton.Between(bones[k], bones[k + 1], along - k);
        }, 0f, 0.85f);
        return new Part("Tail", b.Build("Tail", skeleton.BindPoses()), ["Fur"]);
    }

    private Part PartyHat()
    {
        var b = new PartMeshBuilder();
        var head = skeleton.On(CatSkeleton.Head);
        // Shared by the cone's tip and the ball on it, so they move together.
        var apex = new Vector3(0.02f, 0.88f, 0.23f);
        b.Cone(0, new Vector3(0f, 0.655f, 0.25f), apex, 0.075f, segments, head, 1f, 0.05f, 0.8f);
        b.Ellipsoid(0, apex, new Vector3(0.026f), segments, segments / 2, _ => head, uv: (_, _, _) => new Vector2(0.5f, 0.95f));
        return new Part("HatParty", b.Build("HatParty", skeleton.BindPoses()), ["PartyHat"]);
    }

    private Part TopHat()
    {
        var b = new PartMeshBuilder();
        var head = skeleton.On(CatSkeleton.Head);
        b.Tube(0, [new(0f, 0.665f, 0.25f), new(0f, 0.73f, 0.25f), new(0f, 0.81f, 0.25f)], [0.064f, 0.066f, 0.07f], segments, (_, _) => head, 0.1f, 0.9f);
        // The brim rises to y 0.667, just past the crown's start at 0.665, so no gap opens between
        // them.
        b.Tube(0, [new(0f, 0.655f, 0.25f), new(0f, 0.667f, 0.25f)], [0.115f, 0.115f], segments, (_, _) => head, 0.95f, 0.95f);
        return new Part("HatTop", b.Build("HatTop", skeleton.BindPoses()), ["TopHat"]);
    }

    /// <summary>The torso shares its weight between the hips, the belly and the chest along its length.</summary>
    private BoneWeight Torso(Vector3 p)
    {
        // Maps z -0.25..0.2 to 0..1; the torso's rear end reaches past that range, hence the
        // clamp.
        var t = Math.Clamp((p.Z + 0.25f) / 0.45f, 0f, 1f);
        // Peaks at 0.9 halfway along and falls to 0.135 at both ends.
        var belly = MathF.Max(0f, 1f - (MathF.Abs(t - 0.5f) * 1.7f)) * 0.9f;
        var front = t * t * (3f - (2f * t));
        var rest = 1f - belly;
        // The weights add up to 1: at t = 0.5 they are 0.05, 0.05 and 0.9. The fourth slot is
        // empty, with weight 0.
        return new BoneWeight(
            skeleton.Index(CatSkeleton.Pelvis), rest * (1f - front),
            skeleton.Index(CatSkeleton.Spine1), rest * front,
            skeleton.Index(CatSkeleton.Belly), belly,
            0, 0f);
    }

    /// <summary>
    /// Drops the shape's own v, so paws and muzzle stay wholly inside the cream band.
    /// </summary>
    private static Vector2 Cream(Vector3 unit, float u, float v) => new(u, CreamV);
}
