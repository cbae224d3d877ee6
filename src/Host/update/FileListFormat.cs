using System.Globalization;
using System.Text;
using BundleSolution;

namespace BundleSolutionSDK;

/// <summary>
/// The file list format ("_list"): UTF-8 text without a byte order mark, one line per file: name "/" size "/" MD5
/// hex, each line ended by "\r\n". The update engine and the content build both read and write lists through here,
/// so the format's rules live in this one place.
/// </summary>
/// <remarks>
/// <para>Reading accepts any line ending and a byte order mark, and ignores fields after the third. A line with
/// fewer than three fields (an empty line too), an empty name or a size that is not a run of decimal digits
/// is a <see cref="FormatException"/> naming the line.</para>
/// <para>Writing keeps the list's order and refuses, before writing anything, an item the format cannot carry back:
/// an empty name, a negative size, or a "/" or line break in the name or the hash.</para>
/// </remarks>
public static class FileListFormat
{
    private const char Separator = '/';

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Parses every line the reader gives, in order.</summary>
    /// <exception cref="FormatException">A line is not name/size/hash; the message names the line.</exception>
    public static List<FileItem> ParseList(TextReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var list = new List<FileItem>();
        var lineNumber = 0;
        while (reader.ReadLine() is { } line)
        {
            lineNumber++;
            list.Add(ParseLine(line, lineNumber));
        }

        return list;
    }

    /// <summary>Parses the whole stream and closes it, also on error.</summary>
    /// <exception cref="FormatException">A line is not name/size/hash; the message names the line.</exception>
    public static List<FileItem> ParseList(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return ParseList(reader);
    }

    /// <summary>Parses a text held in memory; a leading byte order mark (a text decoded without stripping it) is skipped.</summary>
    /// <exception cref="FormatException">A line is not name/size/hash; the message names the line.</exception>
    public static List<FileItem> ParseList(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var reader = new StringReader(text.StartsWith('\uFEFF') ? text[1..] : text);
        return ParseList(reader);
    }

    /// <summary>
    /// Writes every item as a line, in list order, and closes the stream, also on error. Items are checked
    /// first, so an item that the format cannot carry leaves the stream empty instead of half written.
    /// </summary>
    /// <exception cref="ArgumentException">An item with an empty name, a "/" or a line break in a text, or a negative size.</exception>
    public static void WriteList(Stream stream, IReadOnlyList<FileItem> list)
    {
        ArgumentNullException.ThrowIfNull(stream);
        using var writer = new StreamWriter(stream, Utf8NoBom);
        ArgumentNullException.ThrowIfNull(list);
        foreach (var item in list)
        {
            CheckWritable(item, nameof(list));
        }

        foreach (var item in list)
        {
            writer.Write(item.name);
            writer.Write(Separator);
            writer.Write(item.size.ToString(CultureInfo.InvariantCulture));
            writer.Write(Separator);
            writer.Write(item.hash);
            writer.Write("\r\n");
        }
    }

    private static FileItem ParseLine(string line, int lineNumber)
    {
        var fields = line.Split(Separator);
        if (fields.Length < 3)
        {
            throw new FormatException($"File list line {lineNumber}: expected name/size/hash, got \"{Shorten(line)}\".");
        }

        if (fields[0].Length == 0)
        {
            throw new FormatException($"File list line {lineNumber}: the file name is empty.");
        }

        if (!long.TryParse(fields[1], NumberStyles.None, CultureInfo.InvariantCulture, out var size))
        {
            throw new FormatException(
                $"File list line {lineNumber}: the size \"{Shorten(fields[1])}\" is not a decimal 64-bit length.");
        }

        return new FileItem(fields[0], size, fields[2]);
    }

    private static void CheckWritable(FileItem item, string listName)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.name.Length == 0 || item.size < 0 || !Writable(item.name) || !Writable(item.hash))
        {
            throw new ArgumentException($"The file list cannot hold the item \"{item}\".", listName);
        }
    }

    private static bool Writable(string text) => text.AsSpan().IndexOfAny('/', '\r', '\n') < 0;

    private static string Shorten(string text) => text.Length <= 80 ? text : text[..80] + "...";
}
