/*
 * Checks that game settings are read from a JSON stream, with defaults for optional keys and a
 * refusal for input that cannot be used. Each test passes its text through the Parse helper, which
 * wraps it as a UTF-8 stream.
 */
using System.Text;
using LuaFramework;

namespace PetHost.Host.Tests.Host;

public sealed class GameSettingsTests
{
    private static GameSettings Parse(string json) => GameSettings.Parse(new MemoryStream(Encoding.UTF8.GetBytes(json)));

    [Fact]
    public void Keys_are_read_and_missing_optional_keys_take_their_defaults()
    {
        var settings = Parse("""{ "archivePassword": "pw", "listPublicKey": "release.pem" }""");

        // Compared by value over all four settings; the bundle extension and the server address
        // are the two defaults.
        Assert.Equal(new GameSettings("pw", ".bundle", "release.pem", "http://127.0.0.1:8080"), settings);
    }

    /// <summary>
    /// A missing, empty or non-text password, an extension without its dot, a root that is not an
    /// object and broken JSON all end in the same exception type, so only the message tells them
    /// apart.
    /// </summary>
    [Theory]
    [InlineData("""{ "panelBundleExtension": ".bundle" }""", "archivePassword")]
    [InlineData("""{ "archivePassword": "" }""", "archivePassword")]
    [InlineData("""{ "archivePassword": 7 }""", "must be a text")]
    [InlineData("""{ "archivePassword": "pw", "panelBundleExtension": "bundle" }""", "begin with a dot")]
    [InlineData("""[1, 2]""", "JSON object")]
    [InlineData("""{ "archivePassword": "pw", """, "not valid JSON")]
    public void Settings_that_cannot_serve_are_refused_with_the_reason(string json, string reason)
    {
        var error = Assert.Throws<InvalidDataException>(() => Parse(json));

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }
}
