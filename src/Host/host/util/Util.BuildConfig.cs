using System.Globalization;
using System.Text.Json;
using PetHost.Engine.Core;

namespace LuaFramework;

public static partial class Util
{
    /// <summary>
    /// The JSON object text as a map: texts, integers (long), other numbers (double), booleans, none,
    /// nested maps and lists.
    /// </summary>
    /// <exception cref="JsonException">The text is not a JSON object.</exception>
    public static Dictionary<string, object?> ConvertToBuildConfigMap(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        using var document = JsonDocument.Parse(text);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"a build configuration is a JSON object, not {document.RootElement.ValueKind}");
        }

        return ToMap(document.RootElement);
    }

    /// <summary>The value under key when it is a T; none when map or key is missing, the value is none or of another type (logged).</summary>
    public static T? GetValueInBuildConfig<T>(IDictionary<string, object?>? map, string key)
    {
        TryGetValueInBuildConfig<T>(map, key, out var value);
        return value;
    }

    /// <summary>
    /// True when key is present and its value is none or a T (value set); false otherwise (value none). A
    /// value of another type is logged as a conversion error.
    /// </summary>
    public static bool TryGetValueInBuildConfig<T>(IDictionary<string, object?>? map, string key, out T? value)
    {
        value = default;
        if (map == null || key == null || !map.TryGetValue(key, out var found))
        {
            return false;
        }

        switch (found)
        {
            case null:
                return true;
            case T typed:
                value = typed;
                return true;
            default:
                EngineLog.LogException(new InvalidCastException(string.Format(
                    CultureInfo.InvariantCulture, "build configuration key '{0}' holds a {1}, not a {2}", key, found.GetType().Name, typeof(T).Name)));
                return false;
        }
    }

    private static Dictionary<string, object?> ToMap(JsonElement element)
    {
        var map = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var property in element.EnumerateObject())
        {
            map[property.Name] = ToValue(property.Value);
        }

        return map;
    }

    private static object? ToValue(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => ToMap(element),
        JsonValueKind.Array => element.EnumerateArray().Select(ToValue).ToList(),
        JsonValueKind.String => element.GetString(),
        JsonValueKind.Number => element.TryGetInt64(out var integer) ? (object)integer : element.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };
}
