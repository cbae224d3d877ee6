using System.Numerics;
using System.Text.Json;
using PetHost.Engine.Core;

namespace PetHost.Engine.Serialization;

/// <summary>
/// Reads template and scene descriptions. A node is a JSON object:
/// <code>
/// {
///   "name": "UpdateConfirmPanel", "tag": "UIRoot", "layer": "UI", "active": true,
///   "position": [0, 0, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1],
///   "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0.5, 0.5], "anchoredPosition": [0, 0], "sizeDelta": [0, 0] },
///   "components": [ { "type": "Slider", "enabled": true, "fields": { "value": 0.5, "handle": { "ref": "Handle" } } } ],
///   "children": [ ... ]
/// }
/// </code>
/// Only "name" is required. "rotation" is Euler degrees (three numbers) or a quaternion (four); "rect" makes
/// the object a UI object. Field values are numbers, texts, booleans, arrays, objects for data classes,
/// <c>{"ref": "Child/Path"}</c> for an object or component of the same template (path from the template's
/// root; the empty path is the root itself) and <c>{"asset": "Assets/..."}</c> for an asset in a loaded bundle.
/// A template file holds one node; a scene file holds <c>{"roots": [node, ...]}</c>.
/// </summary>
internal static class TemplateParser
{
    /// <exception cref="InvalidDataException">The description is malformed; the message names the file and the object.</exception>
    public static TemplateNode ParseTemplate(string assetPath, ReadOnlyMemory<byte> json)
    {
        using var document = JsonPayload.Parse($"Template '{assetPath}'", json);
        return ParseNode(assetPath, document.RootElement, parentPath: null);
    }

    /// <exception cref="InvalidDataException">The description is malformed; the message names the file and the object.</exception>
    public static List<TemplateNode> ParseScene(string assetPath, ReadOnlyMemory<byte> json)
    {
        using var document = JsonPayload.Parse($"Scene '{assetPath}'", json);
        if (!document.RootElement.TryGetProperty("roots", out var roots) || roots.ValueKind != JsonValueKind.Array)
        {
            throw new InvalidDataException($"Scene '{assetPath}': \"roots\" must be an array of objects.");
        }

        return [.. roots.EnumerateArray().Select(r => ParseNode(assetPath, r, parentPath: null))];
    }

    private static TemplateNode ParseNode(string assetPath, JsonElement element, string? parentPath)
    {
        var where = $"'{assetPath}'" + (parentPath is null ? string.Empty : $" under '{parentPath}'");
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"Template {where}: every object must be a JSON object.");
        }

        var name = JsonPayload.OptionalString(element, "name", $"Template {where}")
            ?? throw new InvalidDataException($"Template {where}: an object has no \"name\".");
        var path = parentPath is null ? name : parentPath + "/" + name;
        var what = $"Template '{assetPath}', object '{path}'";
        var node = new TemplateNode
        {
            Name = name,
            Path = path,
            Tag = JsonPayload.OptionalString(element, "tag", what),
            Layer = element.TryGetProperty("layer", out var layer) ? layer.Clone() : null,
            Active = !element.TryGetProperty("active", out var active) || Boolean(active, what, "active"),
            Position = element.TryGetProperty("position", out var p) ? Vector3Of(p, what, "position") : Vector3.Zero,
            Rotation = element.TryGetProperty("rotation", out var r) ? RotationOf(r, what) : Quaternion.Identity,
            Scale = element.TryGetProperty("scale", out var s) ? Vector3Of(s, what, "scale") : Vector3.One,
            Rect = element.TryGetProperty("rect", out var rect) ? RectOf(rect, what) : null,
        };

        foreach (var component in Array(element, "components", what))
        {
            if (component.ValueKind != JsonValueKind.Object)
            {
                throw JsonPayload.Bad(what, "components", "an array of objects");
            }

            var type = JsonPayload.OptionalString(component, "type", what) ?? throw JsonPayload.Bad(what, "components[].type", "a component name");
            var fields = component.TryGetProperty("fields", out var f) ? f.Clone() : default;
            if (fields.ValueKind is not (JsonValueKind.Object or JsonValueKind.Undefined))
            {
                throw JsonPayload.Bad(what, type + ".fields", "an object");
            }

            var enabled = !component.TryGetProperty("enabled", out var e) || Boolean(e, what, type + ".enabled");
            node.Components.Add(new TemplateComponent(type, enabled, fields));
        }

        foreach (var child in Array(element, "children", what))
        {
            node.Children.Add(ParseNode(assetPath, child, path));
        }

        return node;
    }

    private static JsonElement.ArrayEnumerator Array(JsonElement element, string property, string what)
    {
        if (!element.TryGetProperty(property, out var value))
        {
            return default;
        }

        return value.ValueKind == JsonValueKind.Array ? value.EnumerateArray() : throw JsonPayload.Bad(what, property, "an array");
    }

    private static bool Boolean(JsonElement value, string what, string property) => value.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw JsonPayload.Bad(what, property, "true or false"),
    };

    private static Vector3 Vector3Of(JsonElement value, string what, string property)
    {
        var n = JsonPayload.Numbers(value, 3, what, property);
        return new Vector3(n[0], n[1], n[2]);
    }

    private static Vector2 Vector2Of(JsonElement obj, string property, string what, Vector2 fallback)
    {
        if (!obj.TryGetProperty(property, out var value))
        {
            return fallback;
        }

        var n = JsonPayload.Numbers(value, 2, what, "rect." + property);
        return new Vector2(n[0], n[1]);
    }

    private static Quaternion RotationOf(JsonElement value, string what)
    {
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 4)
        {
            var q = JsonPayload.Numbers(value, 4, what, "rotation");
            return Quaternion.Normalize(new Quaternion(q[0], q[1], q[2], q[3]));
        }

        return MathX.Euler(Vector3Of(value, what, "rotation"));
    }

    private static RectLayout RectOf(JsonElement value, string what)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw JsonPayload.Bad(what, "rect", "an object");
        }

        var half = new Vector2(0.5f, 0.5f);
        return new RectLayout(
            Vector2Of(value, "anchorMin", what, half),
            Vector2Of(value, "anchorMax", what, half),
            Vector2Of(value, "pivot", what, half),
            Vector2Of(value, "anchoredPosition", what, Vector2.Zero),
            Vector2Of(value, "sizeDelta", what, new Vector2(100, 100)));
    }
}
