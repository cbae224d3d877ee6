namespace BundleSolution;

/// <summary>
/// A read-only window (start, size) on another seekable stream, seen as a whole file: position 0 is the
/// window's first byte and reads stop at its end. The window owns the base stream and closes it.
/// </summary>
public sealed class SubReadStream : Stream
{
    private readonly long start_;
    private readonly long size_;
    private Stream? baseStream_;

    /// <summary>Opens the window and positions <paramref name="baseStream"/> at <paramref name="start"/>.</summary>
    public SubReadStream(Stream baseStream, long start, long size)
    {
        ArgumentNullException.ThrowIfNull(baseStream);
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        ArgumentOutOfRangeException.ThrowIfNegative(size);
        baseStream_ = baseStream;
        start_ = start;
        size_ = size;
        baseStream.Position = start;
    }

    public override bool CanRead => baseStream_?.CanRead ?? false;

    public override bool CanSeek => baseStream_?.CanSeek ?? false;

    public override bool CanWrite => false;

    public override long Length
    {
        get
        {
            ObjectDisposedException.ThrowIf(baseStream_ is null, this);
            return size_;
        }
    }

    public override long Position
    {
        get => Base.Position - start_;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            Base.Position = value + start_;
        }
    }

    private Stream Base
    {
        get
        {
            ObjectDisposedException.ThrowIf(baseStream_ is null, this);
            return baseStream_;
        }
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        ValidateBufferArguments(buffer, offset, count);
        return Read(buffer.AsSpan(offset, count));
    }

    public override int Read(Span<byte> buffer) => Base.Read(buffer[..Allowed(buffer.Length)]);

    public override int ReadByte()
    {
        Span<byte> one = stackalloc byte[1];
        return Read(one) == 1 ? one[0] : -1;
    }

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        ValidateBufferArguments(buffer, offset, count);
        return ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        Base.ReadAsync(buffer[..Allowed(buffer.Length)], cancellationToken);

    /// <summary>Moves within the window; a target before the window's start is refused, since it would
    /// expose bytes of the base stream outside the window.</summary>
    public override long Seek(long offset, SeekOrigin origin)
    {
        long target = origin switch
        {
            SeekOrigin.Begin => start_ + offset,
            SeekOrigin.End => start_ + size_ + offset,
            SeekOrigin.Current => Base.Position + offset,
            _ => throw new ArgumentOutOfRangeException(nameof(origin)),
        };
        if (target < start_)
        {
            throw new IOException("An attempt was made to move the position before the beginning of the window.");
        }

        Base.Seek(target, SeekOrigin.Begin);
        return Position;
    }

    public override void Flush() => throw ReadOnly();

    public override void SetLength(long value) => throw ReadOnly();

    public override void Write(byte[] buffer, int offset, int count) => throw ReadOnly();

    public override void WriteByte(byte value) => throw ReadOnly();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            baseStream_?.Dispose();
            baseStream_ = null;
        }

        base.Dispose(disposing);
    }

    /// <summary>How many of <paramref name="count"/> bytes may be read before the window ends.</summary>
    private int Allowed(int count) => (int)Math.Clamp(size_ - Position, 0, count);

    private static NotSupportedException ReadOnly() => new("A package window is read-only.");
}
