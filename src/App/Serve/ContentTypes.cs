namespace PetHost.App.Serve;

/// <summary>
/// Media types for the few extensions whose type clients care about; every other file, with or without an
/// extension ("_list", bundles, "VersionsCheck/Android"), is plain bytes.
/// </summary>
internal static class ContentTypes
{
    public const string Bytes = "application/octet-stream";

    private static readonly Dictionary<string, string> Known = new(StringComparer.OrdinalIgnoreCase)
    {
        [".json"] = "application/json",
        [".txt"] = "text/plain; charset=utf-8",
        [".html"] = "text/html; charset=utf-8",
        [".xml"] = "application/xml",
        [".png"] = "image/png",
        [".jpg"] = "image/jpeg",
        [".jpeg"] = "image/jpeg",
        [".zip"] = "application/zip",
        [".wav"] = "audio/wav",
        [".ogg"] = "audio/ogg",
    };

    public static string For(string fileName) => Known.GetValueOrDefault(Path.GetExtension(fileName), Bytes);
}
