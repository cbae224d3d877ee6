using System.Numerics;
using System.Text.Json.Nodes;

namespace PetHost.ContentBuild.Cat;

/// <summary>
/// The cat's clips as bone tracks sampled from small motion formulas: "Idle" (breathing, a swaying tail, a
/// slow look around), "Happy" (two bounces with the tail up) and "Eat" (head down, chewing). All loop.
/// </summary>
internal sealed class CatClips(CatSkeleton skeleton, CatDescription cat)
{
    private const int KeysPerSecond = 15;

    public IEnumerable<(string Name, JsonObject Clip)> All() => [("Idle", Idle()), ("Happy", Happy()), ("Eat", Eat())];

    private JsonObject Idle()
    {
        var length = cat.IdleSeconds;
        var clip = new Clip(skeleton, length);
        clip.Move(CatSkeleton.Spine1, t => new Vector3(0f, 0.006f * Wave(t / length), 0f));
        clip.Move(CatSkeleton.Spine, t => new Vector3(0f, 0.004f * Wave((t / length) + 0.1f), 0f));
        clip.Turn(CatSkeleton.Head, t => Euler(4f * Wave((t / length) + 0.25f), 10f * Wave(t / length), 0f));
        Sway(clip, t => t / length, 14f, 0f);
        return clip.Json();
    }

    private JsonObject Happy()
    {
        var length = cat.HappySeconds;
        var clip = new Clip(skeleton, length);

        // Two hops per cycle: up on a sine arch, the body stretching in the air.
        clip.Move(CatSkeleton.Pelvis, t => new Vector3(0f, 0.1f * MathF.Abs(MathF.Sin(2f * MathF.PI * t / length)), 0f));
        clip.Turn(CatSkeleton.Spine1, t => Euler(-8f * MathF.Abs(MathF.Sin(2f * MathF.PI * t / length)), 0f, 0f));
        clip.Turn(CatSkeleton.Head, t => Euler(0f, 0f, 12f * Wave(t / length)));
        foreach (var side in new[] { "L", "R" })
        {
            clip.Turn($"Bip001 {side} UpperArm", t => Euler(-25f * MathF.Abs(MathF.Sin(2f * MathF.PI * t / length)), 0f, 0f));
            clip.Turn($"Bip001 {side} Thigh", t => Euler(20f * MathF.Abs(MathF.Sin(2f * MathF.PI * t / length)), 0f, 0f));
        }

        Sway(clip, t => 2f * t / length, 22f, -20f);
        return clip.Json();
    }

    private JsonObject Eat()
    {
        var length = cat.EatSeconds;
        var clip = new Clip(skeleton, length);
        clip.Turn(CatSkeleton.Neck, _ => Euler(38f, 0f, 0f));
        clip.Turn(CatSkeleton.Head, t => Euler(12f + (8f * Wave(3f * t / length)), 0f, 0f));
        clip.Turn(CatSkeleton.Spine1, _ => Euler(6f, 0f, 0f));
        Sway(clip, t => t / length, 8f, 0f);
        return clip.Json();
    }

    /// <summary>The tail swings side to side, each bone a little later than the one before, lifted by lift degrees.</summary>
    private static void Sway(Clip clip, Func<float, float> phase, float degrees, float lift)
    {
        string[] tail = [CatSkeleton.Tail, CatSkeleton.Tail1, CatSkeleton.Tail2, CatSkeleton.Tail3];
        for (var i = 0; i < tail.Length; i++)
        {
            var lag = i * 0.12f;
            clip.Turn(tail[i], t => Euler(lift / tail.Length, degrees * Wave(phase(t) - lag), 0f));
        }
    }

    /// <summary>One full sine cycle over phase 0..1.</summary>
    private static float Wave(float phase) => MathF.Sin(2f * MathF.PI * phase);

    private static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * MathF.PI / 180f, x * MathF.PI / 180f, z * MathF.PI / 180f);

    /// <summary>A clip being sampled: per bone, keys at a fixed rate over its length (the last key equals the first, so it loops cleanly).</summary>
    private sealed class Clip(CatSkeleton skeleton, float length)
    {
        private readonly JsonArray bones = [];

        public void Move(string bone, Func<float, Vector3> offset)
        {
            var rest = skeleton.Offset(skeleton.Index(bone));
            bones.Add(new JsonObject { ["path"] = skeleton.PathOf(bone), ["position"] = Keys(t => Vec(rest + offset(t))) });
        }

        public void Turn(string bone, Func<float, Quaternion> rotation) =>
            bones.Add(new JsonObject { ["path"] = skeleton.PathOf(bone), ["rotation"] = Keys(t => Quat(rotation(t))) });

        public JsonObject Json() => new() { ["length"] = length, ["loop"] = true, ["bones"] = bones };

        private JsonArray Keys(Func<float, float[]> value)
        {
            var count = Math.Max(2, (int)MathF.Ceiling(length * KeysPerSecond));
            var keys = new JsonArray();
            for (var k = 0; k <= count; k++)
            {
                var t = length * k / count;
                var key = new JsonArray(MathF.Round(t, 4));
                foreach (var v in value(k == count ? 0f : t))
                {
                    key.Add(MathF.Round(v, 5));
                }

                keys.Add(key);
            }

            return keys;
        }

        private static float[] Vec(Vector3 v) => [v.X, v.Y, v.Z];

        private static float[] Quat(Quaternion q) => [q.X, q.Y, q.Z, q.W];
    }
}
