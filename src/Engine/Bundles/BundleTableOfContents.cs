/*
 * Turns the front of a bundle stream into an immutable lookup from asset path to payload position.
 * Read is the way in: it has CheckHeader vet the fixed-size header, loads the table in chunks,
 * compares the stored hash, and only then lets Parse walk the bytes through a SpanCursor. Each
 * stage relies on the limits set by the one before, so their order matters. Bad bytes end in a
 * BundleFormatException, and no partly filled instance gets out. Payload hashes are carried along
 * in the entries, not compared here.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Text;

namespace PetHost.Engine.Bundles;

/// <summary>
/// A bundle's name and entries, read and checked from the header and table of contents only: opening a
/// bundle never touches its payloads.
/// </summary>
internal sealed class BundleTableOfContents
{
    /// <summary>
    /// Upper limit for one read, which sets how often progress is reported: a 150,000-byte table
    /// takes at least three reads.
    /// </summary>
    private const int ReadChunk = 64 * 1024;
    private readonly Dictionary<string, int> indexByPath;

    private BundleTableOfContents(string name, long length, BundleEntry[] entries, Dictionary<string, int> indexByPath)
    {
        Name = name;
        Length = length;
        Entries = entries;
        this.indexByPath = indexByPath;
    }

    public string Name { get; }

    /// <summary>The bundle's whole length in bytes, as its header gives it.</summary>
    public long Length { get; }

    /// <summary>
    /// In table order; IndexOf returns positions in this array.
    /// </summary>
    public BundleEntry[] Entries { get; }

    /// <summary>The entry index of an asset path (slashes either way, case ignored), or -1.</summary>
    public int IndexOf(string path) =>
        indexByPath.TryGetValue(BundleFormat.NormalizePath(path), out var index) ? index : -1;

    /// <summary>Reads and checks the header and table of contents from position 0 of the stream.</summary>
    /// <param name="stream">A readable, seekable stream whose position 0 is the bundle's first byte.</param>
    /// <param name="progress">Told the fraction read so far, from 0 to 1.</param>
    /// <exception cref="BundleFormatException">The bytes are not a complete, intact bundle.</exception>
    /// <exception cref="IOException">The stream failed.</exception>
    public static BundleTableOfContents Read(Stream stream, Action<float>? progress = null)
    {
        if (!stream.CanRead || !stream.CanSeek)
        {
            throw new BundleFormatException("the stream is not readable and seekable");
        }

        var available = stream.Length;
        if (available < BundleFormat.HeaderSize)
        {
            throw new BundleFormatException($"truncated: {available} bytes, shorter than the header");
        }

        stream.Position = 0;
        var header = new byte[BundleFormat.HeaderSize];
        stream.ReadExactly(header);
        // The count and table length are used before the hash can vouch for them, so CheckHeader
        // must bound both first. It keeps the table within the stream's length, which also limits
        // the buffer rented below.
        var (count, tocLength) = CheckHeader(header, available);

        // The table is only needed while it is parsed; a pooled buffer keeps big ones off the large-object heap.
        var buffer = ArrayPool<byte>.Shared.Rent(tocLength);
        try
        {
            // A rented array may be longer than asked for and hold old data, so all work goes
            // through this exact slice.
            var toc = buffer.AsSpan(0, tocLength);
            for (var done = 0; done < tocLength;)
            {
                // Read may return fewer bytes than requested, so the loop advances by what
                // arrived; zero means the stream ended early.
                var read = stream.Read(toc[done..Math.Min(tocLength, done + ReadChunk)]);
                if (read == 0)
                {
                    throw new BundleFormatException("truncated inside the table of contents");
                }

                done += read;
                progress?.Invoke((float)done / tocLength);
            }

            if (BundleFormat.HashHeaderAndToc(header, toc) != BinaryPrimitives.ReadUInt64LittleEndian(header.AsSpan(BundleFormat.HashOffset)))
            {
                throw new BundleFormatException("the table of contents is corrupt (checksum mismatch)");
            }

            var totalLength = BinaryPrimitives.ReadInt64LittleEndian(header.AsSpan(20));
            return Parse(toc, count, BundleFormat.HeaderSize + (long)tocLength, totalLength);
        }
        finally
        {
            // Returning the buffer is possible because Parse copies strings and numbers out and
            // keeps no reference to the table bytes.
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private static (int Count, int TocLength) CheckHeader(ReadOnlySpan<byte> header, long available)
    {
        if (!header[..8].SequenceEqual(BundleFormat.Magic))
        {
            throw new BundleFormatException("not a bundle (bad magic)");
        }

        var version = BinaryPrimitives.ReadUInt16LittleEndian(header[8..]);
        if (version != BundleFormat.Version)
        {
            throw new BundleFormatException($"format version {version} is not supported (this engine reads {BundleFormat.Version})");
        }

        var flags = BinaryPrimitives.ReadUInt16LittleEndian(header[10..]);
        var count = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        var tocLength = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
        var totalLength = BinaryPrimitives.ReadInt64LittleEndian(header[20..]);
        // The shortest table is the two-byte length of the name. Each entry needs at least 23
        // bytes, so a count of 100 requires a table of 2,300 or more; this bounds the arrays Parse
        // allocates. The product and sum are computed as long because either could overflow an
        // int.
        if (flags != 0 || count < 0 || tocLength < 2 || (long)count * BundleFormat.MinEntrySize > tocLength
            || totalLength < BundleFormat.HeaderSize + (long)tocLength)
        {
            throw new BundleFormatException("the header is corrupt");
        }

        // Only a shortfall is an error; a stream may continue past the bundle's end.
        if (totalLength > available)
        {
            throw new BundleFormatException($"truncated: {available} of {totalLength} bytes");
        }

        return (count, tocLength);
    }

    private static BundleTableOfContents Parse(ReadOnlySpan<byte> toc, int count, long payloadStart, long totalLength)
    {
        var reader = new SpanCursor(toc);
        var name = reader.ReadString();
        if (name.Length == 0)
        {
            throw new BundleFormatException("the bundle has no name");
        }

        var entries = new BundleEntry[count];
        var index = new Dictionary<string, int>(count, BundleFormat.PathComparer);
        for (var i = 0; i < count; i++)
        {
            var path = reader.ReadString();
            var kind = (AssetKind)reader.ReadByte();
            var offset = reader.ReadInt64();
            var length = reader.ReadInt32();
            var hash = reader.ReadUInt64();
            // The order of tests matters. With length known to be non-negative, the subtraction
            // cannot overflow, whereas offset + length could: for a total of 1,000 and a length of
            // 200, the highest valid offset is 800. TryAdd comes last and fails on a path already
            // seen, case ignored. Paths are indexed as stored, since BundleWriter has already
            // normalized their slashes.
            if (path.Length == 0 || !BundleFormat.IsKnownKind(kind) || length < 0 || offset < payloadStart
                || offset > totalLength - length || !index.TryAdd(path, i))
            {
                throw new BundleFormatException($"table entry {i} is corrupt");
            }

            entries[i] = new BundleEntry(path, kind, offset, length, hash);
        }

        // The declared count must use up the table exactly.
        if (!reader.AtEnd)
        {
            throw new BundleFormatException("the table of contents has trailing bytes");
        }

        return new BundleTableOfContents(name, totalLength, entries, index);
    }

    /// <summary>Bounds-checked little-endian reads over the table bytes.</summary>
    private ref struct SpanCursor(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> data = data;
        /// <summary>
        /// Advances with every read, so the cursor must stay in a mutable local; reads on a copy
        /// would not move the original.
        /// </summary>
        private int position;

        public readonly bool AtEnd => position == data.Length;

        public byte ReadByte() => Take(1)[0];

        public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

        public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));

        public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

        /// <summary>
        /// A zero length gives an empty string, which Parse rejects for both names and paths.
        /// </summary>
        public string ReadString()
        {
            var length = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
            try
            {
                return Utf8Strict.GetString(Take(length));
            }
            catch (DecoderFallbackException e)
            {
                throw new BundleFormatException("a name in the table of contents is not UTF-8", e);
            }
        }

        private ReadOnlySpan<byte> Take(int length)
        {
            // Compares with the bytes remaining, so the sum cannot overflow. Lengths are constants
            // or come from a uint16, hence never negative.
            if (length > data.Length - position)
            {
                throw new BundleFormatException("the table of contents ends early");
            }

            var slice = data.Slice(position, length);
            position += length;
            return slice;
        }
    }

    /// <summary>
    /// Throws on invalid bytes instead of substituting replacement characters, which could make two
    /// different stored paths read as equal.
    /// </summary>
    private static readonly UTF8Encoding Utf8Strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}
