/*
 * Turns the JSON description of a prop into a mesh. Build parses the bytes and hands each part in
 * turn to AddPart, which sets the placement and colour on one shared ShapeMesh and then has
 * ShapeBuilders add the shape to it. The small readers below AddPart fetch one property each,
 * apply its default and check its range. They throw InvalidDataException with the path of the bad
 * value, such as "parts[1].radius", and the first such error ends the build of that mesh.
 */
using System.Numerics;
using System.Text.Json;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Mathematics;

namespace PetHost.ContentBuild.Shapes;

/// <summary>
/// A mesh described as a few coloured shapes, for furniture and props. A source file "NAME.mesh.json" becomes
/// the mesh asset "NAME.mesh":
/// <code>
/// {"parts": [
///   {"shape": "box", "size": [2, 0.4, 0.9], "position": [0, 0.2, 0], "rotation": [0, 15, 0], "color": [0.8, 0.4, 0.3, 1]},
///   {"shape": "cylinder", "radius": 0.3, "radiusTop": 0.25, "height": 0.2, "segments": 24, "position": [1, 0.1, 0]},
///   {"shape": "sphere", "radius": 0.5, "scale": [1, 0.6, 1], "segments": 16, "rings": 10}
/// ]}
/// </code>
/// Sizes are world units; "rotation" is Euler degrees; "scale" stretches a shape along its own axes; "color"
/// (default white) becomes the vertex colour, multiplied into the material's. Everything but "shape" and
/// its size has a default.
/// </summary>
internal static class ShapeMeshFile
{
    /// <summary>The source suffix; the asset keeps the name without ".json".</summary>
    public const string Suffix = ".mesh.json";

    /// <summary>
    /// Case is ignored, so "Lamp.MESH.JSON" counts too. AssetPathOf cuts by length alone and relies
    /// on this having held for the path.
    /// </summary>
    public static bool IsShapeMesh(string path) => path.EndsWith(Suffix, StringComparison.OrdinalIgnoreCase);

    /// <summary>The asset path a shape mesh source builds to: its own with ".json" taken off.</summary>
    public static string AssetPathOf(string sourceAssetPath) => sourceAssetPath[..^".json".Length];

    /// <exception cref="InvalidDataException">The description is malformed; the message says where.</exception>
    public static Mesh Build(string name, byte[] json)
    {
        JsonDocument document;
        try
        {
            // Only parsing is inside the try, so that JsonException reaches callers as the one
            // exception type they are told to expect.
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"not valid JSON: {e.Message}", e);
        }

        // The elements read below are views into the document and stop working once it is
        // disposed, so the whole mesh is built inside this block.
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object
                || !document.RootElement.TryGetProperty("parts", out var parts) || parts.ValueKind != JsonValueKind.Array || parts.GetArrayLength() == 0)
            {
                throw new InvalidDataException("a shape mesh is an object with a non-empty \"parts\" array");
            }

            var mesh = new ShapeMesh();
            var index = 0;
            // The index in messages counts from 0: an error in the second part is reported under
            // "parts[1]".
            foreach (var part in parts.EnumerateArray())
            {
                AddPart(mesh, part, $"parts[{index++}]");
            }

            return mesh.ToMesh(name);
        }
    }

    private static void AddPart(ShapeMesh mesh, JsonElement part, string where)
    {
        // TryGetProperty throws InvalidOperationException on anything but an object, so this check
        // has to come before the readers run.
        if (part.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"{where} must be an object");
        }

        var position = Vector(part, "position", where, Vector3.Zero);
        var rotation = Vector(part, "rotation", where, Vector3.Zero);
        var scale = Vector(part, "scale", where, Vector3.One);
        // System.Numerics applies the leftmost matrix first: scale along the shape's own axes,
        // then turn, then move. With scale (2, 1, 1), no rotation and position (0, 0.2, 0), the
        // point (1, 0, 0) ends at (2, 0.2, 0). Another order would stretch a turned shape askew or
        // scale its position.
        mesh.Placement = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathX.Euler(rotation)) * Matrix4x4.CreateTranslation(position);
        // Both settings are assigned for every part, default or not, so nothing carries over from
        // the part before.
        mesh.Color = part.TryGetProperty("color", out var color) ? Colour(color, where) : Color.White;
        // A missing or non-string shape becomes null and ends in the default case, with the same
        // message as an unknown name.
        var shape = part.TryGetProperty("shape", out var kind) && kind.ValueKind == JsonValueKind.String ? kind.GetString() : null;
        switch (shape)
        {
            case "box":
                ShapeBuilders.Box(mesh, PositiveVector(part, "size", where));
                break;
            case "cylinder":
                // The radius is read first because it is also the default for radiusTop, which
                // gives a straight cylinder. A radiusTop of 0 is allowed and makes a cone; a null
                // fallback marks a property as required.
                var radius = Positive(part, "radius", where, null);
                ShapeBuilders.Cylinder(mesh, radius, NonNegative(part, "radiusTop", where, radius), Positive(part, "height", where, null), Count(part, "segments", where, 24, 3));
                break;
            case "sphere":
                // Two rings are the least that enclose a volume: with one, there would be only the
                // two poles.
                ShapeBuilders.Sphere(mesh, Positive(part, "radius", where, null), Count(part, "segments", where, 16, 3), Count(part, "rings", where, 10, 2));
                break;
            default:
                throw new InvalidDataException($"{where}.shape must be \"box\", \"cylinder\" or \"sphere\"");
        }
    }

    private static Vector3 Vector(JsonElement part, string name, string where, Vector3 fallback)
    {
        // Only an absent property takes the fallback; one that is present but null or malformed is
        // an error.
        if (!part.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        var numbers = Numbers(value, 3, $"{where}.{name}");
        return new Vector3(numbers[0], numbers[1], numbers[2]);
    }

    private static Vector3 PositiveVector(JsonElement part, string name, string where)
    {
        // Checked here so that a missing size is reported as missing. The zero fallback passed to
        // Vector below is therefore never used.
        if (!part.TryGetProperty(name, out _))
        {
            throw new InvalidDataException($"{where}.{name} is missing");
        }

        var size = Vector(part, name, where, Vector3.Zero);
        return size.X > 0 && size.Y > 0 && size.Z > 0 ? size : throw new InvalidDataException($"{where}.{name} must be three positive numbers");
    }

    private static Color Colour(JsonElement value, string where)
    {
        // Three numbers mean an opaque colour, with alpha 1. Any other length than 3 or 4 is
        // passed on as 4, which Numbers then refuses, as it does a value that is no array.
        var length = value.ValueKind == JsonValueKind.Array ? value.GetArrayLength() : 0;
        var numbers = Numbers(value, length is 3 or 4 ? length : 4, $"{where}.color");
        return new Color(numbers[0], numbers[1], numbers[2], numbers.Length == 4 ? numbers[3] : 1f);
    }

    private static float[] Numbers(JsonElement value, int count, string where)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != count)
        {
            throw new InvalidDataException($"{where} must be an array of {count} numbers");
        }

        var numbers = new float[count];
        var i = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The kind is tested first because TryGetSingle throws on a non-number. IsFinite
            // refuses a number too large for a float, such as 1e39.
            numbers[i++] = item.ValueKind == JsonValueKind.Number && item.TryGetSingle(out var n) && float.IsFinite(n)
                ? n
                : throw new InvalidDataException($"{where} must be an array of {count} numbers");
        }

        return numbers;
    }

    private static float Positive(JsonElement part, string name, string where, float? fallback)
    {
        var value = Number(part, name, where, fallback);
        return value > 0 ? value : throw new InvalidDataException($"{where}.{name} must be positive");
    }

    /// <summary>
    /// Zero passes here, unlike in Positive.
    /// </summary>
    private static float NonNegative(JsonElement part, string name, string where, float fallback)
    {
        var value = Number(part, name, where, fallback);
        return value >= 0 ? value : throw new InvalidDataException($"{where}.{name} must not be negative");
    }

    /// <summary>
    /// Reads the count as a float and accepts it only when whole, so 24.0 passes and 24.5 does not,
    /// and the cast loses nothing. The cap of 256 also bounds mesh size: a sphere has at most 257 ×
    /// 257 = 66,049 vertices.
    /// </summary>
    private static int Count(JsonElement part, string name, string where, int fallback, int least)
    {
        var value = Number(part, name, where, fallback);
        return value >= least && value <= 256 && value == MathF.Floor(value)
            ? (int)value
            : throw new InvalidDataException($"{where}.{name} must be a whole number from {least} to 256");
    }

    /// <summary>
    /// A null fallback makes the property required. Range checks are left to Positive, NonNegative
    /// and Count.
    /// </summary>
    private static float Number(JsonElement part, string name, string where, float? fallback)
    {
        if (!part.TryGetProperty(name, out var value))
        {
            return fallback ?? throw new InvalidDataException($"{where}.{name} is missing");
        }

        return value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out var n) && float.IsFinite(n)
            ? n
            : throw new InvalidDataException($"{where}.{name} must be a number");
    }
}
