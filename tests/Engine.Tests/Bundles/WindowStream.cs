/*
 * Exposes a byte range of another stream as a stream of its own, with positions counted from the
 * start of the range. A read moves the inner stream to the matching place first, so that stream
 * must support seeking, and whatever position it had is lost. Disposal marks the window and leaves
 * the inner stream open.
 */
namespace PetHost.Engine.Tests.Bundles;

/// <summary>A read-only window on a range of another stream; position 0 is the range's first byte.</summary>
internal sealed class WindowStream(Stream inner, long start, long length) : Stream
{
    private long position;

    public bool IsDisposed { get; private set; }

    public override bool CanRead => !IsDisposed;

    public override bool CanSeek => !IsDisposed;

    public override bool CanWrite => false;

    public override long Length => length;

    public override long Position
    {
        get => position;
        set => position = value is >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        // A position at or past the end clamps to zero bytes, which callers see as end of stream.
        // With length 10 and position 8, a 5-byte buffer gets at most 2.
        var run = (int)Math.Clamp(length - position, 0, buffer.Length);
        inner.Position = start + position;
        var read = inner.Read(buffer[..run]);
        position += read;
        return read;
    }

    public override long Seek(long offset, SeekOrigin origin) => Position = origin switch
    {
        SeekOrigin.Begin => offset,
        SeekOrigin.Current => position + offset,
        _ => length + offset,
    };

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        IsDisposed = true;
        base.Dispose(disposing);
    }
}
