namespace PetHost.Bench.Lua;

/// <summary>
/// The registered host class the call benchmarks call into: one method and nothing else, the surface of the
/// raw binding it is measured against (a methods-only type's instances index a plain table).
/// </summary>
public sealed class BenchTarget
{
    private long total;

    public void Add(int value) => total += value;

    public long Sum() => total;
}

/// <summary>The same method on a type that also has a property: its instances index through a function.</summary>
public sealed class BenchTargetWithProperty
{
    public long Total { get; private set; }

    public void Add(int value) => Total += value;
}
