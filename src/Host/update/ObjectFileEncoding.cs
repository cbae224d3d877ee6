using BundleSolution;

namespace BundleSolutionSDK;

/// <summary>
/// The encoding of signed object files: the magic "PHOB", the record's type tag as a text, its version,
/// then its fields in the big-endian record format. Only <see cref="UpdateInfo"/> is stored this way.
/// </summary>
/// <remarks>
/// The reader refuses anything it did not write - another magic, an unknown type or version, a location
/// out of range, a truncated record or bytes after its end - with an <see cref="InvalidDataException"/>
/// that says what is wrong.
/// </remarks>
internal static class ObjectFileEncoding
{
    internal const string UpdateInfoTag = "UpdateInfo";
    internal const int UpdateInfoVersion = 1;

    private static readonly byte[] Magic = "PHOB"u8.ToArray();

    public static bool CanEncode(object obj) => obj is UpdateInfo;

    /// <summary>Writes the record; the caller has checked <see cref="CanEncode"/>.</summary>
    public static void Encode(Stream stream, object obj)
    {
        var info = (UpdateInfo)obj;
        stream.Write(Magic);
        Serialization.WriteToStream(stream, UpdateInfoTag);
        Serialization.WriteToStream(stream, UpdateInfoVersion);
        WriteItems(stream, info.GetRemoteList());
        WriteLocators(stream, info.GetRetainedList());
        WriteItems(stream, info.GetDownloadList());
        Serialization.WriteToStream(stream, info.GetRemovedList());
    }

    /// <exception cref="InvalidDataException">The stream does not hold exactly one record this build wrote.</exception>
    public static object Decode(Stream stream)
    {
        try
        {
            Span<byte> magic = stackalloc byte[Magic.Length];
            if (stream.ReadAtLeast(magic, magic.Length, throwOnEndOfStream: false) < magic.Length
                || !magic.SequenceEqual(Magic))
            {
                throw new InvalidDataException("not an object file written by this program");
            }

            Serialization.ReadFromStream(stream, out string tag);
            Serialization.ReadFromStream(stream, out int version);
            if (tag != UpdateInfoTag)
            {
                throw new InvalidDataException($"unknown record type \"{tag}\"");
            }

            if (version != UpdateInfoVersion)
            {
                throw new InvalidDataException($"{tag} record version {version} is not supported (expected {UpdateInfoVersion})");
            }

            var info = new UpdateInfo();
            info.SetRemoteList(ReadItems(stream));
            info.SetRetainedList(ReadLocators(stream));
            info.SetDownloadList(ReadItems(stream));
            info.SetRemovedList(ReadTexts(stream));
            if (stream.ReadByte() != -1)
            {
                throw new InvalidDataException($"unexpected bytes after the end of the {tag} record");
            }

            return info;
        }
        catch (IOException e)
        {
            throw new InvalidDataException($"the record is truncated ({e.Message})", e);
        }
    }

    private static void WriteItems(Stream stream, List<FileItem> items) =>
        WriteList(stream, items, item =>
        {
            Serialization.WriteToStream(stream, item.name);
            Serialization.WriteToStream(stream, item.size);
            Serialization.WriteToStream(stream, item.hash);
        });

    private static void WriteLocators(Stream stream, List<FileLocator> locators) =>
        WriteList(stream, locators, locator =>
        {
            Serialization.WriteToStream(stream, (int)locator.location);
            Serialization.WriteToStream(stream, locator.filename);
        });

    private static void WriteList<T>(Stream stream, List<T> list, Action<T> writeElement)
    {
        Serialization.WriteToStream(stream, list.Count);
        foreach (var element in list)
        {
            writeElement(element);
        }
    }

    private static List<FileItem> ReadItems(Stream stream) => ReadList(stream, () =>
    {
        Serialization.ReadFromStream(stream, out string name);
        Serialization.ReadFromStream(stream, out long size);
        Serialization.ReadFromStream(stream, out string hash);
        return new FileItem(name, size, hash);
    });

    private static List<FileLocator> ReadLocators(Stream stream) => ReadList(stream, () =>
    {
        Serialization.ReadFromStream(stream, out int location);
        Serialization.ReadFromStream(stream, out string filename);
        return Enum.IsDefined((Location)location)
            ? new FileLocator((Location)location, filename)
            : throw new InvalidDataException($"location value {location} is out of range");
    });

    private static List<string> ReadTexts(Stream stream) => ReadList(stream, () =>
    {
        Serialization.ReadFromStream(stream, out string text);
        return text;
    });

    /// <summary>A count, then that many elements; the count is not trusted for a capacity.</summary>
    private static List<T> ReadList<T>(Stream stream, Func<T> readElement)
    {
        var count = ReadCount(stream);
        var list = new List<T>();
        for (var i = 0; i < count; i++)
        {
            list.Add(readElement());
        }

        return list;
    }

    private static int ReadCount(Stream stream)
    {
        Serialization.ReadFromStream(stream, out int count);
        return count >= 0 ? count : throw new InvalidDataException($"negative element count {count}");
    }
}
