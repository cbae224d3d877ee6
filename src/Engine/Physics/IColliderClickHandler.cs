namespace PetHost.Engine.Physics;

/// <summary>Implemented by behaviours that want clicks on their object's colliders (see <see cref="ColliderClickRaycaster"/>).</summary>
public interface IColliderClickHandler
{
    /// <summary>The pointer went down over one of this object's colliders; hit says where.</summary>
    void OnColliderClick(RaycastHit hit);
}
