using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using PetHost.Engine.Core;
using PetHost.Engine.UI;

namespace PetHost.App;

/// <summary>
/// Writes the scene tree as JSON for scripted checks: {"frame": n, "roots": [node...]}, where a node is
/// {"name", "tag", "layer", "activeSelf", "activeInHierarchy", "components": [type names], "text"?, "slider"?,
/// "children": [node...]}, with "text" the label's text and "slider" the slider's value where the node has them.
/// </summary>
internal static class SceneTreeDump
{
    // Chinese labels stay readable in the file instead of turning into \u escapes.
    private static readonly JsonWriterOptions Indented = new() { Indented = true, Encoder = JavaScriptEncoder.Create(UnicodeRanges.All) };

    public static void Write(World world, int frame, string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder is not null)
        {
            Directory.CreateDirectory(folder);
        }

        // Written beside the target and moved over it, so a reader never sees half a tree.
        var temporary = path + ".tmp";
        using (var stream = File.Create(temporary))
        {
            WriteTree(stream, world, frame, Indented);
        }

        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>The tree as compact JSON with every node's children ordered by name, for hashing.</summary>
    public static byte[] CompactByName(World world, int frame)
    {
        using var stream = new MemoryStream();
        WriteTree(stream, world, frame, new JsonWriterOptions { Encoder = Indented.Encoder }, byName: true);
        return stream.ToArray();
    }

    private static void WriteTree(Stream stream, World world, int frame, JsonWriterOptions options, bool byName = false)
    {
        using var json = new Utf8JsonWriter(stream, options);
        json.WriteStartObject();
        json.WriteNumber("frame", frame);
        json.WriteStartArray("roots");
        foreach (var root in Ordered(world.RootObjects, byName))
        {
            WriteNode(json, root, byName);
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }

    private static IEnumerable<SceneObject> Ordered(IEnumerable<SceneObject> nodes, bool byName) =>
        byName ? nodes.OrderBy(n => n.Name, StringComparer.Ordinal) : nodes;

    private static void WriteNode(Utf8JsonWriter json, SceneObject node, bool byName)
    {
        json.WriteStartObject();
        json.WriteString("name", node.Name);
        json.WriteString("tag", node.Tag);
        json.WriteNumber("layer", node.Layer);
        json.WriteBoolean("activeSelf", node.ActiveSelf);
        json.WriteBoolean("activeInHierarchy", node.ActiveInHierarchy);
        json.WriteStartArray("components");
        foreach (var component in node.Components)
        {
            json.WriteStringValue(component.GetType().Name);
        }

        json.WriteEndArray();
        if (node.GetComponent<Text>() is { } label)
        {
            json.WriteString("text", label.Content);
        }

        if (node.GetComponent<Slider>() is { } slider)
        {
            json.WriteNumber("slider", slider.Value);
        }

        json.WriteStartArray("children");
        foreach (var child in Ordered(node.Transform.Children.Select(c => c.SceneObject), byName))
        {
            WriteNode(json, child, byName);
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }
}
