/*
 * Groups three values into one object with value equality, built directly, through
 * Util.MakeTriple, or by Serialization when it reads a string and two longs.
 */
namespace BundleSolution;

/// <summary>A serializable record of three values; equal when every component is equal.</summary>
[Serializable]
public sealed class Triple<A, B, C> : IEquatable<Triple<A, B, C>>
{
    /// <summary>
    /// Equality and hash follow these mutable fields, so don't change them while the triple is a
    /// set element or map key.
    /// </summary>
    public A first;
    public B second;
    public C third;

    public Triple()
    {
        // Reference-type components start as null, which Equals and GetHashCode accept but
        // Serialization refuses for a string.
        first = default!;
        second = default!;
        third = default!;
    }

    public Triple(A first, B second, C third)
    {
        this.first = first;
        this.second = second;
        this.third = third;
    }

    public bool Equals(Triple<A, B, C>? other) =>
        other is not null
        && EqualityComparer<A>.Default.Equals(first, other.first)
        && EqualityComparer<B>.Default.Equals(second, other.second)
        && EqualityComparer<C>.Default.Equals(third, other.third);

    public override bool Equals(object? obj) => obj is Triple<A, B, C> other && Equals(other);

    /// <summary>Kept in the library's wrapping 32-bit form so hash codes match across its users.</summary>
    public override int GetHashCode()
    {
        unchecked
        {
            int h1 = first is null ? 0 : EqualityComparer<A>.Default.GetHashCode(first);
            int h2 = second is null ? 0 : EqualityComparer<B>.Default.GetHashCode(second);
            int c = third is null ? 0 : EqualityComparer<C>.Default.GetHashCode(third);
            int a = h1 + h2 + c;
            // Integer division drops the remainder: component hashes 1, 2, 3 give a = 6, then 3 +
            // 42 / 3 = 17.
            return c + (a * (a + 1) / 3);
        }
    }

    public override string ToString() => $"({first}, {second}, {third})";
}
