/*
 * Checks that a WorldSlot makes its value once, returns that same object afterwards, and allocates
 * nothing on later reads.
 */
using PetHost.Engine.Core;

namespace PetHost.Engine.Tests.Core;

public sealed class WorldSlotTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_made_value_is_kept_and_reading_it_again_allocates_nothing(bool ownSlots)
    {
        var slot = new WorldSlot<object>();
        using var test = new TestWorld(ownSlots: ownSlots);
        var made = slot.GetOrCreate(static () => new object());
        Assert.Same(made, slot.GetOrCreate(static () => new object()));
        // Runs the loop once before measuring, so one-time costs of a first run stay out of the
        // count.
        Read(slot);

        // Pools read their slot for every request: the read path must not make garbage.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Read(slot);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static void Read(WorldSlot<object> slot)
    {
        for (var i = 0; i < 1000; i++)
        {
            // A static lambda captures nothing, so its delegate is cached and the loop adds no
            // garbage itself.
            slot.GetOrCreate(static () => new object());
        }
    }
}
