using System.Numerics;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Core;

/// <summary>
/// Scalar helpers, Euler angles and look rotations in the engine's convention, smoothing, plane tests and
/// random ranges.
/// </summary>
/// <remarks>
/// The engine's space is left-handed with y up and z forward. Euler angles are degrees applied Z first,
/// then X, then Y (roll, pitch, yaw), which is exactly the order of
/// <see cref="Quaternion.CreateFromYawPitchRoll(float, float, float)"/>.
/// </remarks>
public static class MathX
{
    /// <summary>Multiply degrees by this to get radians.</summary>
    public const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Multiply radians by this to get degrees.</summary>
    public const float Rad2Deg = 180f / MathF.PI;

    /// <summary>The identity forward axis.</summary>
    public static readonly Vector3 Forward = new(0f, 0f, 1f);

    /// <summary>The value limited to min..max.</summary>
    public static float Clamp(float value, float min, float max) => value < min ? min : value > max ? max : value;

    /// <inheritdoc cref="Clamp(float, float, float)"/>
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    /// <summary>The value limited to 0..1.</summary>
    public static float Clamp01(float value) => Clamp(value, 0f, 1f);

    /// <summary>Linear interpolation with t clamped to 0..1.</summary>
    public static float Lerp(float a, float b, float t) => a + ((b - a) * Clamp01(t));

    /// <summary>Linear interpolation that goes on past a and b for t outside 0..1.</summary>
    public static float LerpUnclamped(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>Where value lies between a and b, clamped to 0..1 (0 when a equals b).</summary>
    public static float InverseLerp(float a, float b, float value) => a == b ? 0f : Clamp01((value - a) / (b - a));

    /// <summary>The angle of (x, y) in degrees, from -180 to 180.</summary>
    public static float Atan2Deg(float y, float x) => MathF.Atan2(y, x) * Rad2Deg;

    /// <summary>Whether two floats are equal within a tolerance scaled to their size.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>Wraps value into [0, length).</summary>
    public static float Repeat(float value, float length) => Clamp(value - (MathF.Floor(value / length) * length), 0f, length);

    /// <summary>The rotation for Euler angles in degrees (Z, then X, then Y).</summary>
    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <inheritdoc cref="Euler(Vector3)"/>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    /// <summary>
    /// The Euler angles in degrees (each in [0, 360)) of a rotation, such that <see cref="Euler(Vector3)"/>
    /// gives the rotation back. At a pitch of ±90 degrees the roll is folded into the yaw.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        // Rotation matrix entries (column-vector form) of R = Ry * Rx * Rz.
        var m12 = 2f * ((q.Y * q.Z) - (q.W * q.X));
        var sinX = Clamp(-m12, -1f, 1f);
        float x = MathF.Asin(sinX), y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            var m02 = 2f * ((q.X * q.Z) + (q.W * q.Y));
            var m22 = 1f - (2f * ((q.X * q.X) + (q.Y * q.Y)));
            var m10 = 2f * ((q.X * q.Y) + (q.W * q.Z));
            var m11 = 1f - (2f * ((q.X * q.X) + (q.Z * q.Z)));
            y = MathF.Atan2(m02, m22);
            z = MathF.Atan2(m10, m11);
        }
        else
        {
            var m20 = 2f * ((q.X * q.Z) - (q.W * q.Y));
            var m00 = 1f - (2f * ((q.Y * q.Y) + (q.Z * q.Z)));
            y = MathF.Atan2(-m20, m00);
            z = 0f;
        }

        return new Vector3(NormalizeDegrees(x * Rad2Deg), NormalizeDegrees(y * Rad2Deg), NormalizeDegrees(z * Rad2Deg));
    }

    /// <summary>Wraps an angle in degrees into [0, 360).</summary>
    public static float NormalizeDegrees(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f)
        {
            d += 360f;
        }

        return d >= 360f ? 0f : d;
    }

    /// <summary>
    /// The rotation that turns the identity forward (0, 0, 1) onto forward, with its up as close to up as
    /// possible. A zero forward gives the identity; a forward parallel to up picks another up.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        var z = Vector3.Normalize(forward);
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-12f)
        {
            // Looking straight along up: any right axis perpendicular to forward will do.
            x = Vector3.Cross(MathF.Abs(z.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX, z);
        }

        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        // Rows are the images of the unit axes (row-vector convention of System.Numerics).
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <inheritdoc cref="LookRotation(Vector3, Vector3)"/>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The rotation of the given degrees about an axis (identity for a zero axis).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        axis == Vector3.Zero ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>The angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Rad2Deg;
    }

    /// <summary>
    /// Critically damped smoothing of current towards target over roughly smoothTime seconds; velocity
    /// carries the motion from call to call. Never overshoots the target.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        // A cheap, accurate fit of exp(-x) for the spring's decay.
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var originalTarget = target;
        var maxChange = maxSpeed * smoothTime;
        change = Clamp(change, -maxChange, maxChange);
        target = current - change;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        var output = target + ((change + temp) * decay);
        if (originalTarget - current > 0f == output > originalTarget)
        {
            output = originalTarget;
            velocity = deltaTime > 0f ? (output - originalTarget) / deltaTime : 0f;
        }

        return output;
    }

    /// <summary><see cref="SmoothDamp(float, float, ref float, float, float, float)"/> over this frame's delta time.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);

    /// <summary>Critically damped smoothing of a point, per axis, with a vector velocity.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float deltaTime)
    {
        var vx = velocity.X;
        var vy = velocity.Y;
        var vz = velocity.Z;
        var result = new Vector3(
            SmoothDamp(current.X, target.X, ref vx, smoothTime, maxSpeed, deltaTime),
            SmoothDamp(current.Y, target.Y, ref vy, smoothTime, maxSpeed, deltaTime),
            SmoothDamp(current.Z, target.Z, ref vz, smoothTime, maxSpeed, deltaTime));
        velocity = new Vector3(vx, vy, vz);
        return result;
    }

    /// <summary><see cref="SmoothDamp(Vector3, Vector3, ref Vector3, float, float, float)"/> over this frame's delta time.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime) =>
        SmoothDamp(current, target, ref velocity, smoothTime, float.PositiveInfinity, Time.DeltaTime);

    /// <summary>The plane through a point with the given normal.</summary>
    public static Plane PlaneFromNormalAndPoint(Vector3 normal, Vector3 point)
    {
        var n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>
    /// Intersects a ray with a plane. Distance is where along the ray the plane is met (0 when they are
    /// parallel, negative when the plane is behind); the result says whether it is met in front.
    /// </summary>
    public static bool Raycast(Plane plane, Ray ray, out float distance)
    {
        var denominator = Vector3.Dot(ray.Direction, plane.Normal);
        if (MathF.Abs(denominator) < 1e-7f)
        {
            distance = 0f;
            return false;
        }

        distance = -(Vector3.Dot(ray.Origin, plane.Normal) + plane.D) / denominator;
        return distance > 0f;
    }

    /// <summary>The current world's random source (a host seeds it, so headless runs repeat); the shared one outside any world.</summary>
    public static Random SharedRandom => World.Current?.Random ?? Random.Shared;

    /// <summary>An integer in [min, max): max is excluded; min when the range is empty.</summary>
    public static int RandomRange(int min, int max) => RandomRange(SharedRandom, min, max);

    /// <inheritdoc cref="RandomRange(int, int)"/>
    public static int RandomRange(Random random, int min, int max)
    {
        ArgumentNullException.ThrowIfNull(random);
        return max <= min ? min : random.Next(min, max);
    }

    /// <summary>A float in [min, max]: both ends included.</summary>
    public static float RandomRange(float min, float max) => RandomRange(SharedRandom, min, max);

    /// <inheritdoc cref="RandomRange(float, float)"/>
    public static float RandomRange(Random random, float min, float max)
    {
        ArgumentNullException.ThrowIfNull(random);
        return min + ((max - min) * RandomValue(random));
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float RandomValue(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        const int steps = 1 << 24;
        return random.Next(0, steps + 1) / (float)steps;
    }

    /// <summary>A rotation drawn uniformly from all rotations.</summary>
    public static Quaternion RandomRotation() => RandomRotation(SharedRandom);

    /// <inheritdoc cref="RandomRotation()"/>
    public static Quaternion RandomRotation(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        // Uniform sampling of unit quaternions from three uniform numbers.
        var u1 = random.NextSingle();
        var u2 = random.NextSingle() * 2f * MathF.PI;
        var u3 = random.NextSingle() * 2f * MathF.PI;
        var a = MathF.Sqrt(1f - u1);
        var b = MathF.Sqrt(u1);
        return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
    }
}
