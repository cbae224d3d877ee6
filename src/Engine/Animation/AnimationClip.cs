using PetHost.Engine.Core;

namespace PetHost.Engine.Animation;

/// <summary>
/// A named bone animation: keyframe tracks per bone path over a length in seconds, looping or holding its
/// last pose. An animator plays it on the bones below its node.
/// </summary>
public sealed class AnimationClip : Assets.Asset
{
    private BoneTrack[] tracks;

    /// <summary>Makes a clip; a length of none is the time of the last key.</summary>
    public AnimationClip(string name, IEnumerable<BoneTrack> tracks, float? length = null, bool loop = true)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(tracks);
        this.tracks = [.. tracks];
        if (Array.Exists(this.tracks, t => t is null))
        {
            throw new ArgumentException("A clip's tracks cannot be none.", nameof(tracks));
        }

        var end = this.tracks.Length == 0 ? 0f : this.tracks.Max(t => t.EndTime);
        var chosen = length ?? end;
        if (!float.IsFinite(chosen) || chosen < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "A clip's length must be zero or more seconds.");
        }

        Name = name;
        Length = chosen;
        IsLooping = loop;
    }

    /// <summary>The length in seconds.</summary>
    public float Length { get; }

    /// <summary>Whether the clip starts over after its length; otherwise it holds its last pose.</summary>
    public bool IsLooping { get; }

    /// <summary>The bone tracks; a destroyed clip has none.</summary>
    public IReadOnlyList<BoneTrack> Tracks => tracks;

    /// <summary>The time within the clip that a state time (seconds since the state began) plays.</summary>
    public float ClipTime(float stateTime)
    {
        if (Length <= 0f)
        {
            return 0f;
        }

        if (!IsLooping)
        {
            return Math.Clamp(stateTime, 0f, Length);
        }

        var wrapped = stateTime % Length;
        return wrapped < 0f ? wrapped + Length : wrapped;
    }

    /// <summary>
    /// Poses the bones below root as the clip stands at a state time: each track writes the channels it has
    /// keys for into the local position, rotation and scale of the node at its path. Paths that name no node
    /// are skipped.
    /// </summary>
    public void SampleAnimation(Transform root, float stateTime)
    {
        ArgumentNullException.ThrowIfNull(root);
        var time = ClipTime(stateTime);
        foreach (var track in tracks)
        {
            var bone = track.Path.Length == 0 ? root : root.Find(track.Path);
            if (bone is not null)
            {
                Apply(track, bone, time);
            }
        }
    }

    /// <summary>Writes one track's channels at a clip time into a bone.</summary>
    internal static void Apply(BoneTrack track, Transform bone, float time)
    {
        if (track.PositionAt(time) is { } position)
        {
            bone.LocalPosition = position;
        }

        if (track.RotationAt(time) is { } rotation)
        {
            bone.LocalRotation = rotation;
        }

        if (track.ScaleAt(time) is { } scale)
        {
            bone.LocalScale = scale;
        }
    }

    /// <inheritdoc/>
    protected override void OnReleased() => tracks = [];
}
