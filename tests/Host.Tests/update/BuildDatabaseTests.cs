using BundleSolutionSDK;
using PetHost.Engine.Core;

namespace PetHost.Host.Tests.Update;

public sealed class BuildDatabaseTests : IDisposable
{
    /// <summary>
    /// Mixes the forms the reader must accept: CRLF line ends, a comment, backslashes, a trailing
    /// space, a header with an empty dependency list and one without a colon.
    /// </summary>
    private const string Sample =
        "// built by the content build\r\n" +
        "ui_main:common,fonts\r\n" +
        "@pack0/4096/20480\r\n" +
        " Assets\\UI\\Main.png \r\n" +
        " Assets/UI/Icon.png\r\n" +
        "\r\n" +
        "common:\r\n" +
        " Assets/Common/A.mat\r\n" +
        "\r\n" +
        "solo\r\n" +
        " Assets/Solo/S.txt\r\n" +
        "\r\n" +
        "fonts:common\r\n" +
        "\r\n";

    private readonly FolderFileSystem fs = new();

    public void Dispose() => fs.Dispose();

    [Fact]
    public void Blocks_give_bundles_their_assets_dependencies_and_pack_ranges()
    {
        var db = Load(Sample);

        // Lookups ignore case and the kind of slash, while the stored paths below keep their case
        // and come back trimmed, with forward slashes.
        Assert.Equal("ui_main", db.GetBundleName("assets\\ui\\main.png"));
        Assert.Equal("ui_main", db.GetBundleName("Assets/UI/Icon.png"));
        Assert.Equal(["Assets/UI/Main.png", "Assets/UI/Icon.png"], db.GetAssetPaths("UI_MAIN"));
        Assert.Equal(["common", "fonts"], db.GetBundleDependencies("ui_main", recursive: false));
        // "common:" records one empty dependency; "solo" has no dependency entry at all.
        Assert.Equal([""], db.GetBundleDependencies("common", recursive: false));
        // The header "solo" has no colon and so is not listed here, though its assets can still be
        // queried.
        Assert.Equal(["ui_main", "common", "fonts"], db.GetAllBundleNames());
        Assert.Equal(["Assets/Solo/S.txt"], db.GetAssetPaths("solo"));
        Assert.Null(db.GetBundleName("Assets/None.png"));
        Assert.Empty(db.GetAssetPaths("none"));
        Assert.Empty(db.GetBundleDependencies("none", recursive: true));
    }

    [Fact]
    public void Recursive_dependencies_are_breadth_first_each_once_and_end_on_cycles()
    {
        var db = Load("a:b,d\n\nb:c\n\nc:a,d\n\nd:\n\n");

        // From a come b and d, then c through b, then the empty name that "d:" records. The cycle
        // back to a adds nothing, because the starting bundle is left out.
        Assert.Equal(["b", "d", "c", ""], db.GetBundleDependencies("a", recursive: true));
        // From b comes c, then a and d; a leads only to b, the start, and to d, already listed.
        Assert.Equal(["c", "a", "d", ""], db.GetBundleDependencies("b", recursive: true));
    }

    [Fact]
    public void Packed_bundle_is_read_from_its_pack_file_in_Download_before_Initial()
    {
        // The pack file is empty, yet the range below is found: offset and size come from the pack
        // line, and the file only has to exist.
        fs.Write(Location.Initial, "pack0", "");
        var db = Load(Sample);

        Assert.True(db.LocateBundle("ui_main", out var location, out var fileName, out var offset, out var size));
        Assert.Equal((Location.Initial, "pack0", 4096L, 20480L), (location, fileName, offset, size));

        // Added after the first query, so the location must be looked up on each call and not
        // remembered from loading.
        fs.Write(Location.Download, "pack0", "");
        Assert.True(db.LocateBundle("ui_main", out location, out _, out _, out _));
        Assert.Equal(Location.Download, location);
    }

    [Fact]
    public void Own_file_bundle_is_its_whole_file_and_a_missing_one_is_not_found()
    {
        fs.Write(Location.Initial, "common", "12345");
        var db = Load(Sample);

        Assert.True(db.LocateBundle("common", out var location, out var fileName, out var offset, out var size));
        // Without a pack line the file has the bundle's name, the offset is 0 and the size is the
        // file's length, here five bytes.
        Assert.Equal((Location.Initial, "common", 0L, 5L), (location, fileName, offset, size));

        Assert.False(db.LocateBundle("fonts", out location, out fileName, out offset, out size));
        // On failure the out values are reset, so nothing of the previous bundle's result remains.
        Assert.Equal((Location.Initial, null, 0L, 0L), (location, fileName, offset, size));
        // Its pack line is known, but pack0 was never written.
        Assert.False(db.LocateBundle("ui_main", out _, out _, out _, out _));
    }

    [Fact]
    public void Last_block_without_a_closing_empty_line_keeps_its_assets_and_pack()
    {
        fs.Write(Location.Initial, "p", "");
        // The text ends inside the asset line, with neither a line end nor an empty line, so the
        // end of the file has to close the block.
        var db = Load("last:x\n@p/1/2\n Assets/L.png");

        Assert.Equal(["Assets/L.png"], db.GetAssetPaths("last"));
        Assert.True(db.LocateBundle("last", out _, out var fileName, out var offset, out _));
        Assert.Equal(("p", 1L), (fileName, offset));
    }

    [Fact]
    public void Second_header_without_an_empty_line_takes_over_the_block()
    {
        var db = Load("first:x\n Assets/A.png\nsecond:y\n Assets/B.png\n\n");

        // The asset list is stored when the block closes, under the name then in force, so both
        // assets go to "second". Dependencies are stored per header, which is why "first" still
        // has its own.
        Assert.Empty(db.GetAssetPaths("first"));
        Assert.Equal(["Assets/A.png", "Assets/B.png"], db.GetAssetPaths("second"));
        // Each asset line names the bundle of the header in force when it was read.
        Assert.Equal("first", db.GetBundleName("Assets/A.png"));
        Assert.Equal("second", db.GetBundleName("Assets/B.png"));
        Assert.Equal(["x"], db.GetBundleDependencies("first", recursive: false));
    }

    [Fact]
    public void Lines_outside_a_block_and_comments_are_ignored()
    {
        // The text opens with an empty line, so no block is open for the asset and pack lines, and
        // the commented "a:b" must not open one.
        var db = Load("\n Assets/Stray.png\n@p/1/2\n// a:b\na:b\n\n");

        Assert.Null(db.GetBundleName("Assets/Stray.png"));
        Assert.Equal(["a"], db.GetAllBundleNames());
        Assert.Empty(db.GetAssetPaths("a"));
    }

    [Fact]
    public void Build_file_in_Download_replaces_the_one_in_Initial()
    {
        // The same asset is listed under different bundles, so the answer shows which file was
        // read.
        fs.Write(Location.Initial, "_build", "old:x\n Assets/A.png\n\n");
        fs.Write(Location.Download, "_build", "new:x\n Assets/A.png\n\n");

        Assert.Equal("new", new BuildDatabase(fs).GetBundleName("Assets/A.png"));
    }

    [Theory]
    [InlineData("a:b\n\nA:c\n\n", 3, "heads a second block")]
    [InlineData("a\n\nb:c\n\na\n Assets/X.png\n", 5, "heads a second block")]
    [InlineData("a:b\n@p/x/2\n\n", 2, "pack line")]
    [InlineData("a:b\n@p/1\n\n", 2, "pack line")]
    [InlineData("a:b\n@p/1/-2\n\n", 2, "pack line")]
    public void Corrupt_build_file_fails_the_load_naming_the_line_and_keeps_nothing(string text, int line, string what)
    {
        var db = Load(text);

        // The constructor accepted the text; the error comes from the first query, which does the
        // loading.
        var error = Assert.ThrowsAny<Exception>(() => db.GetAllBundleNames());
        Assert.True(error is ArgumentException or FormatException, error.GetType().Name);
        Assert.Contains($"line {line}:", error.Message, StringComparison.Ordinal);
        Assert.Contains(what, error.Message, StringComparison.Ordinal);
        // Nothing half-loaded stays behind: the next query reads the file again and fails the same way.
        Assert.Throws(error.GetType(), () => db.GetBundleName("Assets/X.png"));
    }

    /// <summary>
    /// Writes the text to Initial and returns a database that has not read it yet, so a corrupt
    /// text does not fail here.
    /// </summary>
    private BuildDatabase Load(string text)
    {
        fs.Write(Location.Initial, "_build", text);
        return new BuildDatabase(fs);
    }
}

/// <summary>
/// Kept apart from the tests above because it reads captured console output; classes in one xUnit
/// collection do not run in parallel with each other.
/// </summary>
[Collection(ConsoleCollection.Name)]
public sealed class BuildDatabaseMissingFileTests : IDisposable
{
    private const string ErrorLine = "Failed to load build data file, please ensure the file exists and the path is correct.";

    private readonly FolderFileSystem fs = new();
    private readonly ConsoleCapture capture = new();

    public void Dispose()
    {
        capture.Dispose();
        fs.Dispose();
    }

    [Fact]
    public void Without_a_build_file_every_query_logs_and_finds_nothing_until_one_arrives()
    {
        var db = new BuildDatabase(fs);

        Assert.Null(db.GetBundleName("Assets/A.png"));
        Assert.Empty(db.GetAssetPaths("a"));
        Assert.Empty(db.GetAllBundleNames());
        Assert.Empty(db.GetBundleDependencies("a", recursive: true));
        Assert.False(db.LocateBundle("a", out _, out _, out _, out _));
        // One line for each of the five queries: a failed load is not remembered, and each query
        // tries again and logs again.
        Assert.Equal(Enumerable.Repeat((LogChannel.Error, ErrorLine), 5), capture.Messages);

        fs.Write(Location.Initial, "_build", "a:b\n Assets/A.png\n\n");

        // The same database now finds the file, and the count stays at five because a successful
        // load logs no error.
        Assert.Equal("a", db.GetBundleName("Assets/A.png"));
        Assert.Equal(5, capture.Messages.Count);
    }
}
