/*
 * Drives coin flights frame by frame with a manual clock and watches the manager's coin list. Play
 * starts a flight and returns its duration; stepping the world then releases further coins, moves
 * them and removes those that have arrived.
 */
using System.Numerics;
using LuaFramework;
using PetHost.Engine.Core;
using PetHost.Engine.Timing;

namespace PetHost.Host.Tests.Ui.Effects;

public sealed class CoinsAnimationTests
{
    /// <summary>
    /// The number asked for is held between 1 and 20: 50 gives 20, 0 gives 1, and 3 stays 3.
    /// </summary>
    [Theory]
    [InlineData(50, 20)]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    public void Coins_leave_one_every_quarter_second_fly_to_the_target_and_vanish(int asked, int made)
    {
        using var world = new World(new ManualClock(0.05));
        using var scope = world.MakeCurrent();
        // No manager exists in this world yet, so Play has nothing to start and returns 0.
        Assert.Equal(0f, CoinsAnimationManager.Play(0, Vector3.Zero, Vector3.UnitX, 1));
        var manager = world.CreateObject("Coins").AddComponent<CoinsAnimationManager>();
        var template = world.CreateObject("Coin");
        template.Transform.SetParent(manager.Transform, false);
        template.SetActive(false);
        manager.mCoinTemplates = [template];
        manager.mMoveSpeed = 100f;
        world.Step();

        // The target lies 100 units away, the root of 60² + 80², and at a speed of 100 the flight
        // takes one second.
        var flight = CoinsAnimationManager.Play(0, Vector3.Zero, new Vector3(60, 80, 0), asked);

        Assert.Equal(1f, flight, 4);
        var firstSeen = new Dictionary<CoinsAnimationManager.Coin, int>();
        // 200 frames of 0.05 s are 10 s. Twenty coins need about 5.75 s: the last leaves after 19
        // × 0.25 = 4.75 s and flies for one more.
        for (var frame = 0; frame < 200; frame++)
        {
            foreach (var coin in manager.coins)
            {
                firstSeen.TryAdd(coin, frame);
                Assert.True(coin.mMoveTime <= 1f);
            }

            world.Step();
        }

        Assert.Equal(made, firstSeen.Count);
        var starts = firstSeen.Values.Order().ToArray();
        // A quarter second is five frames of 0.05 s. With a single coin there are no pairs and the
        // check passes.
        Assert.All(starts.Zip(starts.Skip(1)), pair => Assert.Equal(5, pair.Second - pair.First));
        Assert.Empty(manager.coins);
        // The one child left is the inactive template, so the coins' own objects are gone.
        Assert.Single(manager.Transform.Children);
    }

    [Fact]
    public void A_coin_moves_along_the_line_from_source_to_target_while_it_spins()
    {
        using var world = new World(new ManualClock(0.1));
        using var scope = world.MakeCurrent();
        var manager = world.CreateObject("Coins").AddComponent<CoinsAnimationManager>();
        var template = world.CreateObject("Coin");
        template.SetActive(false);
        manager.mCoinTemplates = [template];
        manager.mMoveSpeed = 10f;
        world.Step();

        CoinsAnimationManager.Play(0, new Vector3(0, 0, 0), new Vector3(10, 0, 0), 1);
        // The first coin is already in the list when Play returns, without a world step.
        var coin = manager.coins.Single();
        var path = new List<(Vector3 Position, System.Numerics.Quaternion Rotation)>();
        // The reference to the coin is held outside the list, so its state can still be checked
        // once the manager has dropped it and the loop has ended.
        while (manager.coins.Count > 0)
        {
            path.Add((coin.mTransform.Position, coin.mTransform.Rotation));
            world.Step();
        }

        Assert.InRange(path.Count, 9, 10); // one second at 0.1 s a frame, the first step inside Play
        Assert.All(path, p => Assert.Equal(0f, p.Position.Y, 4));
        Assert.True(path.Zip(path.Skip(1)).All(p => p.Second.Position.X > p.First.Position.X), "moves towards the target");
        Assert.NotEqual(path[1].Rotation, path[^1].Rotation);
        Assert.False(coin.mTransform.IsAlive);
        Assert.True(coin.destory);
    }
}
