namespace PetHost.Engine.Physics;

/// <summary>Implemented by behaviours on a character controller's object that want to know what its moves run into.</summary>
public interface IControllerColliderHitHandler
{
    /// <summary>A move of the controller touched the collider named in hit; once per collider and move.</summary>
    void OnControllerColliderHit(ControllerColliderHit hit);
}
