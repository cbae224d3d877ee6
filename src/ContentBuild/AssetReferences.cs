/*
 * Collects the asset paths that a JSON description names, so that the caller can work out which
 * bundles depend on which. Find picks the places to look by asset kind: fixed properties for
 * sprites, materials, animator controllers and video clips, and a recursive search by Walk for
 * templates and scenes. Paths come back in document order with repeats kept, and nothing here
 * checks that they exist.
 */
using System.Text.Json;
using PetHost.Engine.Bundles;

namespace PetHost.ContentBuild;

/// <summary>The asset paths a description refers to, which decide the dependencies between bundles.</summary>
internal static class AssetReferences
{
    /// <summary>
    /// The referenced asset paths of a description: <c>{"asset": path}</c> values anywhere in templates and
    /// scenes, a sprite's "texture", a material's "textures" and the "clip" of each of an animator
    /// controller's "states" and a video clip's "frames". Other kinds refer to nothing.
    /// </summary>
    public static IEnumerable<string> Find(AssetKind kind, string sourcePath, byte[] bytes)
    {
        // Leaves before the parse, so the bytes of other kinds are never read as JSON.
        if (kind is not (AssetKind.Template or AssetKind.Scene or AssetKind.Sprite or AssetKind.Material or AssetKind.AnimatorController or AssetKind.VideoClip))
        {
            return [];
        }

        // The document is disposed on return, so the results are gathered into a list first; a
        // lazy query handed out would read a disposed document.
        using var document = JsonSource.Parse(sourcePath, bytes);
        var found = new List<string>();
        var root = document.RootElement;
        // Each guard tests the shape first, because TryGetProperty throws on anything but an
        // object. A description of another shape matches no case and gives an empty list, not an
        // error.
        switch (kind)
        {
            case AssetKind.Sprite when root.ValueKind == JsonValueKind.Object && root.TryGetProperty("texture", out var texture) && texture.ValueKind == JsonValueKind.String:
                found.Add(texture.GetString()!);
                break;
            case AssetKind.Material when root.ValueKind == JsonValueKind.Object && root.TryGetProperty("textures", out var textures) && textures.ValueKind == JsonValueKind.Object:
                found.AddRange(textures.EnumerateObject().Where(t => t.Value.ValueKind == JsonValueKind.String).Select(t => t.Value.GetString()!));
                break;
            case AssetKind.AnimatorController when root.ValueKind == JsonValueKind.Object && root.TryGetProperty("states", out var states) && states.ValueKind == JsonValueKind.Array:
                // Entries without a text "clip" are skipped: [{"clip": "a.anim"}, {"name":
                // "Idle"}] gives only "a.anim".
                found.AddRange(states.EnumerateArray()
                    .Where(state => state.ValueKind == JsonValueKind.Object && state.TryGetProperty("clip", out var clip) && clip.ValueKind == JsonValueKind.String)
                    .Select(state => state.GetProperty("clip").GetString()!));
                break;
            case AssetKind.VideoClip when root.ValueKind == JsonValueKind.Object && root.TryGetProperty("frames", out var frames) && frames.ValueKind == JsonValueKind.Array:
                found.AddRange(frames.EnumerateArray().Where(f => f.ValueKind == JsonValueKind.String).Select(f => f.GetString()!));
                break;
            case AssetKind.Template or AssetKind.Scene:
                Walk(root, found);
                break;
        }

        return found;
    }

    private static void Walk(JsonElement element, List<string> found)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    // Only a text value counts as a reference. An "asset" member that holds an
                    // object or array is searched like the others, so references nested in it are
                    // still found.
                    if (member.NameEquals("asset") && member.Value.ValueKind == JsonValueKind.String)
                    {
                        found.Add(member.Value.GetString()!);
                    }
                    else
                    {
                        Walk(member.Value, found);
                    }
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    Walk(item, found);
                }

                break;
        }
    }
}
