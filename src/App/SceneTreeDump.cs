using System.Text.Json;
using PetHost.Engine.Core;

namespace PetHost.App;

/// <summary>
/// Writes the scene tree as JSON for scripted checks: {"frame": n, "roots": [node...]}, where a node is
/// {"name", "tag", "layer", "activeSelf", "activeInHierarchy", "components": [type names], "children": [node...]}.
/// </summary>
internal static class SceneTreeDump
{
    private static readonly JsonWriterOptions Indented = new() { Indented = true };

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
        using (var json = new Utf8JsonWriter(stream, Indented))
        {
            json.WriteStartObject();
            json.WriteNumber("frame", frame);
            json.WriteStartArray("roots");
            foreach (var root in world.RootObjects)
            {
                WriteNode(json, root);
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        File.Move(temporary, path, overwrite: true);
    }

    private static void WriteNode(Utf8JsonWriter json, SceneObject node)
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
        json.WriteStartArray("children");
        foreach (var child in node.Transform.Children)
        {
            WriteNode(json, child.SceneObject);
        }

        json.WriteEndArray();
        json.WriteEndObject();
    }
}
