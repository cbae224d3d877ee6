/*
 * Checks SubReadStream, a read-only window of given offset and length over another stream. Most
 * tests lay the window over bytes whose value follows from their index, so a wrong offset shows up
 * as a wrong value. They cover reading, seeking, async copying, refused operations and the closing
 * of the base stream along with the window.
 */
using BundleSolution;

namespace PetHost.Host.Tests.Bundlelib;

public class SubReadStreamTests
{
    /// <summary>A readable stream that cannot seek, as a network stream.</summary>
    internal sealed class ForwardOnlyStream(byte[] data) : MemoryStream(data)
    {
        /// <summary>
        /// Only the reported capability changes, which is enough for code that asks CanSeek before
        /// it seeks.
        /// </summary>
        public override bool CanSeek => false;
    }

    /// <summary>Counts its disposals, to see that the window closes it exactly once.</summary>
    private sealed class CountingStream(byte[] data) : MemoryStream(data)
    {
        public int Disposals { get; private set; }

        protected override void Dispose(bool disposing)
        {
            // Counts each call, including repeated ones, so a second close passed on by the window
            // would show as 2.
            Disposals++;
            base.Dispose(disposing);
        }
    }

    /// <summary>
    /// Each byte equals its index modulo 256, so index 300 holds 44.
    /// </summary>
    private static byte[] Counting(int length) => Enumerable.Range(0, length).Select(i => (byte)i).ToArray();

    [Fact]
    public void The_window_reads_only_its_own_bytes()
    {
        var window = new SubReadStream(new MemoryStream(Counting(1000)), 100, 10);
        Assert.Equal(10, window.Length);
        Assert.Equal(0, window.Position);
        Assert.False(window.CanWrite);
        Assert.True(window.CanRead && window.CanSeek);

        var buffer = new byte[64];
        Assert.Equal(10, window.Read(buffer, 0, 64));
        // The window starts at base offset 100, so its ten bytes are 100 to 109 although the
        // buffer asked for 64.
        Assert.Equal(Counting(110)[100..], buffer[..10]);
        Assert.Equal(0, window.Read(buffer, 0, 64));
        Assert.Equal(-1, window.ReadByte());

        Assert.Equal(10, window.Seek(0, SeekOrigin.End));
        Assert.Equal(0, window.Read(buffer, 0, 8));

        // Four before the end of a 10-byte window is position 6, which is base offset 106.
        Assert.Equal(6, window.Seek(-4, SeekOrigin.End));
        Assert.Equal(4, window.Read(buffer, 0, 8));
        Assert.Equal(new byte[] { 106, 107, 108, 109 }, buffer[..4]);

        window.Position = 2;
        Assert.Equal(5, window.Seek(3, SeekOrigin.Current));
        Assert.Equal(105, window.ReadByte());
    }

    [Fact]
    public async Task Async_reads_and_copies_stop_at_the_window_end()
    {
        var window = new SubReadStream(new MemoryStream(Counting(1000)), 200, 300);
        var buffer = new byte[1000];
        Assert.Equal(300, await window.ReadAsync(buffer));
        // The read above left the window at its end, so without this the copy would be empty.
        window.Position = 0;
        using var copy = new MemoryStream();
        await window.CopyToAsync(copy);
        Assert.Equal(Counting(500)[200..], copy.ToArray());
    }

    [Fact]
    public void Positions_before_the_window_and_writes_are_refused()
    {
        var window = new SubReadStream(new MemoryStream(Counting(1000)), 100, 10);
        Assert.Throws<IOException>(() => window.Seek(-1, SeekOrigin.Begin));
        // 10 - 11 is -1, just before the window, although the base stream has bytes there.
        Assert.Throws<IOException>(() => window.Seek(-11, SeekOrigin.End));
        Assert.Throws<ArgumentOutOfRangeException>(() => window.Position = -1);
        // The refused seeks must not have moved the window.
        Assert.Equal(0, window.Position);
        Assert.Throws<NotSupportedException>(() => window.Write([1], 0, 1));
        Assert.Throws<NotSupportedException>(() => window.WriteByte(1));
        Assert.Throws<NotSupportedException>(() => window.SetLength(5));
        Assert.Throws<NotSupportedException>(window.Flush);
    }

    [Fact]
    public void Closing_the_window_closes_its_base_once()
    {
        var inner = new CountingStream(Counting(100));
        var window = new SubReadStream(inner, 10, 10);
        // Close and Dispose both reach the window's disposal, and only the first may pass on to
        // the base.
        window.Close();
        window.Dispose();
        Assert.Equal(1, inner.Disposals);
        Assert.False(inner.CanRead);
        Assert.False(window.CanRead);
        Assert.Throws<ObjectDisposedException>(() => window.ReadByte());
    }
}
