using PetHost.Engine.Core;

namespace PetHost.Engine.EventSystems;

/// <summary>
/// A component that finds what lies under a pointer (the UI's graphic raycaster, later physics ones). Enabled
/// raycasters of a world are asked by its event system.
/// </summary>
public abstract class BaseRaycaster : Behaviour
{
    /// <summary>The camera the hits are seen through; none for screen-space overlay canvases.</summary>
    public virtual Component? EventCamera => null;

    /// <summary>Adds the hits at the event's position, in any order; the event system sorts them.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> results);

    /// <summary>Whether a hit of this raycaster keeps a press from scene input (the UI's do: a press on the interface belongs to it).</summary>
    internal virtual bool BlocksSceneInput => false;

    /// <inheritdoc/>
    protected internal override void OnEnable() => EventRegistry.For(SceneObject.World).AddRaycaster(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => EventRegistry.For(SceneObject.World).RemoveRaycaster(this);
}
