/*
 * Covers turning build configuration JSON into a nested dictionary and reading typed values back
 * from it. Most tests convert the same sample text and then query the map, with console output
 * captured where logging matters. Missing and null values are ordinary answers, while a value of
 * the wrong type is treated as an error worth logging.
 */
using System.Text.Json;
using PetHost.Engine.Core;

namespace PetHost.Host.Tests.Host.Util;

[Collection(ConsoleCollection.Name)]
public sealed class UtilBuildConfigTests
{
    private const string Config = """
        {"appVer": "1.2.0", "resVer": "1.2.7", "build": 37, "scale": 1.5, "debug": false, "none": null,
         "server": {"name": "宠物服务器", "ports": [80, 443]}}
        """;

    /// <summary>
    /// Whole numbers become long and fractions double, so 37 is expected as 37L and 1.5 as a
    /// double. Nested objects become dictionaries of the same kind and arrays become lists.
    /// </summary>
    [Fact]
    public void Conversion_keeps_texts_numbers_booleans_and_nesting()
    {
        var map = LuaFramework.Util.ConvertToBuildConfigMap(Config);

        Assert.Equal("1.2.0", map["appVer"]);
        Assert.Equal("1.2.7", map["resVer"]);
        Assert.Equal(37L, map["build"]);
        Assert.Equal(1.5, map["scale"]);
        Assert.Equal(false, map["debug"]);
        Assert.Null(map["none"]);
        var server = Assert.IsType<Dictionary<string, object?>>(map["server"]);
        Assert.Equal("宠物服务器", server["name"]);
        Assert.Equal(new object?[] { 80L, 443L }, Assert.IsType<List<object?>>(server["ports"]));
    }

    /// <summary>
    /// Truncated text, an array, a bare string and empty text must each throw. ThrowsAny also
    /// accepts exception types derived from JsonException.
    /// </summary>
    [Theory]
    [InlineData("{\"appVer\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("")]
    public void Text_that_is_not_a_json_object_is_an_error(string text)
    {
        Assert.ThrowsAny<JsonException>(() => LuaFramework.Util.ConvertToBuildConfigMap(text));
    }

    [Fact]
    public void Typed_reads_answer_none_for_missing_keys_and_log_a_wrong_type()
    {
        using var console = new ConsoleCapture();
        var map = LuaFramework.Util.ConvertToBuildConfigMap(Config);

        Assert.Equal("1.2.7", LuaFramework.Util.GetValueInBuildConfig<string>(map, "resVer"));
        Assert.Null(LuaFramework.Util.GetValueInBuildConfig<string>(map, "missing"));
        Assert.Null(LuaFramework.Util.GetValueInBuildConfig<string>(null, "resVer"));
        Assert.Null(LuaFramework.Util.GetValueInBuildConfig<string>(map, "none"));
        // A missing key, a null map and a stored null all answered null above without a log entry.
        Assert.Empty(console.Messages);

        // The key holds the long 37, so asking for a string yields null and one logged exception
        // that names the key.
        Assert.Null(LuaFramework.Util.GetValueInBuildConfig<string>(map, "build"));
        var logged = Assert.Single(console.Messages);
        Assert.Equal(LogChannel.Exception, logged.Channel);
        Assert.Contains("build", logged.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// TryGet tells apart what the plain read cannot: a stored null is a success with a null value,
    /// while a missing key and a wrong type both give false.
    /// </summary>
    [Theory]
    [InlineData("resVer", true, "1.2.7")]
    [InlineData("none", true, null)]
    [InlineData("missing", false, null)]
    [InlineData("build", false, null)]
    public void TryGet_is_true_for_present_keys_of_the_type_or_none(string key, bool expected, string? value)
    {
        using var console = new ConsoleCapture();
        var map = LuaFramework.Util.ConvertToBuildConfigMap(Config);

        Assert.Equal(expected, LuaFramework.Util.TryGetValueInBuildConfig<string>(map, key, out var found));
        Assert.Equal(value, found);
    }
}
