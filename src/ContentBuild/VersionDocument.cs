using System.Text.Json;

namespace PetHost.ContentBuild;

/// <summary>The version server's answer: which application version the content is for, its version and where its files are.</summary>
internal static class VersionDocument
{
    /// <summary>The address used when no content address is given: the update set's root, relative to the document.</summary>
    public const string DefaultUrls = "../";

    public static byte[] Write(string appVer, string resVer, string urls)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("parentVersion", appVer);
            writer.WriteString("currentVersion", resVer);
            writer.WriteString("urls", urls);
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }
}
