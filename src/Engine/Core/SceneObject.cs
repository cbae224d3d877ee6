namespace PetHost.Engine.Core;

/// <summary>
/// An object in the scene graph: a name, a tag, a layer, an active flag, an ordered list of components
/// whose first entry is always its <see cref="Transform"/> (a <see cref="Core.RectTransform"/> for UI objects).
/// </summary>
/// <remarks>
/// Objects belong to the <see cref="World"/> that was current when they were made. Finds (<see cref="Find"/>,
/// <see cref="FindWithTag"/>) search the current world's open roots and see active objects only.
/// </remarks>
public sealed partial class SceneObject : EngineObject
{
    private readonly List<Component> components = new(4);
    private string tag = Tags.Untagged;
    private int layer;

    /// <summary>Makes an empty active object named "New Object" at the top level of the current world.</summary>
    public SceneObject()
        : this("New Object")
    {
    }

    /// <summary>
    /// Makes an active object at the top level of the current world with the given components, added in
    /// order (their creation callbacks run inside this call). Listing <see cref="Core.RectTransform"/> makes a
    /// UI object whose transform is a rect transform, as does listing a kind marked
    /// <see cref="RequiresRectTransformAttribute"/>.
    /// </summary>
    public SceneObject(string name, params Type[] componentTypes)
        : this(World.Require(), name, componentTypes is not null && componentTypes.Any(NeedsRectTransform))
    {
        ArgumentNullException.ThrowIfNull(componentTypes);
        foreach (var type in componentTypes)
        {
            if (type != typeof(RectTransform) && type != typeof(Transform))
            {
                AddComponent(type);
            }
        }
    }

    /// <summary>Makes a bare active root object in a given world (no components besides the transform).</summary>
    internal SceneObject(World world, string name, bool rectTransform)
        : this(world, name, rectTransform, null, true)
    {
    }

    /// <summary>Makes a bare object under parent (none: at the top); copies and scene loads build trees this way.</summary>
    internal SceneObject(World world, string name, bool rectTransform, Transform? parent, bool activeSelf)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Name = name ?? string.Empty;
        Transform = rectTransform ? new RectTransform() : new Transform();
        Transform.AttachedObject = this;
        components.Add(Transform);
        ActiveSelf = activeSelf;
        if (parent is null)
        {
            ActiveInHierarchy = activeSelf;
            world.AddRoot(this, isNew: true);
        }
        else
        {
            ActiveInHierarchy = activeSelf && parent.SceneObject.ActiveInHierarchy;
            Transform.AttachUnder(parent);
        }
    }

    /// <summary>The world this object lives in.</summary>
    public World World { get; }

    /// <summary>This object's transform (its node in the hierarchy).</summary>
    public Transform Transform { get; private set; }

    /// <summary>The transform as a rect transform, for UI objects; none otherwise.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The tag ("Untagged" by default).</summary>
    public string Tag
    {
        get => tag;
        set => tag = string.IsNullOrEmpty(value) ? Tags.Untagged : value;
    }

    /// <summary>The layer, 0 to 31 (see <see cref="LayerTable"/>).</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < LayerTable.Count
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
    }

    /// <summary>This object's own active flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and all its ancestors active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>The components in order; the transform first.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The scene this object's root belongs to (<see cref="World.SurvivorSceneId"/> when marked to survive).</summary>
    public int SceneId => Transform.Root.SceneObject.RootSceneId;

    /// <summary>Whether this object's root is marked to survive single-mode scene loads.</summary>
    public bool SurvivesSceneLoads => SceneId == World.SurvivorSceneId;

    internal int RootSceneId { get; set; }

    internal List<Component> ComponentList => components;

    /// <summary>Finds an active object: a "/" path from the top ("UIRoot/NormalRoot/Loading_01_UI"), or a plain name anywhere.</summary>
    /// <remarks>A path starting with "/" must start at a root; a name without "/" matches any active object, depth first over the roots.</remarks>
    public static SceneObject? Find(string pathOrName) => World.Require().Find(pathOrName);

    /// <summary>The first active object with the tag, or none.</summary>
    public static SceneObject? FindWithTag(string tag) => World.Require().FindWithTag(tag);

    /// <summary>Every active object with the tag, depth first over the roots.</summary>
    public static SceneObject[] FindAllWithTag(string tag) => World.Require().FindAllWithTag(tag);

    /// <summary>Marks an object's root so that it survives single-mode scene loads.</summary>
    public static void KeepAcrossSceneLoads(EngineObject obj)
    {
        var target = obj switch
        {
            SceneObject o => o,
            Component c => c.SceneObject,
            _ => throw new ArgumentException("Only scene objects and components can survive scene loads.", nameof(obj)),
        };
        target.World.KeepAcrossSceneLoads(target);
    }

    /// <summary>
    /// Switches this object's own active flag. Components below whose state changes get their enabled or
    /// disabled callbacks, and deactivated objects' routines stop.
    /// </summary>
    public void SetActive(bool value)
    {
        if (ActiveSelf == value)
        {
            return;
        }

        ActiveSelf = value;
        if (IsAlive)
        {
            World.RefreshActiveInHierarchy(this);
        }
    }

    /// <summary>Whether the object carries the tag (ordinal comparison).</summary>
    public bool CompareTag(string tag) => string.Equals(this.tag, tag, StringComparison.Ordinal);

    /// <summary>
    /// Adds a component and returns it; its creation and enabled callbacks run inside this call. Adding
    /// <see cref="Core.RectTransform"/> (or a kind that requires it) to an object with a plain transform turns
    /// the node into a rect transform, keeping its place, parent and children.
    /// </summary>
    public T AddComponent<T>()
        where T : Component => (T)AddComponent(typeof(T));

    /// <inheritdoc cref="AddComponent{T}"/>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add {type.Name} to {this}: it has been destroyed.");
        }

        if (type == typeof(Transform) || (type == typeof(RectTransform) && RectTransform is not null))
        {
            throw new ArgumentException($"{this} has its transform already; an object has exactly one.", nameof(type));
        }

        if (RectTransform is null && NeedsRectTransform(type))
        {
            UpgradeToRectTransform();
            if (type == typeof(RectTransform))
            {
                return Transform;
            }
        }

        var component = ComponentTypes.Create(type);
        Attach(component);
        World.ComponentCreated(component);
        return component;
    }

    /// <summary>The first component of the kind (a class or interface), or none.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first component assignable to the type, or none.</summary>
    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (var component in components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }

        return null;
    }

    /// <summary>The first component of the kind; a <see cref="MissingComponentException"/> when there is none.</summary>
    public T RequireComponent<T>()
        where T : class => GetComponent<T>() ?? throw new MissingComponentException(typeof(T), this);

    /// <summary>Gets the first component of the kind, saying whether there is one.</summary>
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component)
        where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>Every component of the kind on this object, in order.</summary>
    public T[] GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        CollectOwn(results);
        return results.ToArray();
    }

    /// <summary>The first component of the kind on this object or its ancestors, nearest first.</summary>
    /// <remarks>Without includeInactive only objects active in the hierarchy are searched.</remarks>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (var node = Transform; node is not null; node = node.Parent)
        {
            var obj = node.SceneObject;
            if (includeInactive || obj.ActiveInHierarchy)
            {
                var found = obj.GetComponent<T>();
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>The first component of the kind on this object or its descendants, depth first with this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// Every component of the kind on this object and its descendants, in depth-first pre-order with this
    /// object first. Without includeInactive, objects not active in the hierarchy (and so all below them)
    /// are skipped.
    /// </summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(includeInactive, results);
        return results.ToArray();
    }

    /// <inheritdoc cref="GetComponentsInChildren{T}(bool)"/>
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        CollectOwn(results);
        foreach (var child in Transform.ChildList)
        {
            child.SceneObject.GetComponentsInChildren(includeInactive, results);
        }
    }

    /// <summary>
    /// Tells this object's behaviours that one of its renderers became visible (true) or invisible (false)
    /// to the cameras. Renderers call it when the state changes.
    /// </summary>
    public void NotifyVisibility(bool visible) => World.NotifyVisibility(this, visible);

    private static bool NeedsRectTransform(Type type) =>
        type == typeof(RectTransform) || type.IsDefined(typeof(RequiresRectTransformAttribute), true);

    /// <summary>Replaces the plain transform by a rect transform in the same place of the hierarchy.</summary>
    private void UpgradeToRectTransform()
    {
        var old = Transform;
        var rect = new RectTransform { AttachedObject = this };
        rect.TakePlaceOf(old);
        components[0] = rect;
        Transform = rect;
        old.IsDestroyed = true;
        old.TornDown = true;
    }

    internal void Attach(Component component)
    {
        component.AttachedObject = this;
        components.Add(component);
    }

    internal override void DestroyDeferred() => World.DestroyObjectDeferred(this);

    internal override void DestroyNow() => World.DestroyObjectNow(this);

    internal override EngineObject InstantiateCore(Transform? parent, bool worldPositionStays, (System.Numerics.Vector3 Position, System.Numerics.Quaternion Rotation)? placement)
    {
        ObjectCopier.Copy(this, parent, worldPositionStays, placement, null, out var copy);
        return copy;
    }

    private void CollectOwn<T>(List<T> results)
        where T : class
    {
        foreach (var component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }
}
