using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering.Meshes;

namespace LuaFramework;

/// <summary>
/// What both combiners share: the "SkinnedAvatar" child that shows the combined mesh, the bone-name map of a
/// skeleton, and putting the combined mesh, bones and materials on the avatar.
/// </summary>
internal static class SkinnedAvatar
{
    public const string NodeName = "SkinnedAvatar";

    // Starting sizes of the working lists; they grow as needed.
    public const int MaterialCapacity = 5;
    public const int BoneCapacity = 128;
    public const int EntryCapacity = 16;

    /// <summary>The avatar node's renderer, making the node or the renderer when missing.</summary>
    public static SkinnedMeshRenderer Ensure(Component owner)
    {
        var node = owner.Transform.FindDirectChild(NodeName)?.SceneObject;
        if (node is null)
        {
            // Made with its renderer from the start, so the renderer keeps the default shadow settings.
            node = new SceneObject(NodeName, typeof(SkinnedMeshRenderer));
            node.Transform.SetParent(owner.Transform, worldPositionStays: false);
        }

        node.Layer = owner.SceneObject.Layer;
        var renderer = node.GetComponent<SkinnedMeshRenderer>();
        if (renderer is null)
        {
            renderer = node.AddComponent<SkinnedMeshRenderer>();
            renderer.ShadowCastingMode = ShadowCastingMode.Off;
            renderer.ReceiveShadows = false;
        }

        return renderer;
    }

    /// <summary>The avatar node, or none when it was never made.</summary>
    public static SceneObject? Find(Component owner) => owner.Transform.FindDirectChild(NodeName)?.SceneObject;

    /// <summary>Empties the avatar's renderer: no bones, no materials, and its mesh detached and destroyed.</summary>
    public static void Clear(SceneObject avatar)
    {
        var renderer = avatar.GetComponent<SkinnedMeshRenderer>();
        if (renderer is null)
        {
            return;
        }

        if (renderer.Bones.Length > 0)
        {
            renderer.Bones = null!;
        }

        if (renderer.SharedMaterials.Length > 0)
        {
            renderer.SharedMaterials = [];
        }

        var mesh = renderer.SharedMesh;
        if (mesh is not null)
        {
            renderer.SharedMesh = null;
            EngineObject.Destroy(mesh);
        }
    }

    /// <summary>
    /// Every active node of the skeleton by name, the top node included, in depth-first order; a later node
    /// with a name already seen replaces the earlier one.
    /// </summary>
    public static Dictionary<string, Transform> SkeletonMap(Transform top)
    {
        var map = new Dictionary<string, Transform>(StringComparer.Ordinal);
        Collect(top, map);
        return map;
    }

    /// <summary>
    /// The skeleton node for a part's bone. A bone the skeleton lacks is reported and stood in for by its
    /// nearest ancestor that the skeleton has (else the skeleton's top), so the combined bone list stays in
    /// step with the bind poses and the rest of the part still follows its bones.
    /// </summary>
    public static Transform StandIn(Transform? bone, Dictionary<string, Transform> skeleton, Transform top, Action<string> report)
    {
        var name = bone is null ? "null" : bone.Name;
        if (bone is not null && skeleton.TryGetValue(name, out var node))
        {
            return node;
        }

        report(name);
        for (var up = bone?.Parent; up is not null; up = up.Parent)
        {
            if (skeleton.TryGetValue(up.Name, out var ancestor))
            {
                return ancestor;
            }
        }

        return top;
    }

    /// <summary>
    /// Replaces the avatar's mesh with the entries combined (sub-meshes kept apart, no placement), and sets its
    /// bones and materials. The mesh it held before is destroyed.
    /// </summary>
    public static void Finish(SkinnedMeshRenderer avatar, List<Transform?> bones, List<CombineInstance> entries, List<Material?> materials)
    {
        var previous = avatar.SharedMesh;
        if (previous is not null)
        {
            avatar.SharedMesh = null;
            EngineObject.Destroy(previous);
        }

        avatar.Bones = [.. bones];
        var combined = new Mesh(NodeName);
        combined.CombineMeshes([.. entries], mergeSubMeshes: false, useMatrices: false);
        avatar.SharedMesh = combined;
        avatar.SharedMaterials = [.. materials];
    }

    /// <summary>Destroys the part meshes a combination baked; the combined mesh holds copies of their data.</summary>
    public static void ReleaseBaked(List<Mesh> baked)
    {
        foreach (var mesh in baked)
        {
            EngineObject.Destroy(mesh);
        }
    }

    private static void Collect(Transform node, Dictionary<string, Transform> map)
    {
        if (!node.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        map[node.Name] = node;
        foreach (var child in node.Children)
        {
            Collect(child, map);
        }
    }
}
