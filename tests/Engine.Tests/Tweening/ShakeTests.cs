/*
 * Samples shaken transforms frame by frame, because a shake's path is random and only its limits
 * and its resting point can be asserted. The first case checks the shrinking bound and the exact
 * return, the second runs position and rotation together on one node, and the third shows that
 * strength holds when fade-out is off.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Tweening;

namespace PetHost.Engine.Tests.Tweening;

public sealed class ShakeTests : TweenTestBase
{
    [Fact]
    public void A_position_shake_moves_within_its_fading_strength_and_ends_exactly_where_it_started()
    {
        // Small frames give 100 samples within the one-second shake; the five frames after them
        // only let it finish.
        Test.Clock.FrameStep = 0.01;
        var rest = new Vector3(3, 4, -10);
        Node.LocalPosition = rest;
        var shake = Node.ShakePosition(1f, new Vector3(0.5f), vibrato: 10, randomness: 90f, fadeOut: true);
        var largest = 0f;

        for (var frame = 1; frame <= 105; frame++)
        {
            Test.Step();
            if (frame > 100)
            {
                continue;
            }

            var offset = Node.LocalPosition - rest;
            // At 0.25 s the floor gives 2, so the bound is 0.5 * 0.8 = 0.4. Taking off 0.001 keeps
            // a frame that falls right on a tenth, such as 0.3 s, in the swing it closes.
            var time = frame * 0.01f;
            // With fade-out the swing points shrink by a tenth of the strength each tenth of a second.
            var bound = (0.5f * (1f - MathF.Floor((time - 0.001f) * 10f) / 10f)) + 1e-4f;
            Assert.True(MathF.Abs(offset.X) <= bound && MathF.Abs(offset.Y) <= bound && MathF.Abs(offset.Z) <= bound, $"{offset} at {time}");
            largest = MathF.Max(largest, offset.Length());
        }

        Assert.Equal(rest, Node.LocalPosition);
        // Without a lower limit, a shake that never moved the node would pass.
        Assert.True(largest > 0.2f);
        Assert.False(shake.IsActive);
    }

    [Fact]
    public void Position_and_rotation_shakes_together_end_back_at_the_rest_placement()
    {
        // A fixed seed makes the random swings the same in each run.
        Runner.Random = new Random(7);
        var rest = MathX.Euler(10, 20, 0);
        Node.LocalRotation = rest;
        Node.LocalPosition = Vector3.One;
        Node.ShakePosition(1f, new Vector3(0.5f), 10, 90f, true);
        var rotation = Node.ShakeRotation(1f, new Vector3(0.5f), 10, 90f, true);
        var moved = false;

        for (var i = 0; i < 10; i++)
        {
            Test.Step();
            moved |= Node.LocalRotation != rest;
        }

        Assert.True(moved);
        Assert.Equal(Vector3.One, Node.LocalPosition);
        Assert.Equal(rest, Node.LocalRotation);
        Assert.True(rotation.IsComplete || !rotation.IsActive);
    }

    [Fact]
    public void Without_fade_out_the_swings_keep_their_full_strength_to_the_last()
    {
        // Steps of 0.05 s land on the swing points, a tenth of a second apart, where the offset
        // peaks.
        Test.Clock.FrameStep = 0.05;
        Node.ShakePosition(1f, new Vector3(1f), vibrato: 10, randomness: 0f, fadeOut: false);

        Test.Step(16); // 0.8 s: the next-to-last swing point, a fifth of the strength with fade-out
        var late = Node.LocalPosition.Length();

        Assert.True(late > 0.9f, $"late offset {late}");
    }
}
