using System.Numerics;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering.Meshes;

namespace LuaFramework;

/// <summary>
/// Puts parts together onto a separate body ("main") whose bind poses are authoritative: every part is rebuilt
/// with the body's bind poses and one chosen blend shape baked in, then combined into one skinned mesh on the
/// child "SkinnedAvatar", whose vertex positions are also baked into its spare texture-coordinate sets.
/// </summary>
public sealed class SkinnedMeshCombine : Behaviour
{
    public SkinnedMeshRenderer? skinnedAvatarRenderer;

    /// <summary>The renderer that shows the combined mesh.</summary>
    public SkinnedMeshRenderer? SkinnedAvatarRenderer => skinnedAvatarRenderer;

    /// <summary>
    /// The avatar renderer, making the "SkinnedAvatar" node or its renderer when missing, with fresh
    /// <see cref="SkinVert"/> and <see cref="VertToUV"/> components that bake once the combined mesh is set.
    /// </summary>
    public SkinnedMeshRenderer EnsueAvatarRenderer()
    {
        skinnedAvatarRenderer = SkinnedAvatar.Ensure(this);
        var node = skinnedAvatarRenderer.SceneObject;
        EngineObject.Destroy(node.GetComponent<SkinVert>());
        node.AddComponent<SkinVert>();
        EngineObject.Destroy(node.GetComponent<VertToUV>());
        node.AddComponent<VertToUV>();
        return skinnedAvatarRenderer;
    }

    /// <summary>Removes the vertex-bake components and empties the avatar; the node and renderer stay.</summary>
    public void ClearParts()
    {
        if (SkinnedAvatar.Find(this) is not { } avatar)
        {
            return;
        }

        EngineObject.Destroy(avatar.GetComponent<SkinVert>());
        EngineObject.Destroy(avatar.GetComponent<VertToUV>());
        SkinnedAvatar.Clear(avatar);
    }

    /// <summary>
    /// Combines the parts onto the skeleton under root with the bind poses of the skinned mesh on main. Element p
    /// of blendShapeIndex picks the blend shape baked into part p at full strength; a missing or out-of-range
    /// index leaves the part unmorphed. Missing bones are reported and skipped.
    /// </summary>
    public void CombineParts(SceneObject root, SceneObject main, SceneObject[] parts, int[] blendShapeIndex)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(main);
        ArgumentNullException.ThrowIfNull(parts);
        blendShapeIndex ??= [];
        var avatar = EnsueAvatarRenderer();
        var body = main.GetComponent<SkinnedMeshRenderer>();
        if (body is null || !EngineObject.Alive(body.SharedMesh))
        {
            EngineLog.LogError($"{Name}: the body '{main.Name}' has no skinned mesh to take bind poses from");
            return;
        }

        var bodyPoses = body.SharedMesh.BindPoses;
        var bodyBones = new Dictionary<string, int>(StringComparer.Ordinal);
        var bodyBoneList = body.Bones;
        for (var i = 0; i < bodyBoneList.Length; i++)
        {
            if (bodyBoneList[i] is { } bone)
            {
                bodyBones[bone.Name] = i;
            }
        }

        var skeleton = SkinnedAvatar.SkeletonMap(root.Transform);
        var bones = new List<Transform?>(SkinnedAvatar.BoneCapacity);
        var entries = new List<CombineInstance>(SkinnedAvatar.EntryCapacity);
        var materials = new List<Material?>(SkinnedAvatar.MaterialCapacity);
        var baked = new List<Mesh>();
        for (var p = 0; p < parts.Length; p++)
        {
            var part = parts[p];
            if (!EngineObject.Alive(part))
            {
                EngineLog.LogError($"{Name}: part {p} is missing");
                continue;
            }

            foreach (var renderer in part.GetComponentsInChildren<SkinnedMeshRenderer>())
            {
                var source = renderer.SharedMesh;
                if (!EngineObject.Alive(source))
                {
                    EngineLog.LogError($"Part Mesh Error, trans:{part.Name}, renderer '{renderer.Name}' has no mesh");
                    continue;
                }

                var deltas = new PartMeshBaker.Deltas(source.VertexCount);
                if (p < blendShapeIndex.Length && blendShapeIndex[p] >= 0 && blendShapeIndex[p] < source.BlendShapeCount)
                {
                    deltas.AddFirstFrame(source, blendShapeIndex[p]);
                }

                var mesh = PartMeshBaker.Shape(source, deltas);
                mesh.Colors = source.Colors;
                baked.Add(mesh);
                var partBones = renderer.Bones;
                mesh.BindPoses = BodyBindPoses(source, partBones, part.Name, root.Name, skeleton, bodyBones, bodyPoses);
                PartMeshBaker.CopySubMeshes(source, mesh);
                for (var s = 0; s < mesh.SubMeshCount; s++)
                {
                    foreach (var bone in partBones)
                    {
                        bones.Add(SkinnedAvatar.StandIn(bone, skeleton, root.Transform, name =>
                            EngineLog.LogError("Part Mesh Error, Bone Not Found:" + name)));
                    }

                    entries.Add(new CombineInstance(mesh, s));
                }

                materials.AddRange(renderer.SharedMaterials);
            }
        }

        SkinnedAvatar.Finish(avatar, bones, entries, materials);
        SkinnedAvatar.ReleaseBaked(baked);
    }

    /// <summary>The combined mesh is this character's own: it goes with the character.</summary>
    protected override void OnDestroy()
    {
        if (SkinnedAvatar.Find(this) is { } avatar)
        {
            SkinnedAvatar.Clear(avatar);
        }
    }

    /// <summary>The source's bind poses, each replaced by the body's for a bone both the skeleton and the body have.</summary>
    private static Matrix4x4[] BodyBindPoses(
        Mesh source, Transform?[] partBones, string partName, string rootName,
        Dictionary<string, Transform> skeleton, Dictionary<string, int> bodyBones, Matrix4x4[] bodyPoses)
    {
        var poses = source.BindPoses;
        for (var i = 0; i < poses.Length; i++)
        {
            // A mesh with more bind poses than its renderer has bones keeps its own poses for the rest.
            var name = i < partBones.Length && partBones[i] is { } bone ? bone.Name : "null";
            var inSkeleton = skeleton.ContainsKey(name);
            if (inSkeleton && bodyBones.TryGetValue(name, out var bodyIndex) && bodyIndex < bodyPoses.Length)
            {
                poses[i] = bodyPoses[bodyIndex];
            }
            else if (!inSkeleton)
            {
                EngineLog.LogError(partName + " bone not found\uFF0C " + name + ", body = " + rootName);
            }
            else
            {
                EngineLog.LogError(partName + " Skinned Bone not found\uFF0C " + name + ", body = " + rootName);
            }
        }

        return poses;
    }
}
