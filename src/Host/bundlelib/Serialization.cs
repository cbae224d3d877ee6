using System.Buffers.Binary;
using System.Text;

namespace BundleSolution;

/// <summary>
/// The bundle library's binary record format: big-endian integers, length-prefixed byte strings and UTF-8
/// texts, and count-prefixed collections. There is no header or tag, so a reader must know the sequence of
/// types it expects.
/// </summary>
/// <remarks>
/// Element types of lists, sets and maps are the non-collection types of this class: <see cref="int"/>,
/// <see cref="uint"/>, <see cref="long"/>, byte strings, texts, <c>Triple&lt;string, long, long&gt;</c> and
/// <c>Pair&lt;string, List&lt;string&gt;&gt;</c>. Any other element type raises <see cref="NotSupportedException"/>.
/// Truncated input raises an <see cref="IOException"/> with the message "Bad file".
/// </remarks>
public static class Serialization
{
    /// <summary>Byte strings longer than this are read in growing pieces, so a corrupt length cannot
    /// allocate more than about twice what the stream really holds.</summary>
    private const int ReadChunk = 1 << 20;

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public static void WriteToStream(Stream stream, int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(bytes, value);
        stream.Write(bytes);
    }

    public static void WriteToStream(Stream stream, uint value)
    {
        Span<byte> bytes = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(bytes, value);
        stream.Write(bytes);
    }

    public static void WriteToStream(Stream stream, long value)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteInt64BigEndian(bytes, value);
        stream.Write(bytes);
    }

    public static void WriteToStream(Stream stream, byte[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        WriteToStream(stream, value.Length);
        stream.Write(value);
    }

    public static void WriteToStream(Stream stream, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        WriteToStream(stream, Utf8.GetBytes(value));
    }

    public static void WriteToStream(Stream stream, Triple<string, long, long> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        WriteToStream(stream, value.first);
        WriteToStream(stream, value.second);
        WriteToStream(stream, value.third);
    }

    public static void WriteToStream(Stream stream, Pair<string, List<string>> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        WriteToStream(stream, value.first);
        WriteToStream(stream, value.second);
    }

    public static void WriteToStream<T>(Stream stream, IList<T> value) => WriteElements(stream, value);

    /// <summary>Writes the set in its own iteration order.</summary>
    public static void WriteToStream<T>(Stream stream, ISet<T> value) => WriteElements(stream, value);

    public static void WriteToStream<K, V>(Stream stream, IDictionary<K, V> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        WriteToStream(stream, value.Count);
        foreach (var (key, item) in value)
        {
            Element<K>.Write(stream, key);
            Element<V>.Write(stream, item);
        }
    }

    public static void ReadFromStream(Stream stream, out int value)
    {
        Span<byte> bytes = stackalloc byte[4];
        ReadExactly(stream, bytes);
        value = BinaryPrimitives.ReadInt32BigEndian(bytes);
    }

    public static void ReadFromStream(Stream stream, out uint value)
    {
        Span<byte> bytes = stackalloc byte[4];
        ReadExactly(stream, bytes);
        value = BinaryPrimitives.ReadUInt32BigEndian(bytes);
    }

    public static void ReadFromStream(Stream stream, out long value)
    {
        Span<byte> bytes = stackalloc byte[8];
        ReadExactly(stream, bytes);
        value = BinaryPrimitives.ReadInt64BigEndian(bytes);
    }

    /// <summary>Reads a byte string; a negative or unreachable length is "Bad file".</summary>
    public static void ReadFromStream(Stream stream, out byte[] value)
    {
        ReadFromStream(stream, out int length);
        if (length < 0)
        {
            throw BadFile();
        }

        var buffer = new byte[Math.Min(length, ReadChunk)];
        int filled = 0;
        while (filled < length)
        {
            if (filled == buffer.Length)
            {
                Array.Resize(ref buffer, (int)Math.Min(2L * buffer.Length, length));
            }

            int read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0)
            {
                throw BadFile();
            }

            filled += read;
        }

        value = buffer;
    }

    /// <summary>Reads a text; invalid UTF-8 sequences become the replacement character.</summary>
    public static void ReadFromStream(Stream stream, out string value)
    {
        ReadFromStream(stream, out byte[] bytes);
        value = Utf8.GetString(bytes);
    }

    public static void ReadFromStream(Stream stream, out Triple<string, long, long> value)
    {
        ReadFromStream(stream, out string first);
        ReadFromStream(stream, out long second);
        ReadFromStream(stream, out long third);
        value = new Triple<string, long, long>(first, second, third);
    }

    public static void ReadFromStream(Stream stream, out Pair<string, List<string>> value)
    {
        ReadFromStream(stream, out string first);
        ReadFromStream(stream, out List<string> second);
        value = new Pair<string, List<string>>(first, second);
    }

    /// <summary>Reads a list; a negative count reads as an empty list.</summary>
    public static void ReadFromStream<T>(Stream stream, out List<T> value)
    {
        ReadFromStream(stream, out int count);
        // The count is not trusted for the capacity: a corrupt one must not allocate before the read fails.
        var list = new List<T>();
        for (int i = 0; i < count; i++)
        {
            list.Add(Element<T>.Read(stream));
        }

        value = list;
    }

    /// <summary>Reads a set; duplicate elements are dropped.</summary>
    public static void ReadFromStream<T>(Stream stream, out HashSet<T> value)
    {
        ReadFromStream(stream, out int count);
        var set = new HashSet<T>();
        for (int i = 0; i < count; i++)
        {
            set.Add(Element<T>.Read(stream));
        }

        value = set;
    }

    /// <summary>Reads a map; a key that comes again keeps its last value.</summary>
    public static void ReadFromStream<K, V>(Stream stream, out Dictionary<K, V> value)
        where K : notnull
    {
        ReadFromStream(stream, out int count);
        var map = new Dictionary<K, V>();
        for (int i = 0; i < count; i++)
        {
            var key = Element<K>.Read(stream);
            map[key] = Element<V>.Read(stream);
        }

        value = map;
    }

    private static void WriteElements<T>(Stream stream, ICollection<T> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        WriteToStream(stream, value.Count);
        foreach (var item in value)
        {
            Element<T>.Write(stream, item);
        }
    }

    private static void ReadExactly(Stream stream, Span<byte> bytes)
    {
        if (stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) < bytes.Length)
        {
            throw BadFile();
        }
    }

    private static IOException BadFile() => new("Bad file");

    private delegate void ElementReader<T>(Stream stream, out T value);

    /// <summary>The element operations for one element type, chosen once per type.</summary>
    private static class Element<T>
    {
        private static readonly Action<Stream, T> Writer = PickWriter();
        private static readonly ElementReader<T> Reader = PickReader();

        public static void Write(Stream stream, T value) => Writer(stream, value);

        public static T Read(Stream stream)
        {
            Reader(stream, out var value);
            return value;
        }

        private static Action<Stream, T> PickWriter()
        {
            object? writer = typeof(T) switch
            {
                var t when t == typeof(int) => (Action<Stream, int>)WriteToStream,
                var t when t == typeof(uint) => (Action<Stream, uint>)WriteToStream,
                var t when t == typeof(long) => (Action<Stream, long>)WriteToStream,
                var t when t == typeof(byte[]) => (Action<Stream, byte[]>)WriteToStream,
                var t when t == typeof(string) => (Action<Stream, string>)WriteToStream,
                var t when t == typeof(Triple<string, long, long>) => (Action<Stream, Triple<string, long, long>>)WriteToStream,
                var t when t == typeof(Pair<string, List<string>>) => (Action<Stream, Pair<string, List<string>>>)WriteToStream,
                _ => null,
            };
            return writer as Action<Stream, T> ?? ((_, _) => throw Unsupported());
        }

        private static ElementReader<T> PickReader()
        {
            object? reader = typeof(T) switch
            {
                var t when t == typeof(int) => (ElementReader<int>)ReadFromStream,
                var t when t == typeof(uint) => (ElementReader<uint>)ReadFromStream,
                var t when t == typeof(long) => (ElementReader<long>)ReadFromStream,
                var t when t == typeof(byte[]) => (ElementReader<byte[]>)ReadFromStream,
                var t when t == typeof(string) => (ElementReader<string>)ReadFromStream,
                var t when t == typeof(Triple<string, long, long>) => (ElementReader<Triple<string, long, long>>)ReadFromStream,
                var t when t == typeof(Pair<string, List<string>>) => (ElementReader<Pair<string, List<string>>>)ReadFromStream,
                _ => null,
            };
            return reader as ElementReader<T> ?? ((Stream _, out T _) => throw Unsupported());
        }

        private static NotSupportedException Unsupported() =>
            new($"The binary record format has no element operation for {typeof(T)}.");
    }
}
