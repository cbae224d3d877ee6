/*
 * Checks the engine's math helpers against hand-worked values and general properties: rotations,
 * damped motion, plane hits, random draws and small scalar, colour and rectangle helpers. The
 * tests share no state, and their randomness comes from fixed seeds or from EdgeRandom, which
 * forces the ends of a range. Rotations are compared by the absolute dot product, because q and -q
 * describe the same rotation.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.Engine.Tests.Core;

public sealed class MathXTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 200f)]
    [InlineData(89f, 120f, 5f)]
    [InlineData(270f, 0f, 0f)]
    [InlineData(90f, 30f, 0f)]
    public void Euler_angles_round_trip_through_quaternions(float x, float y, float z)
    {
        var rotation = MathX.Euler(x, y, z);
        // One rotation can be written as several Euler triples, so the angles may come back
        // different from the inputs. Only the rotation rebuilt from them has to match.
        var back = MathX.Euler(MathX.ToEuler(rotation));
        Assert.True(MathF.Abs(Quaternion.Dot(rotation, back)) > 0.99999f, $"{MathX.ToEuler(rotation)}");
        var euler = MathX.ToEuler(rotation);
        Assert.All(new[] { euler.X, euler.Y, euler.Z }, a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void Look_rotation_of_the_identity_forward_is_identity_and_it_handles_straight_up()
    {
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Identity, MathX.LookRotation(Vector3.UnitZ))) > 0.99999f);
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero));
        var up = MathX.LookRotation(Vector3.UnitY);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, up)) < 1e-5f);
        Assert.Equal(new Vector3(0, 90, 0), MathX.ToEuler(MathX.LookRotation(Vector3.UnitX)), new Vector3Comparer(1e-3f));
    }

    [Theory]
    [InlineData(1f, 1f, 45f)]
    [InlineData(1f, -1f, 135f)]
    [InlineData(-1f, 0f, -90f)]
    public void Atan2_in_degrees(float y, float x, float expected) => Assert.Equal(expected, MathX.Atan2Deg(y, x), 4);

    [Fact]
    public void Smooth_damp_approaches_without_overshooting_and_carries_velocity()
    {
        var value = 0f;
        var velocity = 0f;
        var previous = 0f;
        for (var i = 0; i < 200; i++)
        {
            // The velocity goes in by reference and must be kept between calls, or each step would
            // start from rest. 200 steps of 0.02 make 4 seconds, over thirteen times the smoothing
            // time of 0.3.
            value = MathX.SmoothDamp(value, 10f, ref velocity, 0.3f, float.PositiveInfinity, 0.02f);
            Assert.InRange(value, previous, 10f);
            previous = value;
        }

        Assert.Equal(10f, value, 2);
        var shared = Vector3.Zero;
        var point = MathX.SmoothDamp(Vector3.Zero, new Vector3(1, 2, 3), ref shared, 0.5f, float.PositiveInfinity, 0.02f);
        Assert.True(shared.X > 0 && shared.Z > shared.X);
        Assert.True(point.Z > point.X);
    }

    [Fact]
    public void Plane_ray_intersection_gives_the_distance()
    {
        var ground = MathX.PlaneFromNormalAndPoint(Vector3.UnitY, new Vector3(0, 2, 0));
        // From y = 10 down to the plane at y = 2 is 8 units. The direction has length 2, so
        // expecting 8 rather than 4 shows that the distance is in world units, not in multiples of
        // the given direction.
        Assert.True(MathX.Raycast(ground, new Ray(new Vector3(1, 10, 1), new Vector3(0, -2, 0)), out var hit));
        Assert.Equal(8f, hit, 4);
        // A plane behind the origin is a miss but still gives a negative distance, and a parallel
        // ray gives 0, so the returned bool decides, not the distance.
        Assert.False(MathX.Raycast(ground, new Ray(new Vector3(0, 10, 0), Vector3.UnitY), out var behind));
        Assert.True(behind < 0);
        Assert.False(MathX.Raycast(ground, new Ray(Vector3.Zero, Vector3.UnitX), out var parallel));
        Assert.Equal(0f, parallel);
    }

    [Fact]
    public void Integer_ranges_exclude_the_maximum_and_float_ranges_include_both_ends()
    {
        var random = new Random(7);
        var ints = Enumerable.Range(0, 2000).Select(_ => MathX.RandomRange(random, 0, 3)).ToHashSet();
        Assert.Equal([0, 1, 2], ints.Order());
        Assert.Equal(5, MathX.RandomRange(random, 5, 5));

        Assert.Equal(0.9f, MathX.RandomRange(new EdgeRandom(high: true), 0.5f, 0.9f), 6);
        Assert.Equal(0.5f, MathX.RandomRange(new EdgeRandom(high: false), 0.5f, 0.9f), 6);
        Assert.All(Enumerable.Range(0, 1000), _ => Assert.InRange(MathX.RandomRange(random, 0f, 100f), 0f, 100f));
    }

    [Fact]
    public void Random_rotations_are_unit_and_spread_over_the_sphere()
    {
        var random = new Random(3);
        var forwards = Enumerable.Range(0, 4000).Select(_ => MathX.RandomRotation(random)).ToList();
        Assert.All(forwards, q => Assert.Equal(1f, q.Length(), 4));
        // The list holds quaternions; turning +Z by each gives the directions. Evenly spread ones
        // cancel out: the mean of 4000 has a typical length of about 1/sqrt(4000) = 0.016, well
        // under the limit.
        var meanForward = forwards.Select(q => Vector3.Transform(Vector3.UnitZ, q)).Aggregate(Vector3.Zero, (a, b) => a + b) / forwards.Count;
        Assert.True(meanForward.Length() < 0.05f, $"{meanForward}");
    }

    [Fact]
    public void Scalar_helpers_clamp_and_interpolate()
    {
        Assert.Equal(1f, MathX.Lerp(0, 1, 2));
        Assert.Equal(2f, MathX.LerpUnclamped(0, 1, 2));
        Assert.Equal(0.25f, MathX.InverseLerp(0, 4, 1));
        Assert.Equal(0f, MathX.InverseLerp(3, 3, 3));
        Assert.Equal(1f, MathX.Repeat(361f, 360f), 3);
        // Channels are clamped before scaling: -1 gives 0, 2 gives 255, and 0.5 * 255 = 127.5
        // comes out as 128.
        Assert.Equal(new Color32(255, 128, 0, 255), new Color(1f, 0.5f, -1f, 2f).ToColor32());
        Assert.True(new Rect(0, 0, 10, 10).Contains(new Vector2(0, 9.9f)));
        Assert.False(new Rect(0, 0, 10, 10).Contains(new Vector2(10, 5)));
    }

    private sealed class EdgeRandom(bool high) : Random
    {
        /// <summary>
        /// The upper bound of Next is exclusive, so maxValue - 1 is the highest result allowed.
        /// </summary>
        public override int Next(int minValue, int maxValue) => high ? maxValue - 1 : minValue;
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) < tolerance;

        public int GetHashCode(Vector3 obj) => 0;
    }
}
