using PetHost.Engine.Core;
using PetHost.Engine.Rendering.Meshes;

namespace LuaFramework;

public static partial class Util
{
    /// <summary>
    /// Rebinds the skinned meshes on partTran and its active descendants to the skeleton under rootTran:
    /// each bone, and then the root bone, becomes the node of the same name under rootTran (inactive nodes
    /// included), or none when the skeleton has no such node.
    /// </summary>
    public static void ChangeBone2Root(Transform partTran, Transform rootTran)
    {
        ArgumentNullException.ThrowIfNull(partTran);
        ArgumentNullException.ThrowIfNull(rootTran);
        foreach (var renderer in partTran.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            var bones = renderer.Bones;
            var rebound = new Transform?[bones.Length];
            for (var i = 0; i < bones.Length; i++)
            {
                rebound[i] = bones[i] is { } bone ? Child(rootTran, bone.Name, includeInactive: true) : null;
            }

            renderer.Bones = rebound;
            renderer.RootBone = renderer.RootBone is { } root ? Child(rootTran, root.Name, includeInactive: true) : null;
        }
    }
}
