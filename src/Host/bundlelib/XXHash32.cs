using System.Buffers;
using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace BundleSolution;

/// <summary>
/// The 32-bit xxHash function, one-shot over an array or a seekable stream, or incremental through
/// <see cref="Init(uint)"/>, <see cref="Update(byte[], int)"/> and <see cref="Digest()"/>. All three give the standard
/// xxHash32 value for the same bytes and seed. The one-shot forms run on System.IO.Hashing's implementation
/// (vectorised and maintained); the incremental form keeps its state in <see cref="XXH_State"/>, whose
/// digest may be taken at any point and feeding go on.
/// </summary>
public sealed class XXHash32
{
    public const uint PRIME32_1 = 2654435761U;
    public const uint PRIME32_2 = 2246822519U;
    public const uint PRIME32_3 = 3266489917U;
    public const uint PRIME32_4 = 668265263U;
    public const uint PRIME32_5 = 374761393U;

    internal const int StripeLength = 16;

    /// <summary>Stream reads go through a pooled buffer of this size (a whole number of stripes).</summary>
    private const int StreamChunk = 64 * 1024;

    private XXH_State _state;

    public XXHash32() => Init();

    /// <summary>Hash of the first <paramref name="len"/> bytes of <paramref name="buf"/> (-1: all of it).</summary>
    public static uint CalculateHash(byte[] buf, int len = -1, uint seed = 0)
    {
        ArgumentNullException.ThrowIfNull(buf);
        if (len == -1)
        {
            len = buf.Length;
        }

        ArgumentOutOfRangeException.ThrowIfNegative(len);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(len, buf.Length);
        return System.IO.Hashing.XxHash32.HashToUInt32(buf.AsSpan(0, len), unchecked((int)seed));
    }

    /// <summary>
    /// Hash of the first <paramref name="len"/> bytes of <paramref name="stream"/> counted from its beginning,
    /// whatever its position (-1: its whole length). The position is restored afterwards.
    /// </summary>
    /// <exception cref="InvalidOperationException">The stream is not both readable and seekable.</exception>
    /// <exception cref="EndOfStreamException">The stream holds fewer than <paramref name="len"/> bytes.</exception>
    public static uint CalculateHash(Stream stream, long len = -1, uint seed = 0)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanRead || !stream.CanSeek)
        {
            throw new InvalidOperationException("Stream has to be seekable and readable");
        }

        if (len == -1)
        {
            len = stream.Length;
        }

        ArgumentOutOfRangeException.ThrowIfNegative(len);
        long position = stream.Position;
        var hash = new System.IO.Hashing.XxHash32(unchecked((int)seed));
        byte[] buffer = ArrayPool<byte>.Shared.Rent(StreamChunk);
        try
        {
            stream.Seek(0, SeekOrigin.Begin);
            for (long left = len; left > 0;)
            {
                var chunk = buffer.AsSpan(0, (int)Math.Min(left, StreamChunk));
                // A short stream would otherwise hash whatever the buffer held before.
                stream.ReadExactly(chunk);
                hash.Append(chunk);
                left -= chunk.Length;
            }

            return hash.GetCurrentHashAsUInt32();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
            stream.Position = position;
        }
    }

    /// <summary>Starts a new incremental hash with <paramref name="seed"/>.</summary>
    public void Init(uint seed = 0) => Init(ref _state, seed);

    /// <summary>Feeds the first <paramref name="len"/> bytes of <paramref name="input"/>; always true.</summary>
    public bool Update(byte[] input, int len)
    {
        ArgumentNullException.ThrowIfNull(input);
        Update(ref _state, input.AsSpan(0, len));
        return true;
    }

    /// <summary>Feeds <paramref name="input"/>; always true.</summary>
    public bool Update(ReadOnlySpan<byte> input)
    {
        Update(ref _state, input);
        return true;
    }

    /// <summary>The hash of everything fed since <see cref="Init(uint)"/>; feeding may go on afterwards.</summary>
    public uint Digest() => Digest(in _state);

    private static void Init(ref XXH_State state, uint seed)
    {
        state.total_len = 0;
        state.seed = seed;
        state.v1 = seed + PRIME32_1 + PRIME32_2;
        state.v2 = seed + PRIME32_2;
        state.v3 = seed;
        state.v4 = seed - PRIME32_1;
        state.memsize = 0;
    }

    private static void Update(ref XXH_State state, ReadOnlySpan<byte> input)
    {
        state.total_len += (ulong)input.Length;
        Span<byte> memory = state.memory;
        if (state.memsize + input.Length < StripeLength)
        {
            input.CopyTo(memory[state.memsize..]);
            state.memsize += input.Length;
            return;
        }

        if (state.memsize > 0)
        {
            int fill = StripeLength - state.memsize;
            input[..fill].CopyTo(memory[state.memsize..]);
            Stripes(ref state, ref MemoryMarshal.GetReference(memory), StripeLength);
            input = input[fill..];
        }

        int whole = input.Length & ~(StripeLength - 1);
        Stripes(ref state, ref MemoryMarshal.GetReference(input), whole);
        input[whole..].CopyTo(memory);
        state.memsize = input.Length - whole;
    }

    private static uint Digest(in XXH_State state)
    {
        uint h = state.total_len < StripeLength
            ? state.seed + PRIME32_5
            : Merge(state.v1, state.v2, state.v3, state.v4);
        h += (uint)state.total_len;
        ReadOnlySpan<byte> memory = state.memory;
        return Finish(h, ref MemoryMarshal.GetReference(memory), state.memsize);
    }

    /// <summary>Runs <paramref name="length"/> bytes (a whole number of stripes) through the state's lanes.</summary>
    private static void Stripes(ref XXH_State state, ref byte data, int length)
    {
        uint v1 = state.v1, v2 = state.v2, v3 = state.v3, v4 = state.v4;
        for (int i = 0; i < length; i += StripeLength)
        {
            v1 = Round(v1, Read32(ref data, i));
            v2 = Round(v2, Read32(ref data, i + 4));
            v3 = Round(v3, Read32(ref data, i + 8));
            v4 = Round(v4, Read32(ref data, i + 12));
        }

        state.v1 = v1;
        state.v2 = v2;
        state.v3 = v3;
        state.v4 = v4;
    }

    /// <summary>Folds in the last bytes (fewer than a stripe) and avalanches.</summary>
    private static uint Finish(uint h, ref byte data, int length)
    {
        int i = 0;
        for (; i + 4 <= length; i += 4)
        {
            h = BitOperations.RotateLeft(h + (Read32(ref data, i) * PRIME32_3), 17) * PRIME32_4;
        }

        for (; i < length; i++)
        {
            h = BitOperations.RotateLeft(h + (Unsafe.Add(ref data, i) * PRIME32_5), 11) * PRIME32_1;
        }

        h ^= h >> 15;
        h *= PRIME32_2;
        h ^= h >> 13;
        h *= PRIME32_3;
        h ^= h >> 16;
        return h;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Round(uint lane, uint word) => BitOperations.RotateLeft(lane + (word * PRIME32_2), 13) * PRIME32_1;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Merge(uint v1, uint v2, uint v3, uint v4) =>
        BitOperations.RotateLeft(v1, 1) + BitOperations.RotateLeft(v2, 7)
        + BitOperations.RotateLeft(v3, 12) + BitOperations.RotateLeft(v4, 18);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Read32(ref byte data, int offset)
    {
        uint word = Unsafe.ReadUnaligned<uint>(ref Unsafe.Add(ref data, offset));
        return BitConverter.IsLittleEndian ? word : BinaryPrimitives.ReverseEndianness(word);
    }
}
