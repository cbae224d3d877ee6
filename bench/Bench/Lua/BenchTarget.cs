namespace PetHost.Bench.Lua;

/// <summary>The registered host class the call benchmarks call into.</summary>
public sealed class BenchTarget
{
    public long Total { get; private set; }

    public void Add(int value) => Total += value;
}
