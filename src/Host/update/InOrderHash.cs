using System.Security.Cryptography;
using BundleSolution;

namespace BundleSolutionSDK;

/// <summary>
/// The MD5 of a staged file, computed while its chunks arrive in any order, so verifying a download costs no
/// second read. A chunk is hashed as soon as every byte before it is; chunks that arrive early wait in memory,
/// up to a bound, and past the bound they are read back from the staged file when their turn comes.
/// </summary>
internal sealed class InOrderHash : IDisposable
{
    // Eight requests (four running, four queued) seldom get further ahead than this.
    private const int MaxHeldChunks = 32;

    private readonly IncrementalHash md5 = IncrementalHash.CreateHash(HashAlgorithmName.MD5);
    private readonly SortedDictionary<long, (int Length, byte[]? Data)> early = [];
    private int held;

    /// <summary>Bytes hashed so far: every byte before this offset.</summary>
    public long HashedLength { get; private set; }

    /// <summary>Adds a chunk already written at <paramref name="offset"/> of <paramref name="staged"/>.</summary>
    /// <exception cref="IOException">An early chunk cannot be read back.</exception>
    public void Add(long offset, byte[] data, Stream staged)
    {
        if (offset != HashedLength)
        {
            var keep = held < MaxHeldChunks;
            held += keep ? 1 : 0;
            early[offset] = (data.Length, keep ? data : null);
            return;
        }

        Append(data);
        while (early.Remove(HashedLength, out var next))
        {
            if (next.Data != null)
            {
                held--;
            }

            Append(next.Data ?? ReadBack(staged, HashedLength, next.Length));
        }
    }

    /// <summary>The digest as 32 lowercase hexadecimal digits, and back to an empty hash.</summary>
    public string Finish()
    {
        early.Clear();
        held = 0;
        HashedLength = 0;
        return Util.HashToString(md5.GetHashAndReset());
    }

    public void Dispose() => md5.Dispose();

    private void Append(byte[] data)
    {
        md5.AppendData(data);
        HashedLength += data.Length;
    }

    private static byte[] ReadBack(Stream staged, long offset, int length)
    {
        var position = staged.Position;
        var data = new byte[length];
        staged.Seek(offset, SeekOrigin.Begin);
        staged.ReadExactly(data);
        staged.Seek(position, SeekOrigin.Begin);
        return data;
    }
}
