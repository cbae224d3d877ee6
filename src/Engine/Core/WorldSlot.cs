using System.Runtime.CompilerServices;

namespace PetHost.Engine.Core;

/// <summary>
/// A value each world holds for itself, behind a static accessor: the engine's "current" slots (the device
/// profile, the key-value store, the Java bridge, the microphone, the log sink) and the per-host singletons
/// resolve through the current world (<see cref="World.Current"/>), so two hosts in one process, or two tests
/// running in parallel, never see each other's.
/// </summary>
/// <remarks>
/// <para>A value set while no world is current is the process-wide one; a world that has none of its own reads
/// that (tools, and tests that set a slot before building their world).</para>
/// <para>A per-host singleton is one line:
/// <c>public static ToastManager Instance => Slot.GetOrCreate(static () => new ToastManager());</c> with
/// <c>private static readonly WorldSlot&lt;ToastManager&gt; Slot = new();</c>. Each world then makes its own on
/// first use, and it goes away with its world.</para>
/// </remarks>
public sealed class WorldSlot<T>
    where T : class
{
    private readonly ConditionalWeakTable<World, T> perWorld = new();
    private T? processWide;

    /// <summary>The current world's value, else the process-wide one; setting it sets the current world's (or, outside any world, the process-wide one).</summary>
    public T? Value
    {
        get => Get(World.Current);
        set => Set(World.Current, value);
    }

    /// <summary>The world's own value, else the process-wide one.</summary>
    public T? Get(World? world) => world is not null && perWorld.TryGetValue(world, out var value) ? value : Volatile.Read(ref processWide);

    /// <summary>Sets the world's own value (none: the process-wide one); null clears it.</summary>
    public void Set(World? world, T? value)
    {
        if (world is null)
        {
            Volatile.Write(ref processWide, value);
        }
        else if (value is null)
        {
            perWorld.Remove(world);
        }
        else
        {
            perWorld.AddOrUpdate(world, value);
        }
    }

    /// <summary>Whether the world holds a value of its own.</summary>
    public bool HasOwn(World world) => perWorld.TryGetValue(world, out _);

    /// <summary>
    /// The current world's own value, made with <paramref name="create"/> on first use (outside any world, the
    /// process-wide one): the per-host singleton pattern.
    /// </summary>
    public T GetOrCreate(Func<T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        if (World.Current is { } world)
        {
            return perWorld.GetValue(world, _ => create());
        }

        var made = Volatile.Read(ref processWide);
        if (made is null)
        {
            Interlocked.CompareExchange(ref processWide, create(), null);
            made = Volatile.Read(ref processWide)!;
        }

        return made;
    }

    /// <summary>Every world's own value and the process-wide one (for removing a handler wherever it was added).</summary>
    internal IEnumerable<T> All()
    {
        foreach (var (_, value) in perWorld)
        {
            yield return value;
        }

        if (Volatile.Read(ref processWide) is { } shared)
        {
            yield return shared;
        }
    }
}
