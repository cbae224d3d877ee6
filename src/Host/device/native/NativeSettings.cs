using System.Text.Json;

namespace LuaFramework;

/// <summary>
/// The deployment's values for the device services, from the game's "settings.json": the time service's base
/// address and the chat group the game invites players to.
/// </summary>
/// <param name="TimeServer">Base address of the time service ("timeServer").</param>
/// <param name="ChatGroupAddress">The address the group join opens on this desktop, the group key appended ("chatGroupAddress").</param>
/// <param name="ChatGroupAndroidKey">The group key passed on Android ("chatGroupAndroidKey").</param>
/// <param name="ChatGroupIosUid">The group's number on iPhones ("chatGroupIosUid").</param>
/// <param name="ChatGroupIosKey">The group key on iPhones ("chatGroupIosKey").</param>
public sealed record NativeSettings(string TimeServer, string ChatGroupAddress, string ChatGroupAndroidKey, string ChatGroupIosUid, string ChatGroupIosKey)
{
    /// <summary>The values a game without these keys runs with.</summary>
    public static NativeSettings Default { get; } = new("http://127.0.0.1:8080", string.Empty, string.Empty, string.Empty, string.Empty);

    /// <summary>The run's values, set when the game's settings are applied.</summary>
    public static NativeSettings Current { get; set; } = Default;

    /// <summary>Reads the keys from the settings' root object, each defaulting to <see cref="Default"/>'s.</summary>
    /// <exception cref="InvalidDataException">A key that is not a text, or a time server that is no http or https address.</exception>
    public static NativeSettings Read(JsonElement root)
    {
        var settings = new NativeSettings(
            Text(root, "timeServer", Default.TimeServer),
            Text(root, "chatGroupAddress", Default.ChatGroupAddress),
            Text(root, "chatGroupAndroidKey", Default.ChatGroupAndroidKey),
            Text(root, "chatGroupIosUid", Default.ChatGroupIosUid),
            Text(root, "chatGroupIosKey", Default.ChatGroupIosKey));
        if (!Uri.TryCreate(settings.TimeServer, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new InvalidDataException("\"timeServer\" must be an http or https address");
        }

        return settings;
    }

    private static string Text(JsonElement root, string key, string fallback)
    {
        if (!root.TryGetProperty(key, out var value))
        {
            return fallback;
        }

        return value.ValueKind == JsonValueKind.String ? value.GetString()! : throw new InvalidDataException($"\"{key}\" must be a text");
    }
}
