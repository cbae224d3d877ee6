/*
 * Checks the pool through its counts, its callbacks and its console output. Elements enter only by
 * Release and leave by Get, last in first out; the pool creates none itself, so Get on an empty
 * pool throws.
 */
using LuaFramework;
using PetHost.Engine.Core;

namespace PetHost.Host.Tests.Host;

/// <summary>The generic stack pool: order, callbacks, counts and a double release.</summary>
[Collection(ConsoleCollection.Name)]
public sealed class ObjectPoolTests
{
    [Fact]
    public void Get_takes_the_last_released_and_runs_the_callbacks()
    {
        var log = new List<string>();
        // The test sets countAll itself, and countActive is what remains after the inactive ones:
        // 3 - 2 = 1 after two releases, and 3 - 0 = 3 after two gets.
        var pool = new ObjectPool<string>(e => log.Add("get " + e), e => log.Add("release " + e)) { countAll = 3 };

        pool.Release("a");
        pool.Release("b");
        Assert.Equal((2, 1), (pool.countInactive, pool.countActive));

        Assert.Equal("b", pool.Get());
        Assert.Equal("a", pool.Get());
        Assert.Equal(["release a", "release b", "get b", "get a"], log);
        Assert.Equal((0, 3, 3), (pool.countInactive, pool.countActive, pool.countAll));
        Assert.Throws<InvalidOperationException>(() => pool.Get());
    }

    [Fact]
    public void Releasing_the_top_element_again_is_reported_and_still_kept()
    {
        using var console = new ConsoleCapture();
        // Null callbacks must be accepted by Release. The repeated element is stored twice, hence
        // the count of 2.
        var pool = new ObjectPool<object>(null, null);
        var element = new object();

        pool.Release(element);
        pool.Release(element);

        Assert.Equal(2, pool.countInactive);
        var error = Assert.Single(console.Messages);
        Assert.Equal((LogChannel.Error, "Internal error. Trying to destroy object that is already released to pool."), error);
    }
}
