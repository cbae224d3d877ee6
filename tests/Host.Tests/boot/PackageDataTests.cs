/*
 * Checks how PackageData.ReadSettings gets the archive password from a JSON entry inside an
 * application package. The tests write small packages to a temporary folder, some of them
 * unusable, and compare the returned settings and the logged error.
 */
using PetHost.Engine.Core;
using PetHost.Host.Boot;

namespace PetHost.Host.Tests.Boot;

[Collection(ConsoleCollection.Name)]
public sealed class PackageDataTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("pethost-packagedata-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Settings_are_read_from_the_package()
    {
        var package = Package((LuaFramework.GameSettings.PackageEntry, """{ "archivePassword": "pw" }"""));

        var settings = PackageData.ReadSettings(package);

        Assert.Equal("pw", settings?.ArchivePassword);
    }

    [Theory]
    [InlineData("not a zip", "cannot read")]
    [InlineData("no settings entry", "has no assets/bin/Data/settings.json")]
    [InlineData("bad settings", "\"archivePassword\" must be a non-empty text")]
    public void A_package_that_cannot_give_settings_gives_none_with_one_error_saying_why(string fault, string reason)
    {
        // The fault text only selects which package to build. The last case is a valid zip with
        // valid JSON, but its empty object has no archivePassword.
        var package = fault switch
        {
            "not a zip" => Write("app.apk", "this is not a zip archive"),
            "no settings entry" => Package(("assets/bundles/common", "x")),
            _ => Package((LuaFramework.GameSettings.PackageEntry, "{}")),
        };
        using var capture = new ConsoleCapture();

        var settings = PackageData.ReadSettings(package);

        Assert.Null(settings);
        // The capture holds messages from every channel, so this also rules out extra warnings
        // beside the one error.
        var error = Assert.Single(capture.Messages);
        Assert.Equal(LogChannel.Error, error.Channel);
        Assert.Contains(reason, error.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// Entry names are paths inside the zip, so a test can put the settings at the expected entry
    /// or leave it out.
    /// </summary>
    private string Package(params (string Name, string Text)[] entries) => TextZip.Write(Path.Combine(folder, "app.apk"), entries);

    private string Write(string name, string text)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllText(path, text);
        return path;
    }
}
