/*
 * Forwards stream calls to an inner stream, with every form of write funnelled through the span
 * overload, which asks the shared CrashSwitch how much may still be written and then reports it.
 */
namespace PetHost.App.Update;

/// <summary>Passes writes through until the <see cref="CrashSwitch"/>'s byte limit, where it flushes the part written and crashes.</summary>
internal sealed class CrashingStream(Stream inner, CrashSwitch crash) : Stream
{
    public override bool CanRead => inner.CanRead;

    public override bool CanSeek => inner.CanSeek;

    public override bool CanWrite => inner.CanWrite;

    public override long Length => inner.Length;

    public override long Position
    {
        get => inner.Position;
        set => inner.Position = value;
    }

    public override void Flush() => inner.Flush();

    public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);

    public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

    public override void SetLength(long value) => inner.SetLength(value);

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        // With "byte:100" and 90 bytes counted so far, a 30-byte write gets 10: those are written
        // and flushed, then Written brings the count to 100 and kills the process. The count
        // belongs to the switch, so it runs on across streams.
        var allowed = crash.Allowed(buffer.Length);
        inner.Write(buffer[..allowed]);
        if (allowed < buffer.Length)
        {
            // The torn part reaches the disk, as it would when the power fails mid-write.
            inner.Flush();
        }

        crash.Written(allowed);
    }

    public override void WriteByte(byte value) => Write([value]);

    /// <summary>
    /// Completes synchronously so that asynchronous writes meet the same limit, in call order; the
    /// token is not observed.
    /// </summary>
    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        Write(buffer.AsSpan(offset, count));
        return Task.CompletedTask;
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        Write(buffer.Span);
        return ValueTask.CompletedTask;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            inner.Dispose();
        }

        base.Dispose(disposing);
    }
}
