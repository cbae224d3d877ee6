using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>A bone that <see cref="BoneScaler"/> scales, and the uniform scale it gets.</summary>
public sealed class BoneInfo
{
    public Transform? bone;
    public float scale;
}
