using System.Numerics;

namespace PetHost.Engine.Core;

/// <summary>
/// A part of a scene object. Components are made by <see cref="SceneObject.AddComponent{T}"/> (or by a copy
/// or a scene load), never with <c>new</c> alone, and reach their object and its transform.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException(
        $"This {GetType().Name} is not on a scene object; components are made with AddComponent.");

    /// <summary>The transform of this component's object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The name of this component's object.</summary>
    public override string Name
    {
        get => owner?.Name ?? string.Empty;
        set => SceneObject.Name = value;
    }

    /// <summary>The tag of this component's object.</summary>
    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    internal SceneObject? AttachedObject
    {
        get => owner;
        set => owner = value;
    }

    /// <summary>Whether this component's object carries the tag.</summary>
    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <inheritdoc cref="SceneObject.GetComponent{T}"/>
    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    /// <inheritdoc cref="SceneObject.GetComponent(Type)"/>
    public Component? GetComponent(Type type) => SceneObject.GetComponent(type);

    /// <inheritdoc cref="SceneObject.RequireComponent{T}"/>
    public T RequireComponent<T>()
        where T : class => SceneObject.RequireComponent<T>();

    /// <inheritdoc cref="SceneObject.TryGetComponent{T}"/>
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class => SceneObject.TryGetComponent(out component);

    /// <inheritdoc cref="SceneObject.GetComponents{T}()"/>
    public T[] GetComponents<T>()
        where T : class => SceneObject.GetComponents<T>();

    /// <inheritdoc cref="SceneObject.GetComponentInParent{T}"/>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    /// <inheritdoc cref="SceneObject.GetComponentInChildren{T}"/>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <inheritdoc cref="SceneObject.GetComponentsInChildren{T}(bool)"/>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>
    /// Called on the copy after an instantiate has copied this component's stored fields, before any
    /// creation callback. Engine components with state kept outside public or persistent fields copy it
    /// here, remapping references with <paramref name="remap"/>.
    /// </summary>
    protected internal virtual void OnCopied(Component source, ObjectRemap remap)
    {
    }

    internal override void DestroyDeferred()
    {
        if (owner is null)
        {
            IsDestroyed = true;
            return;
        }

        owner.World.DestroyComponentDeferred(this);
    }

    internal override void DestroyNow()
    {
        if (owner is null)
        {
            IsDestroyed = true;
            return;
        }

        owner.World.DestroyComponentNow(this);
    }

    internal override EngineObject InstantiateCore(Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? placement)
    {
        if (!IsAlive || owner is null)
        {
            throw new ArgumentException($"Cannot copy {this}: it has been destroyed or is not on a scene object.");
        }

        return ObjectCopier.Copy(owner, parent, worldPositionStays, placement, this, out _)
            ?? throw new InvalidOperationException($"{GetType().Name} is marked not copyable, so its copy has none.");
    }
}
