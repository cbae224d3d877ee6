using System.Numerics;
using System.Text.Json;
using PetHost.Engine.Serialization;

namespace PetHost.Engine.Animation;

/// <summary>
/// The stored forms of clips and controllers, JSON objects. A clip (".anim"):
/// <c>{"length": 1.0, "loop": true, "bones": [{"path": "Hips/Spine", "position": [[t, x, y, z], …],
/// "rotation": [[t, x, y, z, w], …], "scale": [[t, x, y, z], …]}]}</c>, where length (default: the last key's
/// time), loop (default true) and each channel are optional and rotations are quaternions. A controller
/// (".controller"): <c>{"states": [{"name": "Idle", "clip": "Assets/Anim/Idle.anim", "speed": 1}]}</c>, its clips
/// named by asset path; the first state is the default.
/// </summary>
public static class AnimationJson
{
    /// <summary>Reads a clip.</summary>
    /// <exception cref="InvalidDataException">The description is malformed.</exception>
    public static AnimationClip ReadClip(string name, ReadOnlyMemory<byte> json)
    {
        ArgumentNullException.ThrowIfNull(name);
        var what = $"Animation clip '{name}'";
        using var document = JsonPayload.Parse(what, json);
        var root = document.RootElement;
        var tracks = new List<BoneTrack>();
        if (root.TryGetProperty("bones", out var bones))
        {
            if (bones.ValueKind != JsonValueKind.Array)
            {
                throw JsonPayload.Bad(what, "bones", "an array of bone tracks");
            }

            foreach (var bone in bones.EnumerateArray())
            {
                tracks.Add(ReadTrack(bone, what));
            }
        }

        float? length = root.TryGetProperty("length", out _) ? JsonPayload.Number(root, "length", what, 0f) : null;
        var loop = !root.TryGetProperty("loop", out var loopValue) || loopValue.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw JsonPayload.Bad(what, "loop", "true or false"),
        };
        try
        {
            return new AnimationClip(name, tracks, length, loop);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"{what}: {e.Message}", e);
        }
    }

    /// <summary>Reads a controller; resolve finds a state's clip by asset path (none when it is not loaded).</summary>
    /// <exception cref="InvalidDataException">The description is malformed, or names a clip that cannot be found.</exception>
    public static AnimatorController ReadController(string name, ReadOnlyMemory<byte> json, Func<string, AnimationClip?> resolve)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(resolve);
        var what = $"Animator controller '{name}'";
        using var document = JsonPayload.Parse(what, json);
        var controller = new AnimatorController(name);
        if (!document.RootElement.TryGetProperty("states", out var states) || states.ValueKind != JsonValueKind.Array)
        {
            throw JsonPayload.Bad(what, "states", "an array of states");
        }

        foreach (var entry in states.EnumerateArray())
        {
            var stateName = entry.ValueKind == JsonValueKind.Object ? JsonPayload.OptionalString(entry, "name", what) : null;
            var clipPath = entry.ValueKind == JsonValueKind.Object ? JsonPayload.OptionalString(entry, "clip", what) : null;
            if (string.IsNullOrEmpty(stateName) || string.IsNullOrEmpty(clipPath))
            {
                throw JsonPayload.Bad(what, "states", "objects with a \"name\" and a \"clip\"");
            }

            var clip = resolve(clipPath) ?? throw new InvalidDataException($"{what}: state '{stateName}' plays '{clipPath}', which is not loaded.");
            try
            {
                controller.AddState(stateName, clip, JsonPayload.Number(entry, "speed", what, 1f));
            }
            catch (ArgumentException e)
            {
                throw new InvalidDataException($"{what}: {e.Message}", e);
            }
        }

        return controller;
    }

    private static BoneTrack ReadTrack(JsonElement bone, string what)
    {
        if (bone.ValueKind != JsonValueKind.Object)
        {
            throw JsonPayload.Bad(what, "bones", "an array of objects");
        }

        var path = JsonPayload.OptionalString(bone, "path", what) ?? throw JsonPayload.Bad(what, "path", "a bone path");
        var where = $"{what}, bone '{path}'";
        try
        {
            return new BoneTrack(
                path,
                Keys(bone, "position", 3, where, n => new Vector3(n[1], n[2], n[3])),
                Keys(bone, "rotation", 4, where, n => Rotation(n, where)),
                Keys(bone, "scale", 3, where, n => new Vector3(n[1], n[2], n[3])));
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"{where}: {e.Message}", e);
        }
    }

    private static Quaternion Rotation(float[] n, string what)
    {
        var rotation = new Quaternion(n[1], n[2], n[3], n[4]);
        var length = rotation.Length();
        return length > 0f && float.IsFinite(length)
            ? Quaternion.Normalize(rotation)
            : throw new InvalidDataException($"{what}: the rotation key at {n[0]} is not a rotation (x, y, z, w of length 0).");
    }

    private static Keyframe<T>[]? Keys<T>(JsonElement bone, string channel, int size, string what, Func<float[], T> make)
        where T : struct
    {
        if (!bone.TryGetProperty(channel, out var keys))
        {
            return null;
        }

        if (keys.ValueKind != JsonValueKind.Array)
        {
            throw JsonPayload.Bad(what, channel, $"an array of [time, {size} values] keys");
        }

        var result = new Keyframe<T>[keys.GetArrayLength()];
        var i = 0;
        foreach (var key in keys.EnumerateArray())
        {
            var numbers = JsonPayload.Numbers(key, size + 1, what, channel);
            result[i++] = new Keyframe<T>(numbers[0], make(numbers));
        }

        return result;
    }
}
