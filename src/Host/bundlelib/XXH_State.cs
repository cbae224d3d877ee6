using System.Runtime.CompilerServices;

namespace BundleSolution;

/// <summary>The running state of an incremental xxHash32: the four lanes and the bytes of a partial stripe.</summary>
internal struct XXH_State
{
    public ulong total_len;
    public uint seed;
    public uint v1;
    public uint v2;
    public uint v3;
    public uint v4;
    public int memsize;
    public StripeBuffer memory;

    /// <summary>Sixteen bytes held inline, so a state needs no array of its own.</summary>
    [InlineArray(XXHash32.StripeLength)]
    internal struct StripeBuffer
    {
        private byte first;
    }
}
