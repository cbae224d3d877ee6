namespace PetHost.ContentBuild;

/// <summary>
/// The settings that the content and the host must agree on, read from "settings.json" at the top of the
/// game folder. The build copies the file unchanged to "assets/bin/Data/settings.json" in the package and
/// to "StreamingAssets/settings.json", where the host reads it.
/// </summary>
/// <param name="ArchivePassword">The password of the script archive "kvt.zip".</param>
/// <param name="PanelBundleExtension">The extension of panel asset paths, with its dot.</param>
/// <param name="ListPublicKey">The name of the public key that update lists are signed with; empty for none.</param>
/// <param name="VersionServer">The version server's default base address.</param>
public sealed record GameSettings(string ArchivePassword, string PanelBundleExtension, string ListPublicKey, string VersionServer)
{
    /// <summary>The settings file's name in the game folder and in the built output.</summary>
    public const string FileName = "settings.json";

    /// <summary>
    /// Reads the settings file. The archive password has no default here: it lives in the file only. The
    /// other keys default to ".bundle", no key and "http://127.0.0.1:8080".
    /// </summary>
    /// <exception cref="ContentBuildException">The file is missing, is not a JSON object of texts, or a value cannot serve.</exception>
    public static GameSettings Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!File.Exists(path))
        {
            throw new ContentBuildException(path, "missing: the game needs its settings file with at least \"archivePassword\"");
        }

        using var document = JsonSource.Parse(path);
        JsonSource.RequireObject(path, document);
        var root = document.RootElement;
        var settings = new GameSettings(
            JsonSource.Text(path, root, "archivePassword", string.Empty),
            JsonSource.Text(path, root, "panelBundleExtension", ".bundle"),
            JsonSource.Text(path, root, "listPublicKey", string.Empty),
            JsonSource.Text(path, root, "versionServer", "http://127.0.0.1:8080"));
        if (settings.ArchivePassword.Length == 0)
        {
            throw new ContentBuildException(path, "\"archivePassword\" must be a non-empty text");
        }

        if (!settings.PanelBundleExtension.StartsWith('.') || settings.PanelBundleExtension.IndexOfAny(['/', ':', ',']) >= 0)
        {
            throw new ContentBuildException(path, "\"panelBundleExtension\" must begin with a dot and hold no \"/\", \":\" or \",\"");
        }

        return settings;
    }
}
