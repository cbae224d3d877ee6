/*
 * Plays motion components for a chosen time and compares position, scale or angle with values
 * worked out by hand. Play turns seconds into whole frames of the manual clock, so every run gives
 * the same result. Tests needing a finer or different frame call Restart first, before creating
 * objects, since it replaces the world.
 */
using System.Numerics;
using LuaFramework;
using PetHost.Engine.Tweening;

namespace PetHost.Host.Tests.Scene.Agents;

/// <summary>The looping motions at chosen times on a manual clock of 0.1 s a frame (0.05 s where a half cycle is shorter).</summary>
public sealed class MotionTests : IDisposable
{
    /// <summary>
    /// Not readonly, because Restart swaps it for a world with another frame length.
    /// </summary>
    private SceneWorld world = new(frameStep: 0.1);

    /// <summary>
    /// At 2.1 s the first shuttle is 0.6 s into its way back: 25 - 25 * 0.64 = 9. The round motions
    /// also take 1.5 s a leg after the wait: at 2.6 s the crossing of 10 units gives 5 - 10 * 0.64
    /// = -1.4.
    /// </summary>
    public static TheoryData<string, float, float> ShuttleTimes => new()
    {
        // Out by 25 over 1.5 s with the default out-quad ease (0.64 of the way at 0.6 s), then back.
        { nameof(RLMoveSelf), 0.6f, 16f },
        { nameof(RLMoveSelf), 1.5f, 25f },
        { nameof(RLMoveSelf), 2.1f, 9f },
        { nameof(RLMoveSelf), 3f, 0f },
        { nameof(RLMoveSelf), 3.6f, 16f },
        { nameof(UpDownSelfMove), 0.6f, 16f },
        { nameof(UpDownSelfMove), 2.1f, 9f },

        // After the 0.5 s wait: to +5, then across to -5, then back towards +5.
        { nameof(RoundMoveSelf), 0.5f, 0f },
        { nameof(RoundMoveSelf), 1.1f, 3.2f },
        { nameof(RoundMoveSelf), 2f, 5f },
        { nameof(RoundMoveSelf), 2.6f, -1.4f },
        { nameof(RoundMoveSelf), 3.5f, -5f },
        { nameof(RoundMoveSelf), 4.1f, 1.4f },
        { nameof(RoundXMoveSelf), 2.6f, -1.4f },
    };

    [Theory]
    [MemberData(nameof(ShuttleTimes))]
    public void Shuttles_are_where_their_chained_moves_put_them(string motion, float seconds, float expected)
    {
        var node = world.World.CreateObject("Decoration");
        // The height of 7 should survive the motion, which shows that only the one axis is driven.
        node.Transform.LocalPosition = new Vector3(0f, 7f, 0f);
        var alongX = true;
        switch (motion)
        {
            case nameof(RLMoveSelf):
                node.AddComponent<RLMoveSelf>();
                break;
            case nameof(UpDownSelfMove):
                node.AddComponent<UpDownSelfMove>();
                alongX = false;
                break;
            case nameof(RoundMoveSelf):
                node.AddComponent<RoundMoveSelf>().delTime = 0.5f;
                alongX = false;
                break;
            default:
                node.AddComponent<RoundXMoveSelf>().delTime = 0.5f;
                break;
        }

        Play(seconds);

        var position = node.Transform.LocalPosition;
        // UpDownSelfMove and RoundMoveSelf travel along Z, the other two along X; the axis not in
        // use must stay at exactly 0.
        Assert.Equal(expected, alongX ? position.X : position.Z, 3);
        Assert.Equal(0f, alongX ? position.Z : position.X);
        Assert.Equal(7f, position.Y);
    }

    [Fact]
    public void Stopping_a_sway_puts_it_back_and_leaves_other_motions_running()
    {
        var node = world.World.CreateObject("Decoration");
        // Starting at X 2 tells a return to the starting place from a return to the origin.
        node.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var sway = node.AddComponent<RLMoveSelf>();
        var breathe = node.AddComponent<ScaleAction>();
        Play(0.5f);

        sway.Stop();
        Play(0.2f);

        Assert.Equal(new Vector3(2f, 0f, 0f), node.Transform.LocalPosition);
        Assert.Equal(sway.m_initPos, node.Transform.LocalPosition);
        // Growing by 0.2 over 0.9 s, the scale is about 1.16 after these 0.7 s.
        Assert.True(node.Transform.LocalScale.X > 1.1f);
        breathe.Stop();
        Play(0.3f);
        Assert.Equal(Vector3.One, node.Transform.LocalScale);
    }

    /// <summary>
    /// Each way takes 0.9 s, so 1.35 s is half way back and 2.25 s is half way up in the second
    /// cycle.
    /// </summary>
    [Theory]
    [InlineData(0.45f, 1.1f)]
    [InlineData(0.9f, 1.2f)]
    [InlineData(1.35f, 1.1f)]
    [InlineData(1.8f, 1f)]
    [InlineData(2.25f, 1.1f)]
    public void Breathing_scales_linearly_to_its_size_and_back(float seconds, float expected)
    {
        // Times such as 0.45 s are not a whole number of 0.1 s frames, so a 0.05 s frame is
        // needed.
        Restart(0.05);
        var node = world.World.CreateObject("Plant");
        node.AddComponent<ScaleAction>();

        Play(seconds, 0.05f);

        Assert.Equal(new Vector3(expected), node.Transform.LocalScale, new VectorTolerance(1e-3f));
    }

    [Fact]
    public void A_tapped_pet_bounces_quickly_or_more_quickly_until_reset()
    {
        Restart(0.05);
        var cat = world.World.CreateObject("Cat");
        var bounce = cat.AddComponent<SelectAnimal>();
        world.Step();

        bounce.StartSmallAction();
        Play(0.1f, 0.05f);
        Assert.Equal(1.2f, cat.Transform.LocalScale.X, 3);
        Play(0.2f, 0.05f);
        // 1.2 at both 0.1 s and 0.3 s fits a peak that comes round every 0.2 s.
        Assert.Equal(1.2f, cat.Transform.LocalScale.X, 3);

        bounce.StartBigAction();
        Play(0.1f, 0.05f);
        // The small bounce was at 1.2 when this one began, yet the peak is 1.4 of the rest scale
        // and not stacked on top of it.
        Assert.Equal(1.4f, cat.Transform.LocalScale.X, 3);
        Play(0.15f, 0.05f);
        Assert.Equal(1.2f, cat.Transform.LocalScale.X, 3);

        bounce.Reset();
        // Frames run on after Reset so that a bounce still going would show as a scale other than
        // one.
        Play(0.3f, 0.05f);
        Assert.Equal(Vector3.One, cat.Transform.LocalScale);
    }

    [Fact]
    public void Spinning_turns_a_fixed_angle_each_frame_and_resets_to_its_first_angles()
    {
        Restart(1.0 / 30);
        var fan = world.World.CreateObject("Fan");
        fan.Transform.LocalEulerAngles = new Vector3(0f, 20f, 0f);
        var spin = fan.AddComponent<RotateSelf>();

        world.Step(30);
        // 30 frames at 5 degrees each add 150 to the starting 20.
        Assert.Equal(170f, fan.Transform.LocalEulerAngles.Y, 2);

        spin.pause = true;
        world.Step(5);
        Assert.Equal(170f, fan.Transform.LocalEulerAngles.Y, 2);

        spin.ResetEuler();
        Assert.Equal(20f, fan.Transform.LocalEulerAngles.Y, 2);
    }

    [Theory]
    [InlineData(0.2, false, 0f)]
    [InlineData(0.5, true, 0.7f)]
    public void Drifting_starts_seven_times_in_ten_at_a_pace_drawn_at_start(double firstDraw, bool moves, float moveTime)
    {
        // Replaced before the component exists, so its draws come from here: the first decides
        // whether it moves, and the second, 0.5, sets the pace.
        Tweens.For(world.World).Random = new FixedRandom(firstDraw, 0.5);
        var star = world.World.CreateObject("Star");
        var drift = star.AddComponent<UpDownMove>();
        drift.offPoint = new Vector3(0f, 1f, 0f);

        // 0.7 s is one full way at the pace drawn, so the star is at its offset now and back after
        // the next 0.7 s.
        Play(0.7f);
        Assert.Equal(moveTime, drift.moveTime, 3);
        Assert.Equal(moves ? 1f : 0f, star.Transform.LocalPosition.Y, 3);
        Play(0.7f);
        Assert.Equal(0f, star.Transform.LocalPosition.Y, 3);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The frame length must match the world's own. Rounding matters because a float quotient can
    /// fall just below a whole number, and the cast alone would then lose a frame.
    /// </summary>
    private void Play(float seconds, float frame = 0.1f) => world.Step((int)MathF.Round(seconds / frame));

    private void Restart(double frame)
    {
        // Disposed before the next is built, so the old world gives up being current before the
        // new one takes over.
        world.Dispose();
        world = new SceneWorld(frame);
    }

    /// <summary>Answers the given fractions of the range in turn.</summary>
    private sealed class FixedRandom(params double[] fractions) : Random
    {
        private int next;

        /// <summary>
        /// A fraction of 0.5 over 0 to 10 gives (int)(9 * 0.5) = 4. The index wraps round, so
        /// further draws repeat the fractions.
        /// </summary>
        public override int Next(int minValue, int maxValue) => minValue + (int)((maxValue - 1 - minValue) * fractions[next++ % fractions.Length]);
    }

    private sealed class VectorTolerance(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal, so they must share a hash code; a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(Vector3 obj) => 0;
    }
}
