using System.Numerics;

namespace PetHost.Engine.Animation;

/// <summary>
/// The keyframes of one bone in a clip: local position, rotation and scale, each optional. Between keys the
/// values are interpolated linearly (rotations along the shorter arc); before the first key and after the
/// last they hold.
/// </summary>
public sealed class BoneTrack
{
    /// <summary>Makes a track; each key list must rise in time.</summary>
    /// <param name="path">The bone's path from the animator's node, "/" separated ("Bip001/Bip001 Spine"); empty is the node itself.</param>
    /// <param name="positions">Local positions over time, or none.</param>
    /// <param name="rotations">Local rotations over time, or none.</param>
    /// <param name="scales">Local scales over time, or none.</param>
    public BoneTrack(string path, Keyframe<Vector3>[]? positions = null, Keyframe<Quaternion>[]? rotations = null, Keyframe<Vector3>[]? scales = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        Positions = Checked(positions, nameof(positions));
        Rotations = Checked(rotations, nameof(rotations));
        Scales = Checked(scales, nameof(scales));
    }

    /// <summary>The bone's path from the animator's node; empty is the node itself.</summary>
    public string Path { get; }

    /// <summary>The local-position keys in time order; empty when the track leaves position alone.</summary>
    public IReadOnlyList<Keyframe<Vector3>> Positions { get; }

    /// <summary>The local-rotation keys in time order; empty when the track leaves rotation alone.</summary>
    public IReadOnlyList<Keyframe<Quaternion>> Rotations { get; }

    /// <summary>The local-scale keys in time order; empty when the track leaves scale alone.</summary>
    public IReadOnlyList<Keyframe<Vector3>> Scales { get; }

    /// <summary>The time of the last key of any channel.</summary>
    public float EndTime => MathF.Max(Last(Positions), MathF.Max(Last(Rotations), Last(Scales)));

    /// <summary>The local position at a time, or none when the track has no position keys.</summary>
    public Vector3? PositionAt(float time) => Positions.Count == 0 ? null : Sample(Positions, time, Vector3.Lerp);

    /// <summary>The local rotation at a time, or none when the track has no rotation keys.</summary>
    public Quaternion? RotationAt(float time) => Rotations.Count == 0 ? null : Sample(Rotations, time, Quaternion.Slerp);

    /// <summary>The local scale at a time, or none when the track has no scale keys.</summary>
    public Vector3? ScaleAt(float time) => Scales.Count == 0 ? null : Sample(Scales, time, Vector3.Lerp);

    private static T Sample<T>(IReadOnlyList<Keyframe<T>> keys, float time, Func<T, T, float, T> lerp)
        where T : struct
    {
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        if (time >= keys[^1].Time)
        {
            return keys[^1].Value;
        }

        // Binary search for the last key at or before the time.
        int low = 0, high = keys.Count - 1;
        while (high - low > 1)
        {
            var middle = (low + high) / 2;
            if (keys[middle].Time <= time)
            {
                low = middle;
            }
            else
            {
                high = middle;
            }
        }

        var from = keys[low];
        var to = keys[high];
        return lerp(from.Value, to.Value, (time - from.Time) / (to.Time - from.Time));
    }

    private static float Last<T>(IReadOnlyList<Keyframe<T>> keys)
        where T : struct => keys.Count == 0 ? 0f : keys[^1].Time;

    private static Keyframe<T>[] Checked<T>(Keyframe<T>[]? keys, string name)
        where T : struct
    {
        var copy = (Keyframe<T>[])(keys ?? []).Clone();
        for (var i = 0; i < copy.Length; i++)
        {
            if (!float.IsFinite(copy[i].Time) || (i > 0 && !(copy[i].Time > copy[i - 1].Time)))
            {
                throw new ArgumentException($"Keyframe times must be finite and rise: key {i} is at {copy[i].Time}.", name);
            }
        }

        return copy;
    }
}
