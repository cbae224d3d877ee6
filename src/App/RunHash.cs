using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using PetHost.Engine.Core;
using PetHost.Engine.Storage;

namespace PetHost.App;

/// <summary>
/// What a replay prints as its last line: digests of the scene tree (as <c>--dump</c> writes it) and of every
/// stored value, so two runs that ended alike print the same line and a difference says which part differs.
/// </summary>
/// <remarks>
/// <para>Siblings are hashed in name order: when the cat's parts are combined again, the copied head bones land at a
/// sibling index that changes from run to run, and a sibling's index says nothing about the game's state.</para>
/// <para>A stored text that holds a JSON object is hashed with its keys sorted: Lua writes a table's keys in an order
/// that changes from process to process (its string hashes are seeded per state), which says nothing about the save.</para>
/// </remarks>
internal static class RunHash
{
    private const string TextMarker = " = text ";

    /// <summary>"replay: frames N scene HEX store HEX" (16 hex digits of SHA-256 each).</summary>
    public static string Line(World world, KeyValueStore store, int frames)
    {
        var scene = Digest(SceneTreeDump.CompactByName(world, frames - 1));
        var values = Digest(Encoding.UTF8.GetBytes(string.Join('\n', store.DescribeAll().Select(Canonical))));
        return $"replay: frames {frames} scene {scene} store {values}";
    }

    private static string Canonical(string line)
    {
        var marker = line.IndexOf(TextMarker, StringComparison.Ordinal);
        if (marker < 0 || JsonSerializer.Deserialize<string>(line[(marker + TextMarker.Length)..]) is not { } text)
        {
            return line;
        }

        try
        {
            return JsonNode.Parse(text) is JsonObject or JsonArray ? line[..marker] + TextMarker + Sorted(JsonNode.Parse(text))?.ToJsonString() : line;
        }
        catch (JsonException)
        {
            return line;
        }
    }

    private static JsonNode? Sorted(JsonNode? node) => node switch
    {
        JsonObject obj => new JsonObject(obj.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, Sorted(p.Value)))),
        JsonArray array => new JsonArray(array.Select(Sorted).ToArray()),
        _ => node?.DeepClone(),
    };

    private static string Digest(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];
}
