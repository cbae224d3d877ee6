/*
 * Hands each physics contact the engine reports to the script delegate in the matching public
 * field, within the same call and with the object it received. The handlers share two static
 * relays, which quietly drop a contact when its field holds no callback.
 */
using PetHost.Engine.Core;
using PetHost.Engine.Physics;

namespace LuaFramework;

/// <summary>Relays the contacts of a physics body (collisions, triggers, character-controller hits) to script callbacks.</summary>
public sealed class ColliderAgent : Behaviour, ICollisionHandler, ITriggerHandler, IControllerColliderHitHandler
{
    public Action<Collision>? onCollisionEnter;

    public Action<Collision>? onCollisionStay;

    public Action<Collision>? onCollisionExit;

    public Action<Collider>? onTriggerEnter;

    public Action<Collider>? onTriggerStay;

    public Action<Collider>? onTriggerExit;

    public Action<ControllerColliderHit>? onControllerColliderHit;

    public void OnCollisionEnter(Collision collision) => RelayData(onCollisionEnter, collision);

    public void OnCollisionStay(Collision collision) => RelayData(onCollisionStay, collision);

    public void OnCollisionExit(Collision collision) => RelayData(onCollisionExit, collision);

    public void OnTriggerEnter(Collider other) => RelayCollider(onTriggerEnter, other);

    public void OnTriggerStay(Collider other) => RelayCollider(onTriggerStay, other);

    public void OnTriggerExit(Collider other) => RelayCollider(onTriggerExit, other);

    public void OnControllerColliderHit(ControllerColliderHit hit) => RelayData(onControllerColliderHit, hit);

    /// <summary>
    /// Serves collisions and character-controller hits, which are reference types needing only a
    /// null test; trigger contacts take the stricter path through RelayCollider.
    /// </summary>
    private static void RelayData<T>(Action<T>? callback, T? data)
        where T : class
    {
        if (callback is not null && data is not null)
        {
            callback(data);
        }
    }

    /// <summary>
    /// A collider must also pass Alive, so a trigger contact whose collider fails that test never
    /// reaches the script, even with a callback set.
    /// </summary>
    private static void RelayCollider(Action<Collider>? callback, Collider? other)
    {
        if (callback is not null && Alive(other))
        {
            callback(other);
        }
    }
}
