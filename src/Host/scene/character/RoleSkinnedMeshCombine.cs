using PetHost.Engine.Animation;
using PetHost.Engine.Assets;
using PetHost.Engine.Core;
using PetHost.Engine.Rendering.Meshes;

namespace LuaFramework;

/// <summary>
/// Puts a character's parts, each a skinned mesh on the character's own kind of skeleton, together into one
/// skinned mesh on the child "SkinnedAvatar", bound to the skeleton under the child "Root". Blend shapes that
/// are switched on in a part are baked into it; animated copies of the head (and the hair, unless it is
/// skinned) hang from the head bone.
/// </summary>
public sealed class RoleSkinnedMeshCombine : Behaviour
{
    public const string HeadBoneName = "Bip001 Head";
    public const string HeadAttachName = "AttachNodeHead";
    public const string HairAttachName = "AttachNodeHair";
    public const string SkeletonName = "Root";

    public SkinnedMeshRenderer? skinnedAvatarRenderer;
    public Animator? headAnimator;

    /// <summary>The renderer that shows the combined mesh.</summary>
    public SkinnedMeshRenderer? SkinnedAvatarRenderer => skinnedAvatarRenderer;

    /// <summary>The animator of the head copy the last <see cref="CombineParts"/> made.</summary>
    public Animator? HeadAnimator => headAnimator;

    /// <summary>The avatar renderer, making the "SkinnedAvatar" node or its renderer when missing.</summary>
    public SkinnedMeshRenderer EnsueAvatarRenderer() => skinnedAvatarRenderer = SkinnedAvatar.Ensure(this);

    /// <summary>Empties the avatar: no bones, no materials, its mesh destroyed. The node and renderer stay.</summary>
    public void ClearParts()
    {
        if (SkinnedAvatar.Find(this) is { } avatar)
        {
            SkinnedAvatar.Clear(avatar);
        }
    }

    /// <summary>Removes the attachment named rename under the bone named attachBoneName, if there is one.</summary>
    public void CheckPrevBone(string attachBoneName, string rename)
    {
        var bone = Util.Child(Transform, attachBoneName, includeInactive: true);
        DestroyAttachment(bone?.FindDirectChild(rename));
    }

    /// <summary>
    /// Hangs a fresh copy of part, stripped of its skinned meshes so only its bones and animator remain, under
    /// the bone named attachBoneName as rename (replacing an earlier one). None when the bone is missing.
    /// </summary>
    public SceneObject? CheckAnimBone(SceneObject part, string attachBoneName, string rename)
    {
        ArgumentNullException.ThrowIfNull(part);
        var bone = Util.Child(Transform, attachBoneName, includeInactive: true);
        if (bone is null)
        {
            EngineLog.LogError($"{Name}: no bone '{attachBoneName}' to attach '{rename}' to");
            return null;
        }

        DestroyAttachment(bone.FindDirectChild(rename));
        var copy = EngineObject.Instantiate(part);
        copy.Name = rename;
        foreach (var renderer in copy.GetComponentsInChildren<SkinnedMeshRenderer>())
        {
            if (renderer.IsAlive)
            {
                // At once, so the copy is bones and animator only by the time it is returned.
                EngineObject.DestroyImmediate(renderer.SceneObject);
            }
        }

        if (!copy.IsAlive)
        {
            // The part's own top node carried a skinned mesh, so nothing of it is left to attach.
            return null;
        }

        copy.Transform.SetParent(bone, worldPositionStays: false);
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        copy.Transform.LocalEulerAngles = new System.Numerics.Vector3(90f, 0f, 0f);
        copy.Transform.LocalScale = System.Numerics.Vector3.One;
        return copy;
    }

    /// <summary>
    /// Combines the parts (parts[0] the head, parts[1] the hair) into the avatar. With skinnedHair the hair is
    /// one of the skinned parts and gets no copy on the head bone. Missing bones are reported and skipped.
    /// </summary>
    public void CombineParts(SceneObject[] parts, bool skinnedHair)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var avatar = EnsueAvatarRenderer();
        if (parts.Length < (skinnedHair ? 1 : 2) || parts.Any(p => !EngineObject.Alive(p)))
        {
            EngineLog.LogError($"{Name}: CombineParts needs a head{(skinnedHair ? string.Empty : " and a hair")} part, all alive; got {parts.Length}");
            return;
        }

        var skeletonTop = Transform.FindDirectChild(SkeletonName);
        if (skeletonTop is null)
        {
            EngineLog.LogError($"{Name}: no skeleton child '{SkeletonName}' to combine parts onto");
            return;
        }

        var head = CheckAnimBone(parts[0], HeadBoneName, HeadAttachName);
        headAnimator = head?.GetComponent<Animator>();
        if (headAnimator is not null)
        {
            headAnimator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        }

        CheckPrevBone(HeadBoneName, HairAttachName);
        if (!skinnedHair)
        {
            CheckAnimBone(parts[1], HeadBoneName, HairAttachName);
        }

        var skeleton = SkinnedAvatar.SkeletonMap(skeletonTop);
        var bones = new List<Transform?>(SkinnedAvatar.BoneCapacity);
        var entries = new List<CombineInstance>(SkinnedAvatar.EntryCapacity);
        var materials = new List<Material?>(SkinnedAvatar.MaterialCapacity);
        var baked = new List<Mesh>();
        foreach (var part in parts)
        {
            foreach (var renderer in part.GetComponentsInChildren<SkinnedMeshRenderer>())
            {
                var source = renderer.SharedMesh;
                if (!EngineObject.Alive(source))
                {
                    EngineLog.LogError($"Part Mesh Error, trans:{part.Name}, renderer '{renderer.Name}' has no mesh");
                    continue;
                }

                var mesh = source.BlendShapeCount == 0 ? source : BakeActiveShapes(renderer, source);
                if (!ReferenceEquals(mesh, source))
                {
                    baked.Add(mesh);
                }

                var partBones = renderer.Bones;
                for (var i = 0; i < mesh.SubMeshCount; i++)
                {
                    entries.Add(new CombineInstance(mesh, i));
                    foreach (var bone in partBones)
                    {
                        bones.Add(SkinnedAvatar.StandIn(bone, skeleton, skeletonTop, name =>
                            EngineLog.LogError("Part Mesh Error, trans:" + part.Name + ", Bone Not Found:" + name)));
                    }
                }

                materials.AddRange(renderer.SharedMaterials);
            }
        }

        SkinnedAvatar.Finish(avatar, bones, entries, materials);
        SkinnedAvatar.ReleaseBaked(baked);
    }

    /// <inheritdoc/>
    protected override void OnCreate() => EnsueAvatarRenderer();

    /// <summary>The combined mesh is this character's own: it goes with the character.</summary>
    protected override void OnDestroy() => ClearParts();

    /// <summary>The source with every blend shape whose weight is above zero added at full strength.</summary>
    private static Mesh BakeActiveShapes(SkinnedMeshRenderer renderer, Mesh source)
    {
        var deltas = new PartMeshBaker.Deltas(source.VertexCount);
        for (var shape = 0; shape < source.BlendShapeCount; shape++)
        {
            // The weight only switches a shape on; its value does not scale the offsets.
            if (renderer.GetBlendShapeWeight(shape) > 0f)
            {
                deltas.AddFirstFrame(source, shape);
            }
        }

        var mesh = PartMeshBaker.Shape(source, deltas);
        mesh.BindPoses = source.BindPoses;
        PartMeshBaker.CopySubMeshes(source, mesh);
        return mesh;
    }

    private static void DestroyAttachment(Transform? attachment)
    {
        if (attachment is not null)
        {
            // At once, so a recombine in the same frame finds one attachment of each name, not a dying one too.
            EngineObject.DestroyImmediate(attachment.SceneObject);
        }
    }
}
