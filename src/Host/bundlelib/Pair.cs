namespace BundleSolution;

/// <summary>A serializable record of two values; equal when both components are equal.</summary>
[Serializable]
public sealed class Pair<A, B> : IEquatable<Pair<A, B>>
{
    public A first;
    public B second;

    public Pair()
    {
        first = default!;
        second = default!;
    }

    public Pair(A first, B second)
    {
        this.first = first;
        this.second = second;
    }

    public bool Equals(Pair<A, B>? other) =>
        other is not null
        && EqualityComparer<A>.Default.Equals(first, other.first)
        && EqualityComparer<B>.Default.Equals(second, other.second);

    public override bool Equals(object? obj) => obj is Pair<A, B> other && Equals(other);

    /// <summary>Cantor's pairing of the component hash codes, in wrapping 32-bit arithmetic.</summary>
    public override int GetHashCode()
    {
        unchecked
        {
            int a = first is null ? 0 : EqualityComparer<A>.Default.GetHashCode(first);
            int b = second is null ? 0 : EqualityComparer<B>.Default.GetHashCode(second);
            int s = a + b;
            return b + (s * (s + 1) / 2);
        }
    }

    public override string ToString() => $"({first}, {second})";
}
