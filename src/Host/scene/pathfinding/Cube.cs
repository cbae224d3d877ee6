using PetHost.Engine.Core;
using PetHost.Engine.Physics;

namespace LuaFramework;

/// <summary>A clickable board cube: a click calls <see cref="FindPath"/> with the cube's world x and y truncated to whole cells.</summary>
public sealed class Cube : Behaviour, IColliderClickHandler
{
    /// <summary>Called with the cube's cell on every click.</summary>
    public Action<int, int>? FindPath;

    public void OnColliderClick(RaycastHit hit)
    {
        var position = Transform.Position;
        FindPath?.Invoke((int)position.X, (int)position.Y);
    }
}
