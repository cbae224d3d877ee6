/*
 * Parses JSON and turns syntax, read and type errors into ContentBuildException; callers run
 * Parse, then RequireObject, then Text, whose key lookup throws InvalidOperationException on
 * anything but an object.
 */
using System.Text.Json;

namespace PetHost.ContentBuild;

/// <summary>Reads the build's own JSON source files with errors that name the file and line.</summary>
internal static class JsonSource
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The document reads from bytes for its whole life, so the array must stay unchanged until the
    /// caller disposes the document.
    /// </summary>
    public static JsonDocument Parse(string path, byte[] bytes)
    {
        try
        {
            return JsonDocument.Parse(bytes, Options);
        }
        catch (JsonException e)
        {
            throw new ContentBuildException(path, (e.LineNumber ?? 0) + 1, "not valid JSON: " + e.Message);
        }
    }

    public static JsonDocument Parse(string path)
    {
        byte[] bytes;
        try
        {
            bytes = System.IO.File.ReadAllBytes(path);
        }
        catch (IOException e)
        {
            throw new ContentBuildException(path, "cannot be read: " + e.Message, e);
        }

        return Parse(path, bytes);
    }

    /// <summary>The text under <paramref name="key"/>, the fallback when absent; a non-text value is an error.</summary>
    public static string Text(string path, JsonElement obj, string key, string fallback)
    {
        // An explicit null counts as absent, but an empty text is returned as it is.
        if (!obj.TryGetProperty(key, out var value) || value.ValueKind == JsonValueKind.Null)
        {
            return fallback;
        }

        return value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : throw new ContentBuildException(path, $"\"{key}\" must be a text");
    }

    public static void RequireObject(string path, JsonDocument document)
    {
        // A top-level array or number is valid JSON and passes Parse, so it is refused here.
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new ContentBuildException(path, 1, "must hold a JSON object");
        }
    }
}
