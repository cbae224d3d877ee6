using PetHost.Engine.Core;
using PetHost.Engine.Physics;

namespace LuaFramework;

/// <summary>
/// Relays presses on its object's colliders (found by the scene's <see cref="ColliderClickRaycaster"/>, so a
/// press on the user interface never gets here) to a script callback with the hit.
/// </summary>
public sealed class ColliderClickAgent : Behaviour, IColliderClickHandler
{
    public Action<RaycastHit>? onClick;

    public void OnColliderClick(RaycastHit hit) => onClick?.Invoke(hit);
}
