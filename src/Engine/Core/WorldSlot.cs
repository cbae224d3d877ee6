using System.Runtime.CompilerServices;

namespace PetHost.Engine.Core;

/// <summary>
/// A value behind a static accessor that each host's world holds for itself: the engine's "current" slots (the
/// device profile, the key-value store, the Java bridge, the microphone, the console) and the per-host singletons
/// resolve through the current world (<see cref="World.Current"/>), so two hosts in one process, or two tests
/// running in parallel, never see each other's.
/// </summary>
/// <remarks>
/// <para>Only worlds with <see cref="World.HoldsOwnSlots"/> (a host sets it for the world it owns) keep values of
/// their own. Every other world, and code running outside any world, shares the process-wide value: tools and
/// tests that build a bare world and set a slot work as they always did. A host's world that has not set a slot
/// yet reads the process-wide value.</para>
/// <para>A per-host singleton is two lines:
/// <c>private static readonly WorldSlot&lt;ToastManager&gt; Slot = new();</c> and
/// <c>public static ToastManager Instance => Slot.GetOrCreate(static () => new ToastManager());</c>. Each host's
/// world makes its own on first use, and it goes away with its world.</para>
/// </remarks>
public sealed class WorldSlot<T>
    where T : class
{
    private readonly ConditionalWeakTable<World, T> perWorld = new();
    private T? processWide;

    /// <summary>The current world's own value, else the process-wide one; setting it sets the one reading it sees.</summary>
    public T? Value
    {
        get => Get(World.Current);
        set => Set(World.Current, value);
    }

    /// <summary>The world's own value, else the process-wide one.</summary>
    public T? Get(World? world) => world is { HoldsOwnSlots: true } && perWorld.TryGetValue(world, out var value) ? value : Volatile.Read(ref processWide);

    /// <summary>Sets the world's own value if it holds its own, else the process-wide one; null clears it.</summary>
    public void Set(World? world, T? value)
    {
        if (world is not { HoldsOwnSlots: true })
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

    /// <summary>
    /// The current world's own value, made with <paramref name="create"/> on first use (for worlds that do not hold
    /// their own, the process-wide one): the per-host singleton pattern.
    /// </summary>
    public T GetOrCreate(Func<T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        if (World.Current is { HoldsOwnSlots: true } world)
        {
            // Looked up first, the closure made elsewhere: a closure over the argument would be allocated on
            // every call, and the pools read their slot per request.
            return perWorld.TryGetValue(world, out var own) ? own : MakeOwn(world, create);
        }

        var made = Volatile.Read(ref processWide);
        if (made is null)
        {
            Interlocked.CompareExchange(ref processWide, create(), null);
            made = Volatile.Read(ref processWide)!;
        }

        return made;
    }

    private T MakeOwn(World world, Func<T> create) => perWorld.GetValue(world, _ => create());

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
