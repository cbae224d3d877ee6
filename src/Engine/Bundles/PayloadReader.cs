using System.Buffers;

namespace PetHost.Engine.Bundles;

/// <summary>
/// Reads payload byte ranges from a bundle's stream. When the reads run in file order, it reads ahead in
/// blocks, so loading many small neighbouring assets costs a few large reads instead of one read each;
/// random reads go straight to the stream and keep no buffer.
/// </summary>
internal sealed class PayloadReader(Stream stream, long bundleLength) : IDisposable
{
    private const int BlockSize = 64 * 1024;

    private byte[]? block;
    private long blockStart;
    private int blockLength;
    private long lastEnd = -1;

    /// <summary>Fills <paramref name="payload"/> from <paramref name="offset"/>.</summary>
    /// <exception cref="IOException">The stream failed or ended early.</exception>
    public void Read(long offset, byte[] payload)
    {
        var end = offset + payload.Length;
        var sequential = offset == lastEnd;
        lastEnd = end;
        if (block is not null && offset >= blockStart && end <= blockStart + blockLength)
        {
            block.AsSpan((int)(offset - blockStart), payload.Length).CopyTo(payload);
            return;
        }

        if (!sequential || payload.Length >= BlockSize / 2)
        {
            ReleaseBlock();
            stream.Position = offset;
            stream.ReadExactly(payload);
            return;
        }

        block ??= ArrayPool<byte>.Shared.Rent(BlockSize);
        var wanted = (int)Math.Min(BlockSize, bundleLength - offset);
        stream.Position = offset;
        blockLength = stream.ReadAtLeast(block.AsSpan(0, wanted), payload.Length, throwOnEndOfStream: true);
        blockStart = offset;
        block.AsSpan(0, payload.Length).CopyTo(payload);
    }

    public void Dispose()
    {
        ReleaseBlock();
        stream.Dispose();
    }

    private void ReleaseBlock()
    {
        if (block is not null)
        {
            ArrayPool<byte>.Shared.Return(block);
            block = null;
            blockLength = 0;
        }
    }
}
