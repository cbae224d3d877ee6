namespace BundleSolutionSDK.Android;

/// <summary>Reading helpers shared by the zip records.</summary>
internal static class RecordReading
{
    /// <summary>Reads the record's fixed fields in one go; a file that ends inside them is an end-of-stream error.</summary>
    public static void ReadFixed(BinaryReader reader, Span<byte> fields) => reader.BaseStream.ReadExactly(fields);

    public static byte[] ReadBytes(BinaryReader reader, int count)
    {
        var bytes = new byte[count];
        reader.BaseStream.ReadExactly(bytes);
        return bytes;
    }

    public static void Skip(BinaryReader reader, long count)
    {
        if (count > 0)
        {
            reader.BaseStream.Seek(count, SeekOrigin.Current);
        }
    }
}
