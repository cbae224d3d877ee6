/*
 * Serves one entry's packed bytes as a forward-only stream. Read hands out bytes from a pooled
 * chunk and, once that is used up, has Refill load and decrypt the next piece. The file position
 * is kept per instance, so streams sharing a handle do not disturb each other. Dispose returns the
 * chunk and disposes the decryptor but leaves the file handle open for its owner.
 */
using System.Buffers;
using System.Security.Cryptography;
using Microsoft.Win32.SafeHandles;

namespace PetHost.Host.Boot.Archive;

/// <summary>
/// Reads one entry's bytes from the archive file by position, so that several entries can be read at once
/// through the same handle, and decrypts them as they arrive when a cipher is given.
/// </summary>
internal sealed class EntryDataStream : Stream
{
    private const int ChunkSize = 64 * 1024;

    private readonly SafeFileHandle file;
    private readonly ICryptoTransform? decryptor;
    private readonly byte[] chunk;
    private long position;
    private long remaining;
    private int chunkStart;
    private int chunkEnd;

    public EntryDataStream(SafeFileHandle file, long offset, long length, ICryptoTransform? decryptor)
    {
        this.file = file;
        this.decryptor = decryptor;
        position = offset;
        remaining = length;
        // The lower bound of 1 covers an empty entry, and the pool may hand out a larger array
        // than asked for.
        chunk = ArrayPool<byte>.Shared.Rent((int)Math.Clamp(length, 1, ChunkSize));
    }

    public override bool CanRead => true;

    public override bool CanSeek => false;

    public override bool CanWrite => false;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    /// <summary>
    /// May return less than asked, as it never crosses a chunk's end; callers that need an exact
    /// count must loop or use ReadExactly.
    /// </summary>
    public override int Read(Span<byte> buffer)
    {
        if (chunkStart == chunkEnd && !Refill())
        {
            return 0;
        }

        int count = Math.Min(buffer.Length, chunkEnd - chunkStart);
        chunk.AsSpan(chunkStart, count).CopyTo(buffer);
        chunkStart += count;
        return count;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            ArrayPool<byte>.Shared.Return(chunk);
            decryptor?.Dispose();
        }

        base.Dispose(disposing);
    }

    /// <summary>
    /// Called only when the chunk is used up, since it overwrites it from the start. Pieces must
    /// pass the decryptor once and in file order, because its state depends on the bytes before.
    /// </summary>
    private bool Refill()
    {
        if (remaining == 0)
        {
            return false;
        }

        // Capping at remaining keeps the read, and so the cipher, from running into the next
        // header.
        int wanted = (int)Math.Min(remaining, chunk.Length);
        int read = RandomAccess.Read(file, chunk.AsSpan(0, wanted), position);
        if (read == 0)
        {
            throw new EndOfStreamException("the archive file ends inside the entry");
        }

        // The cipher works byte by byte, so decrypting in place is safe.
        decryptor?.TransformBlock(chunk, 0, read, chunk, 0);
        position += read;
        remaining -= read;
        chunkStart = 0;
        chunkEnd = read;
        return true;
    }
}
