using System.Numerics;
using PetHost.Engine.Core;

namespace PetHost.Engine.Tweening;

/// <summary>
/// Shakes a transform's local position or local rotation about the placement it had when the shake
/// started, and puts it back there exactly at the end.
/// </summary>
/// <remarks>
/// The duration is cut into vibrato × duration equal swings (at least one). The shake starts and ends at
/// the rest placement; each point in between lies at the per-axis strength (units, or degrees for a
/// rotation) in a random direction that turns back against the previous one, off by up to the randomness
/// in degrees. With fade-out the points shrink linearly towards the end. Between points it moves linearly.
/// </remarks>
public sealed class ShakeTweener : Tween
{
    private readonly Transform transform;
    private readonly bool shakesRotation;
    private readonly Random random;
    private Vector3[] points = [];
    private Vector3 restPosition;
    private Quaternion restRotation;

    internal ShakeTweener(
        Transform transform, bool shakesRotation, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, Random random)
    {
        ArgumentNullException.ThrowIfNull(transform);
        if (!(duration >= 0f) || !float.IsFinite(duration))
        {
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A duration is a finite number of seconds of at least 0.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(vibrato);
        if (!float.IsFinite(strength.X) || !float.IsFinite(strength.Y) || !float.IsFinite(strength.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(strength), strength, "The strength must be finite.");
        }

        this.transform = transform;
        this.shakesRotation = shakesRotation;
        this.random = random;
        Duration = duration;
        Strength = strength;
        Vibrato = vibrato;
        Randomness = Math.Clamp(float.IsFinite(randomness) ? randomness : 0f, 0f, 180f);
        FadeOut = fadeOut;
        Target = transform;
    }

    /// <summary>Seconds the shake lasts.</summary>
    public float Duration { get; }

    /// <summary>Largest offset per axis: units for a position shake, degrees for a rotation shake.</summary>
    public Vector3 Strength { get; }

    /// <summary>Swings per second.</summary>
    public int Vibrato { get; }

    /// <summary>How far (0 to 180 degrees) each swing may turn away from straight back.</summary>
    public float Randomness { get; }

    /// <summary>Whether the swings shrink towards the end, so the shake settles instead of stopping short.</summary>
    public bool FadeOut { get; }

    /// <inheritdoc/>
    public override float CycleDuration => Duration;

    /// <inheritdoc/>
    protected override void OnStartup()
    {
        restPosition = transform.LocalPosition;
        restRotation = transform.LocalRotation;
        points = BuildPoints();
    }

    /// <inheritdoc/>
    protected override void Render(float progress, int loop)
    {
        var offset = Sample(progress);
        if (shakesRotation)
        {
            transform.LocalRotation = offset == Vector3.Zero ? restRotation : restRotation * MathX.Euler(offset);
        }
        else
        {
            transform.LocalPosition = restPosition + offset;
        }
    }

    private Vector3 Sample(float progress)
    {
        var swings = points.Length - 1;
        var scaled = progress * swings;
        var index = Math.Min((int)scaled, swings - 1);
        return Vector3.Lerp(points[index], points[index + 1], scaled - index);
    }

    private Vector3[] BuildPoints()
    {
        var swings = Math.Max(1, (int)MathF.Round(Vibrato * Duration));
        var result = new Vector3[swings + 1];
        var direction = RandomDirection();
        for (var i = 1; i < swings; i++)
        {
            var amplitude = FadeOut ? (swings - i) / (float)swings : 1f;
            result[i] = direction * Strength * amplitude;
            direction = TurnBack(direction);
        }

        return result;
    }

    private Vector3 RandomDirection()
    {
        while (true)
        {
            var v = new Vector3(Next(-1f, 1f), Next(-1f, 1f), Next(-1f, 1f));
            var length = v.Length();
            if (length is > 1e-3f and <= 1f)
            {
                return v / length;
            }
        }
    }

    /// <summary>The reverse of direction, turned about a random perpendicular axis by up to the randomness.</summary>
    private Vector3 TurnBack(Vector3 direction)
    {
        Vector3 axis;
        do
        {
            axis = Vector3.Cross(direction, RandomDirection());
        }
        while (axis.LengthSquared() < 1e-6f);

        var angle = Next(-Randomness, Randomness) * (MathF.PI / 180f);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        return Vector3.Normalize(Vector3.Transform(-direction, turn));
    }

    private float Next(float min, float max) => min + ((float)random.NextDouble() * (max - min));
}
