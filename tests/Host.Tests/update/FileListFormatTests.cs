/*
 * Fixes the text format of file lists: one name/size/hash line per file, in UTF-8 without a byte
 * order mark, with CRLF line ends. WriteList and ParseList are tested as a pair, and both close
 * the stream they are given, even when they fail. Reading is looser than writing, since it accepts
 * a byte order mark, other line endings and extra fields, but a malformed line stops it with a
 * FormatException.
 */
using System.Text;
using BundleSolution;
using BundleSolutionSDK;

namespace PetHost.Host.Tests.Update;

public sealed class FileListFormatTests
{
    private const string EmptyMd5 = "d41d8cd98f00b204e9800998ecf8427e";

    [Fact]
    public void Written_list_is_exact_bytes_and_parses_back_equal()
    {
        // 9,000,000,000 does not fit in 32 bits, so the size must stay 64-bit through the round
        // trip.
        List<FileItem> list = [new("a.bundle", 0, EmptyMd5), new("图片.png", 9_000_000_000, "0aff")];
        var stream = new MemoryStream();

        FileListFormat.WriteList(stream, list);

        var bytes = stream.ToArray();
        Assert.Equal($"a.bundle/0/{EmptyMd5}\r\n图片.png/9000000000/0aff\r\n", Encoding.UTF8.GetString(bytes));
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal(list, FileListFormat.ParseList(new MemoryStream(bytes)));
        // WriteList has closed the stream; ToArray still works on a closed MemoryStream.
        Assert.Throws<ObjectDisposedException>(() => stream.WriteByte(0));
    }

    [Fact]
    public void Empty_list_writes_an_empty_file_and_an_empty_file_parses_to_an_empty_list()
    {
        var stream = new MemoryStream();
        FileListFormat.WriteList(stream, []);

        Assert.Empty(stream.ToArray());
        Assert.Empty(FileListFormat.ParseList(new MemoryStream()));
        Assert.Empty(FileListFormat.ParseList(string.Empty));
    }

    [Theory]
    [InlineData("x/10/abc")]
    [InlineData("x/10/abc/extra")]
    [InlineData("\uFEFFx/10/abc\n")]
    [InlineData("x/10/abc\r")]
    [InlineData("x/10/abc\r\n")]
    public void A_line_takes_its_first_three_fields_with_any_line_ending(string text)
    {
        var fromText = FileListFormat.ParseList(text);
        var fromStream = FileListFormat.ParseList(new MemoryStream(Encoding.UTF8.GetBytes(text)));

        Assert.Equal([new FileItem("x", 10, "abc")], fromText);
        Assert.Equal(fromText, fromStream);
    }

    /// <summary>
    /// Lines are counted from 1. A blank line between items is an error, as in the first case, and
    /// so is a sign before the size, even +1. The row of nines exceeds the largest 64-bit number.
    /// </summary>
    [Theory]
    [InlineData("a/1/h\r\n\r\nb/2/h\r\n", 2)]
    [InlineData("a/1", 1)]
    [InlineData("a/1/h\nb/ten/h", 2)]
    [InlineData("a/-1/h", 1)]
    [InlineData("a/+1/h", 1)]
    [InlineData("a/99999999999999999999/h", 1)]
    [InlineData("/1/h", 1)]
    public void Malformed_line_is_a_format_error_that_names_the_line(string text, int line)
    {
        var error = Assert.Throws<FormatException>(() => FileListFormat.ParseList(text));

        Assert.StartsWith($"File list line {line}:", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Parsing_a_stream_closes_it_also_on_error()
    {
        var stream = new MemoryStream(Encoding.UTF8.GetBytes("broken\r\n"));

        Assert.Throws<FormatException>(() => FileListFormat.ParseList(stream));
        Assert.False(stream.CanRead);
    }

    [Theory]
    [InlineData("dir/a", 1, "h")]
    [InlineData("a\r\nb", 1, "h")]
    [InlineData("", 1, "h")]
    [InlineData("a", -1, "h")]
    [InlineData("a", 1, "h/x")]
    public void An_item_the_format_cannot_carry_is_refused_before_anything_is_written(string name, long size, string hash)
    {
        var stream = new MemoryStream();

        // The valid first item matters: the stream must stay empty even so, so a bad item has to
        // be found before the good one is written out.
        Assert.Throws<ArgumentException>(() => FileListFormat.WriteList(stream, [new FileItem("ok", 1, "h"), new FileItem(name, size, hash)]));
        Assert.Empty(stream.ToArray());
        Assert.False(stream.CanWrite);
    }
}
