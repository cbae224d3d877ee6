/*
 * Turns JSON bytes into a checked document and reads typed values out of its elements, reporting
 * wrong shapes as InvalidDataException. Parse comes first and guarantees an object at the root,
 * which the property lookups rely on, since TryGetProperty throws InvalidOperationException on any
 * other kind. The caller owns the returned document and must copy or clone what it keeps before
 * disposing it. The "what" text passed along opens each message, so the reader of an error can
 * find the faulty description.
 */
using System.Numerics;
using System.Text.Json;

namespace PetHost.Engine.Serialization;

/// <summary>Reading helpers for the JSON descriptions bundles store, with errors that name the property.</summary>
internal static class JsonPayload
{
    private static readonly JsonDocumentOptions Options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <exception cref="InvalidDataException">The bytes are not a JSON object.</exception>
    public static JsonDocument Parse(string what, ReadOnlyMemory<byte> json)
    {
        try
        {
            var document = JsonDocument.Parse(json, Options);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                // No caller will receive this document, so it is released here; the exception
                // below is not a JsonException and passes the catch unchanged.
                document.Dispose();
                throw new InvalidDataException($"{what}: expected a JSON object.");
            }

            return document;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{what}: {e.Message}", e);
        }
    }

    /// <summary>
    /// An absent property and an explicit null both give null; an empty text is returned as it is.
    /// </summary>
    public static string? OptionalString(JsonElement obj, string property, string what) =>
        obj.TryGetProperty(property, out var value)
            ? value.ValueKind switch
            {
                JsonValueKind.String => value.GetString(),
                JsonValueKind.Null => null,
                _ => throw Bad(what, property, "a text"),
            }
            : null;

    /// <summary>
    /// The fallback covers only an absent property: an explicit null is an error here, unlike in
    /// OptionalString.
    /// </summary>
    public static float Number(JsonElement obj, string property, string what, float fallback)
    {
        if (!obj.TryGetProperty(property, out var value))
        {
            return fallback;
        }

        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var number) ? number : throw Bad(what, property, "a number");
    }

    /// <summary>An array of exactly <paramref name="length"/> numbers.</summary>
    public static float[] Numbers(JsonElement value, int length, string what, string property)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != length)
        {
            throw Bad(what, property, $"an array of {length} numbers");
        }

        var numbers = new float[length];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The length check above keeps i in range. [1, 2, "x"] with length 3 passes that check
            // and fails here on its third item.
            numbers[i++] = item.ValueKind == JsonValueKind.Number && item.TryGetSingle(out var n) ? n : throw Bad(what, property, $"an array of {length} numbers");
        }

        return numbers;
    }

    public static Vector4 Vector(JsonElement value, string what, string property)
    {
        var n = Numbers(value, 4, what, property);
        return new Vector4(n[0], n[1], n[2], n[3]);
    }

    /// <summary>The members of an optional object property.</summary>
    public static IEnumerable<JsonProperty> Members(JsonElement obj, string property, string what)
    {
        if (!obj.TryGetProperty(property, out var value))
        {
            return [];
        }

        // Enumeration reads from the document as it goes, so finish it before disposing the
        // document.
        return value.ValueKind == JsonValueKind.Object ? value.EnumerateObject() : throw Bad(what, property, "an object");
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Bad(...)" inside
    /// switch arms and conditional expressions.
    /// </summary>
    public static InvalidDataException Bad(string what, string property, string expected) =>
        new($"{what}: \"{property}\" must be {expected}.");
}
