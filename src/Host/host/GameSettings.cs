using System.Text.Json;

namespace LuaFramework;

/// <summary>
/// The settings the content and the host must agree on, from the game's "settings.json": the script archive's
/// password, the panel bundle extension, the name of the public key update lists are signed with, and the version
/// server's default address. The content build reads the file from the game folder and ships it unchanged as
/// "assets/bin/Data/settings.json" in the package and "StreamingAssets/settings.json"; the host reads it from there.
/// </summary>
/// <param name="ArchivePassword">The password of the script archive "kvt.zip"; it lives in the file only.</param>
/// <param name="PanelBundleExtension">The extension of panel asset paths, with its dot.</param>
/// <param name="ListPublicKey">The PEM text of the public key that update lists are signed with; empty for none.</param>
/// <param name="VersionServer">The version server's default base address.</param>
public sealed record GameSettings(string ArchivePassword, string PanelBundleExtension, string ListPublicKey, string VersionServer)
{
    /// <summary>The bounds on servers and archives, from the settings' "limits" object.</summary>
    public GameLimits Limits { get; init; } = new();

    /// <summary>The device services' values: the time service and the chat group.</summary>
    public NativeSettings Native { get; init; } = NativeSettings.Default;

    /// <summary>The settings file's name in the game folder and in the built output.</summary>
    public const string FileName = "settings.json";

    /// <summary>Its entry in the package, beside the first scene.</summary>
    public const string PackageEntry = PetHost.Host.Boot.PackageData.DataFolder + FileName;

    /// <summary>
    /// Reads the settings. The archive password has no default; the other keys default to ".bundle", no key and
    /// "http://127.0.0.1:8080".
    /// </summary>
    /// <exception cref="InvalidDataException">Not a JSON object of texts, or a value that cannot serve; the message says which.</exception>
    public static GameSettings Parse(Stream json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new InvalidDataException("not valid JSON: " + e.Message, e);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("the settings must be a JSON object");
            }

            var settings = new GameSettings(
                Text(root, "archivePassword", string.Empty),
                Text(root, "panelBundleExtension", ".bundle"),
                Text(root, "listPublicKey", string.Empty),
                Text(root, "versionServer", "http://127.0.0.1:8080"))
            {
                Limits = GameLimits.Read(root),
                Native = NativeSettings.Read(root),
            };
            if (settings.ArchivePassword.Length == 0)
            {
                throw new InvalidDataException("\"archivePassword\" must be a non-empty text");
            }

            if (!settings.PanelBundleExtension.StartsWith('.') || settings.PanelBundleExtension.IndexOfAny(['/', ':', ',']) >= 0)
            {
                throw new InvalidDataException("\"panelBundleExtension\" must begin with a dot and hold no \"/\", \":\" or \",\"");
            }

            return settings;
        }
    }

    /// <summary>Makes these the run's settings, as <see cref="AppConst"/> and <see cref="Util"/> read them.</summary>
    public void Apply()
    {
        UtilSettings.LuaPackPassword = ArchivePassword;
        UtilSettings.PanelBundleExtension = PanelBundleExtension;
        GameLimits.Current = Limits;
        NativeSettings.Current = Native;
    }

    private static string Text(JsonElement root, string key, string fallback)
    {
        if (!root.TryGetProperty(key, out var value))
        {
            return fallback;
        }

        return value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new InvalidDataException($"\"{key}\" must be a text");
    }
}
