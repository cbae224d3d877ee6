using System.Security.Cryptography;
using System.Text;
using PetHost.Engine.Core;
using PetHost.Engine.Storage;

namespace PetHost.App;

/// <summary>
/// What a replay prints as its last line: digests of the scene tree (as <c>--dump</c> writes it) and of every
/// stored value, so two runs that ended alike print the same line and a difference says which part differs.
/// </summary>
internal static class RunHash
{
    /// <summary>"replay: frames N scene HEX store HEX" (16 hex digits of SHA-256 each).</summary>
    public static string Line(World world, KeyValueStore store, int frames)
    {
        var scene = Digest(SceneTreeDump.Compact(world, frames - 1));
        var values = Digest(Encoding.UTF8.GetBytes(string.Join('\n', store.DescribeAll())));
        return $"replay: frames {frames} scene {scene} store {values}";
    }

    private static string Digest(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes))[..16];
}
