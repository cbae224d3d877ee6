using System.Numerics;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// Scales chosen bones of a character uniformly, every frame after animation has been applied, so the scale
/// wins over whatever the clips write (a chubbier belly, a bigger head).
/// </summary>
public sealed class BoneScaler : Behaviour
{
    public Dictionary<string, BoneInfo> dictBone = new(StringComparer.Ordinal);

    /// <summary>Registers a bone found by name below this node; a name already registered keeps its scale.</summary>
    public void AddSacleBone(string boneName, float scale)
    {
        ArgumentNullException.ThrowIfNull(boneName);
        if (dictBone.ContainsKey(boneName))
        {
            return;
        }

        var bone = Util.Child(Transform, boneName, includeInactive: true);
        if (bone is null)
        {
            EngineLog.LogError("===>> mur bone not found:" + boneName);
            return;
        }

        dictBone[boneName] = new BoneInfo { bone = bone, scale = scale };
    }

    /// <summary>Unregisters a bone and puts its scale back to one.</summary>
    public void DelScaleBone(string boneName)
    {
        ArgumentNullException.ThrowIfNull(boneName);
        if (dictBone.Remove(boneName, out var info) && EngineObject.Alive(info.bone))
        {
            info.bone.LocalScale = Vector3.One;
        }
    }

    /// <summary>Unregisters every bone, putting each back to scale one.</summary>
    public void Clear()
    {
        foreach (var name in dictBone.Keys.ToArray())
        {
            DelScaleBone(name);
        }
    }

    /// <inheritdoc/>
    protected override void OnLateUpdate()
    {
        foreach (var info in dictBone.Values)
        {
            if (EngineObject.Alive(info.bone))
            {
                info.bone.LocalScale = new Vector3(info.scale);
            }
        }
    }
}
