/*
 * Pins down the LuaFramework.Util helpers that need no world: number conversion, random draws,
 * unit text, the clock, MD5 and file reading. The tests call the static methods directly and share
 * no state. Those that need a real file create their own temporary one and delete it in a finally
 * block, so a failed assert leaves nothing behind.
 */
using System.Text;

namespace PetHost.Host.Tests.Host.Util;

public sealed class UtilNumberAndTextTests
{
    /// <summary>
    /// A tie goes to the even neighbour, so 2.5 gives 2 but 3.5 gives 4. The values arrive boxed as
    /// object, so the conversion has to follow the runtime type: double, long or string.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2)]
    [InlineData(3.5, 4)]
    [InlineData(-2.5, -2)]
    [InlineData(7L, 7)]
    [InlineData("42", 42)]
    [InlineData("-17", -17)]
    public void Int_rounds_ties_to_even_and_parses_texts(object value, int expected)
    {
        Assert.Equal(expected, LuaFramework.Util.Int(value));
        Assert.Equal(expected, LuaFramework.Util.Long(value));
    }

    /// <summary>
    /// Text is parsed as a whole number and not rounded: the double 2.5 gives 2, while the text
    /// "2.5" throws.
    /// </summary>
    [Fact]
    public void Int_of_a_fractional_text_is_an_error()
    {
        Assert.Throws<FormatException>(() => LuaFramework.Util.Int("2.5"));
    }

    /// <summary>
    /// 0.125 is exact in binary, so it is a true tie and goes to the even digit, 0.12. Unlike Int,
    /// this conversion accepts fractional text.
    /// </summary>
    [Theory]
    [InlineData(1.23456, 1.23f)]
    [InlineData("2.5", 2.5f)]
    [InlineData(0.125, 0.12f)]
    [InlineData(3L, 3f)]
    public void Float_rounds_to_two_decimals(object value, float expected)
    {
        Assert.Equal(expected, LuaFramework.Util.Float(value));
    }

    [Fact]
    public void Integer_random_excludes_max_and_float_random_stays_inside_both_ends()
    {
        // With 2000 draws from three values, a missing one points to a wrong range and not to bad
        // luck.
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            seen.Add(LuaFramework.Util.Random(0, 3));
            var f = LuaFramework.Util.Random(0.5f, 0.75f);
            Assert.InRange(f, 0.5f, 0.75f);
        }

        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
        Assert.Equal(4f, LuaFramework.Util.Random(4f, 4f));
    }

    [Theory]
    [InlineData("a_b_c", "c")]
    [InlineData("abc", "abc")]
    [InlineData("宠物_小猫", "小猫")]
    [InlineData("trailing_", "")]
    public void Uid_is_the_part_after_the_last_underscore(string uid, string expected)
    {
        Assert.Equal(expected, LuaFramework.Util.Uid(uid));
    }

    /// <summary>
    /// The unit is picked before rounding: 99999999 is still below the next unit, so 9999.9999
    /// prints as 10000.00万. From 100000000000000 upwards the text is fixed.
    /// </summary>
    [Theory]
    [InlineData(0UL, "0")]
    [InlineData(9999UL, "9999")]
    [InlineData(10000UL, "1.00万")]
    [InlineData(12345UL, "1.23万")]
    [InlineData(99999999UL, "10000.00万")]
    [InlineData(100000000UL, "1.00亿")]
    [InlineData(10000000000UL, "1.00百亿")]
    [InlineData(1000000000000UL, "10.00千亿")]
    [InlineData(10000000000000UL, "10.00万亿")]
    [InlineData(99999999999999UL, "100.00万亿")]
    [InlineData(100000000000000UL, "1万亿+")]
    [InlineData(ulong.MaxValue, "1万亿+")]
    public void TransUnit_shortens_with_chinese_units(ulong value, string expected)
    {
        Assert.Equal(expected, LuaFramework.Util.TransUnit(value, 3));
    }

    [Fact]
    public void GetTime_is_unix_milliseconds_now()
    {
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var time = LuaFramework.Util.GetTime();
        Assert.InRange(time, before, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("宠物小猫", "fcbfb413e49877a31a2d8f1ee3f0d95b")]
    public void Md5_of_utf8_text_in_lowercase_hex(string text, string expected)
    {
        Assert.Equal(expected, LuaFramework.Util.md5(text));
    }

    [Fact]
    public void Md5file_hashes_the_bytes_and_reports_a_missing_file_with_its_prefix()
    {
        var file = Path.GetTempFileName();
        try
        {
            // Written without a byte order mark, so the file holds just the UTF-8 bytes of the
            // text and must give the same digest as md5 of that text.
            File.WriteAllText(file, "宠物小猫", new UTF8Encoding(false));
            Assert.Equal("fcbfb413e49877a31a2d8f1ee3f0d95b", LuaFramework.Util.md5file(file));
        }
        finally
        {
            File.Delete(file);
        }

        // The finally block has deleted the file, so the same path now serves as the missing one.
        var error = Assert.Throws<IOException>(() => LuaFramework.Util.md5file(file));
        Assert.StartsWith("md5file() fail, error:", error.Message, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(file), error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Chinese_text_survives_files_and_bytes()
    {
        var file = Path.GetTempFileName();
        try
        {
            // The byte order mark is written on purpose: GetFileText must drop it, while loadFile
            // must return it with the other raw bytes.
            File.WriteAllText(file, "你好，宠物", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
            Assert.Equal("你好，宠物", LuaFramework.Util.GetFileText(file));
            Assert.Equal("小猫", LuaFramework.Util.bytesToString(Encoding.UTF8.GetBytes("小猫")));
            var bytes = LuaFramework.Util.loadFile(Path.GetDirectoryName(file)!, Path.GetFileName(file), false);
            Assert.Equal(File.ReadAllBytes(file), bytes);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void LoadFile_of_a_missing_file_is_an_empty_array()
    {
        Assert.Empty(LuaFramework.Util.loadFile(Path.GetTempPath(), "no-such-file-" + Guid.NewGuid(), true));
    }
}
