/*
 * Checks the INI reader, its sections, and the enum data and shared manager built on it. Most
 * tests pass a short text through Parse, which loads it as a UTF-8 stream, and then query the
 * sections by name. The tests that expect warnings sit in a class of their own, because they
 * capture the console and must belong to the console collection.
 */
using System.Text;
using LuaFramework;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;

namespace PetHost.Host.Tests.Host;

public sealed class IniFileTests
{
    /// <summary>
    /// A comment line replaces the one before it, so only "# b" reaches the header, which uses it
    /// up and leaves k without a comment. The value is split off at the first equals sign only.
    /// </summary>
    [Fact]
    public void Last_comment_goes_with_the_header_and_values_keep_later_equals_signs()
    {
        var ini = Parse("# a\n# b\n[S]\nk = v = w\n");

        var section = Assert.IsType<IniSection>(ini.GetSection("S"));
        Assert.Equal("# b", section.SectionComments);
        Assert.Equal("v = w", section.GetValue("k", null));
        Assert.Equal(string.Empty, section.GetComments("k"));
    }

    [Fact]
    public void Key_comment_is_the_comment_line_just_above_it()
    {
        // The comment is trimmed and survives the blank line, but serves one key: k takes it and j
        // gets an empty text.
        var ini = Parse("[S]\n  # about k  \n\nk=1\nj=2\n");
        var section = ini.GetSection("S")!;

        Assert.Equal("# about k", section.GetComments("k"));
        Assert.Equal(string.Empty, section.GetComments("j"));
        Assert.Equal(string.Empty, section.SectionComments);
    }

    /// <summary>
    /// "[s]" leads back to S, so no third section appears. There k=3 replaces k=1, while K=2 stands
    /// beside it as a separate key.
    /// </summary>
    [Fact]
    public void Header_seen_again_continues_its_section_ignoring_case_and_keys_are_case_sensitive()
    {
        var ini = Parse("[S]\nk=1\n[T]\nx=0\n[s]\nK=2\nk=3\n");

        Assert.Equal(["S", "T"], ini.GetAllSectionName());
        Assert.Equal("3", ini.GetValue("s", "k", null));
        Assert.Equal("2", ini.GetValue("S", "K", null));
        Assert.Null(ini.GetValue("S", "x", null));
    }

    [Theory]
    [InlineData("Missing", "k")]
    [InlineData("S", "missing")]
    public void Missing_section_or_key_gives_the_default_even_none(string section, string key)
    {
        var ini = Parse("[S]\nk=1\n");

        // The default comes back unchanged, including null, so a caller who passes null must be
        // ready to receive it.
        Assert.Equal("fallback", ini.GetValue(section, key, "fallback"));
        Assert.Null(ini.GetValue(section, key, null));
    }

    [Fact]
    public void Keys_before_the_first_header_go_into_the_unnamed_section()
    {
        var ini = Parse("# top\nloose = 1\n[S]\nk=2\n");

        // The section named by the empty text is listed first, and its keys are not visible from
        // S.
        Assert.Equal(["", "S"], ini.GetAllSectionName());
        Assert.Equal("1", ini.GetValue("", "loose", null));
        Assert.Equal("# top", ini.GetSection("")!.GetComments("loose"));
        Assert.Null(ini.GetValue("S", "loose", null));
    }

    [Fact]
    public void Byte_order_mark_and_every_line_ending_are_read()
    {
        // One text mixes the three line endings and leaves the last line unended. A byte order
        // mark left in place would stand before the bracket and spoil the header.
        var bytes = Encoding.UTF8.GetPreamble().Concat(Encoding.UTF8.GetBytes("[名]\r\na=1\rb=2\nc=3")).ToArray();
        var ini = new IniFile();

        ini.LoadFromStream(new MemoryStream(bytes));

        Assert.Equal(["1", "2", "3"], new[] { "a", "b", "c" }.Select(k => ini.GetValue("名", k, null)));
    }

    [Fact]
    public void Unclosed_header_is_read_as_a_key_line()
    {
        // "[S" has neither a closing bracket nor an equals sign and adds nothing; "[T=1" becomes
        // the key "[T" in the unnamed section.
        var ini = Parse("[S\n[T=1\n");

        Assert.Equal([""], ini.GetAllSectionName());
        Assert.Equal("1", ini.GetValue("", "[T", null));
    }

    [Fact]
    public void Loading_again_replaces_the_content()
    {
        var ini = Parse("[Old]\nk=1\n");

        ini.LoadFromStream(new MemoryStream("[New]\nk=2\n"u8.ToArray()));

        Assert.Equal(["New"], ini.GetAllSectionName());
        // Loading from a stream leaves checkLoaded false, so it does not tell whether the file has
        // content.
        Assert.False(ini.checkLoaded());
    }

    [Fact]
    public void Enum_data_must_be_loaded_first_and_the_last_text_asset_wins()
    {
        var data = new IniEnumData();
        // LoadFromLua throws until Load has been called, so callers must keep that order.
        Assert.Throws<InvalidOperationException>(() => data.LoadFromLua(new TextAsset("cfg", "[S]\nk=1\n")));

        Assert.True(data.Load());
        Assert.True(data.LoadFromLua(new TextAsset("cfg", "[S]\nk=1\n")));
        // The second asset is given as bytes with a UTF-8 byte order mark, which must not hide its
        // header; its k=2 then replaces the earlier 1.
        Assert.True(data.LoadFromLua(new TextAsset("cfg", [0xEF, 0xBB, 0xBF, .. "[S]\nk=2\n"u8])));

        Assert.Equal("2", data.GetValue("S", "k", null));
        Assert.Equal("config.txt", data.m_cfgName);
    }

    [Fact]
    public void Manager_shares_one_enum_data()
    {
        var manager = IniEnumDataManager.Instance;
        manager.Init();

        Assert.Same(manager, IniEnumDataManager.Instance);
        Assert.Same(manager.getIniEnumData(), IniEnumDataManager.Instance.getIniEnumData());
        // Relies on no test loading a key k in section S into the shared data; the test above uses
        // an IniEnumData of its own for that.
        Assert.Equal("d", manager.getIniEnumData().GetValue("S", "k", "d"));
    }

    /// <summary>
    /// A key stored with null still counts as present: the second call changes neither value nor
    /// comment, and GetValue answers null instead of the default "d".
    /// </summary>
    [Fact]
    public void Adding_a_key_that_exists_without_a_value_changes_nothing()
    {
        var section = new IniSection("S", "");
        section.AddKeyValue("k", null, "# first");

        section.AddKeyValue("k", "v", "# second");

        Assert.Null(section.GetValue("k", "d"));
        Assert.Equal("# first", section.GetComments("k"));
    }

    /// <summary>
    /// Internal because the warning tests below use it too. GetBytes adds no byte order mark, so
    /// the text reaches the reader as written.
    /// </summary>
    internal static IniFile Parse(string text)
    {
        var ini = new IniFile();
        ini.LoadFromStream(new MemoryStream(Encoding.UTF8.GetBytes(text)));
        return ini;
    }
}

/// <summary>
/// Membership in the collection keeps these tests from running beside others that capture the same
/// console.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class IniFileWarningTests
{
    [Fact]
    public void Line_without_a_key_before_an_equals_sign_is_skipped_with_a_warning()
    {
        using var capture = new ConsoleCapture();

        // "=x" has an empty key and "abc" has no equals sign; each gives one warning, and reading
        // goes on to k=1.
        var ini = IniFileTests.Parse("[S]\n=x\nabc\nk=1\n");

        Assert.Equal([(LogChannel.Warning, "value为空"), (LogChannel.Warning, "value为空")], capture.Messages);
        Assert.Equal(["k"], ini.GetSection("S")!.KV.Keys);
    }
}
