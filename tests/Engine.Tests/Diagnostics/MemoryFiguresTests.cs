using System.Runtime.CompilerServices;
using PetHost.Engine.Diagnostics;

namespace PetHost.Engine.Tests.Diagnostics;

[Collection(MemoryFiguresCollection.Name)]
public sealed class MemoryFiguresTests
{
    private const int Size = 64 * 1024 * 1024;

    [Fact]
    public void Forced_collection_releases_garbage_that_the_heap_figure_still_counted()
    {
        MemoryFigures.CollectAll();
        var before = MemoryFigures.ManagedHeapBytes;

        AllocateAndDrop();
        var withGarbage = MemoryFigures.ManagedHeapBytes;
        MemoryFigures.CollectAll();
        var after = MemoryFigures.ManagedHeapBytes;

        // Read without collecting, the figure still holds the dropped array; the forced collection frees it.
        Assert.True(withGarbage >= before + (Size / 2), $"before {before}, with garbage {withGarbage}");
        Assert.True(after <= withGarbage - (Size / 2), $"with garbage {withGarbage}, after {after}");
    }

    [Fact]
    public void Reserved_memory_covers_memory_the_engine_touches()
    {
        var before = MemoryFigures.ReservedBytes;
        var block = new byte[Size];
        Array.Fill(block, (byte)1);

        var during = MemoryFigures.ReservedBytes;
        GC.KeepAlive(block);

        Assert.True(during >= before + (Size / 2), $"before {before}, during {during}");
    }

    [Fact]
    public void Reserved_memory_is_the_resident_set_the_runtime_reports()
    {
        const long Margin = 16 * 1024 * 1024;
        var ours = MemoryFigures.ReservedBytes;
        var runtime = Environment.WorkingSet;

        // The same figure read two ways; the address-space size or a count of pages would be far off.
        Assert.InRange(ours, runtime - Margin, runtime + Margin);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void AllocateAndDrop()
    {
        var garbage = new byte[Size];
        GC.KeepAlive(garbage);
    }
}

/// <summary>Heap figures are process-wide: these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MemoryFiguresCollection
{
    public const string Name = "MemoryFigures";
}
