using System.Numerics;

namespace PetHost.Engine.Core;

/// <summary>
/// A scene object's node: its place in the hierarchy (parent, ordered children) and its placement (local
/// position, rotation and scale, and the world values derived from them).
/// </summary>
/// <remarks>
/// Space is left-handed, y up, z forward. World values are cached and recomputed after a change above or
/// at the node. Child and path lookups see inactive children too.
/// </remarks>
public class Transform : Component
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool dirty = true;

    /// <summary>The parent node, or none at the top. Setting it keeps the world placement.</summary>
    public Transform? Parent
    {
        get => ParentNode;
        set => SetParent(value, true);
    }

    /// <summary>The top node above this one (itself at the top).</summary>
    public Transform Root
    {
        get
        {
            var node = this;
            while (node.ParentNode is not null)
            {
                node = node.ParentNode;
            }

            return node;
        }
    }

    /// <summary>How many direct children the node has.</summary>
    public int ChildCount => children.Count;

    /// <summary>The children in order.</summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>The position in the parent's space.</summary>
    public Vector3 LocalPosition
    {
        get => GetLocalPosition();
        set
        {
            SetLocalPosition(value);
            MarkDirty();
        }
    }

    /// <summary>The rotation in the parent's space.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>The local rotation as Euler degrees (Z, then X, then Y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEuler(localRotation);
        set => LocalRotation = MathX.Euler(value);
    }

    /// <summary>The scale in the parent's space.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>The world position.</summary>
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = ParentNode is null ? value : ParentNode.InverseTransformPoint(value);
    }

    /// <summary>The world rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            UpdateCache();
            return worldRotation;
        }

        set => LocalRotation = ParentNode is null ? value : Quaternion.Inverse(ParentNode.Rotation) * value;
    }

    /// <summary>The world rotation as Euler degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathX.ToEuler(Rotation);
        set => Rotation = MathX.Euler(value);
    }

    /// <summary>
    /// The world scale as far as a scale vector can say it (exact without rotated non-uniform scales
    /// above, approximate with them).
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            if (ParentNode is null)
            {
                return localScale;
            }

            var scaleOnly = LocalToWorldMatrix * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Rotation));
            return new Vector3(scaleOnly.M11, scaleOnly.M22, scaleOnly.M33);
        }
    }

    /// <summary>The world direction of the local x axis.</summary>
    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = RotationBetween(Vector3.UnitX, value);
    }

    /// <summary>The world direction of the local y axis.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = RotationBetween(Vector3.UnitY, value);
    }

    /// <summary>The world direction of the local z axis. Setting it turns the node to face that way, up kept as world up.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathX.LookRotation(value);
    }

    /// <summary>Maps local points to world points (row vectors: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateCache();
            return localToWorld;
        }
    }

    /// <summary>Maps world points to local points.</summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    internal Transform? ParentNode { get; private set; }

    internal List<Transform> ChildList => children;

    /// <summary>The child at an index.</summary>
    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{Name} has {children.Count} children.");
        }

        return children[index];
    }

    /// <summary>
    /// Finds a descendant by a relative "/" path of child names ("Panel/OK"); each step takes the first
    /// child of that name, inactive ones included. None when any step is missing.
    /// </summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Walked over spans: animators look bone paths up every frame, so this must not allocate.
        var node = this;
        var rest = path.AsSpan();
        foreach (var range in rest.Split('/'))
        {
            var part = rest[range];
            if (part.Length == 0)
            {
                continue;
            }

            node = node.FindDirectChild(part);
            if (node is null)
            {
                return null;
            }
        }

        return node;
    }

    /// <summary>The first direct child with the name, or none.</summary>
    public Transform? FindDirectChild(string name) => name is null ? null : FindDirectChild(name.AsSpan());

    private Transform? FindDirectChild(ReadOnlySpan<char> name)
    {
        foreach (var child in children)
        {
            if (name.SequenceEqual(child.Name))
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Whether this node is parent or any node above it (a node counts as its own child).</summary>
    public bool IsChildOf(Transform parent)
    {
        for (var node = this; node is not null; node = node.ParentNode)
        {
            if (ReferenceEquals(node, parent))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The index among the parent's children (or among the world's roots).</summary>
    public int GetSiblingIndex() => ParentNode is null ? SceneObject.World.RootIndexOf(SceneObject) : ParentNode.children.IndexOf(this);

    /// <summary>Moves the node to an index among its siblings (clamped to the valid range).</summary>
    public void SetSiblingIndex(int index)
    {
        if (ParentNode is null)
        {
            SceneObject.World.MoveRoot(SceneObject, index);
            return;
        }

        var siblings = ParentNode.children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    /// <summary>Moves the node before its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves the node after its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// Moves the node under a new parent (none: to the top), as its last child. With worldPositionStays the
    /// world position, rotation and scale are kept and the local values change; without it the local values
    /// are kept and the node takes the parent's space.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, ParentNode))
        {
            return;
        }

        var world = SceneObject.World;
        if (parent is not null)
        {
            if (!ReferenceEquals(parent.SceneObject.World, world))
            {
                throw new ArgumentException("A node cannot move to another world.", nameof(parent));
            }

            if (parent.IsChildOf(this))
            {
                throw new ArgumentException($"Cannot put {Name} under its own descendant {parent.Name}.", nameof(parent));
            }
        }

        var position = worldPositionStays ? Position : default;
        var rotation = worldPositionStays ? Rotation : default;
        var scale = worldPositionStays ? LossyScale : default;
        var sceneId = SceneObject.SceneId;

        if (ParentNode is null)
        {
            world.RemoveRoot(SceneObject);
        }
        else
        {
            ParentNode.children.Remove(this);
        }

        ParentNode = parent;
        if (parent is null)
        {
            SceneObject.RootSceneId = sceneId;
            world.AddRoot(SceneObject, isNew: false);
        }
        else
        {
            parent.children.Add(this);
        }

        MarkDirty();
        OnParentChanged();
        if (worldPositionStays)
        {
            Rotation = rotation;
            Position = position;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
        }

        if (SceneObject.IsAlive)
        {
            world.RefreshActiveInHierarchy(SceneObject);
        }
    }

    /// <summary>Sets the world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Sets the local position and rotation together.</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        LocalRotation = rotation;
        LocalPosition = position;
    }

    /// <summary>Maps a local point to world space (position, rotation and scale).</summary>
    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    /// <summary>Maps a world point to local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>Turns a local direction into a world direction: rotation only, length kept.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>Turns a world direction into a local direction: rotation only, length kept.</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Maps a local vector to world space with rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    /// <summary>Maps a world vector to local space with rotation and scale, no translation.</summary>
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    /// <summary>Rotates by Euler degrees (Z, then X, then Y) about the node's own axes or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var turn = MathX.Euler(eulerDegrees);
        if (relativeTo == Space.Self)
        {
            LocalRotation = localRotation * turn;
        }
        else
        {
            Rotation = turn * Rotation;
        }
    }

    /// <inheritdoc cref="Rotate(Vector3, Space)"/>
    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by degrees about an axis given in the node's own space or in world space.</summary>
    public void Rotate(Vector3 axis, float degrees, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self)
        {
            LocalRotation = localRotation * MathX.AngleAxis(degrees, axis);
        }
        else
        {
            Rotation = MathX.AngleAxis(degrees, axis) * Rotation;
        }
    }

    /// <summary>Moves by a vector in the node's own axes or in world axes.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    /// <summary>Turns the node so its forward axis points at a world position, its up towards worldUp.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = MathX.LookRotation(direction, worldUp);
        }
    }

    /// <inheritdoc cref="LookAt(Vector3, Vector3)"/>
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    /// <summary>Turns the node to face another node.</summary>
    public void LookAt(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        LookAt(target.Position, Vector3.UnitY);
    }

    /// <summary>The local position as stored; a rect transform derives it from its anchors.</summary>
    internal virtual Vector3 GetLocalPosition() => localPosition;

    internal virtual void SetLocalPosition(Vector3 value) => localPosition = value;

    /// <summary>The rect transform hook for a parent change (its anchors now refer to another rectangle).</summary>
    internal virtual void OnParentChanged()
    {
    }

    /// <summary>Marks this node and everything below for a recompute of the world values.</summary>
    internal void MarkDirty()
    {
        if (dirty)
        {
            return;
        }

        dirty = true;
        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }

    /// <summary>Marks the children dirty even when this node is not (a rect change moves them, not it).</summary>
    internal void MarkChildrenDirty()
    {
        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }

    internal void CopyPlacementFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        dirty = true;
    }

    /// <summary>Links a fresh node under a parent as its last child (no placement or activation work).</summary>
    internal void AttachUnder(Transform parent)
    {
        ParentNode = parent;
        parent.children.Add(this);
        dirty = true;
    }

    /// <summary>Takes over another node's place: its parent slot, children and local placement.</summary>
    internal void TakePlaceOf(Transform old)
    {
        CopyPlacementFrom(old);
        ParentNode = old.ParentNode;
        if (ParentNode is not null)
        {
            var siblings = ParentNode.children;
            siblings[siblings.IndexOf(old)] = this;
        }

        // A rect transform keeps its position as an anchored position, which depends on the parent.
        SetLocalPosition(old.GetLocalPosition());

        foreach (var child in old.children)
        {
            child.ParentNode = this;
            children.Add(child);
            child.MarkDirty();
        }

        old.children.Clear();
        old.ParentNode = null;
    }

    internal void DetachChildForTeardown(Transform child) => children.Remove(child);

    internal void ClearParentForTeardown() => ParentNode = null;

    private static float Divide(float value, float by) => MathF.Abs(by) < 1e-12f ? value : value / by;

    private static Quaternion RotationBetween(Vector3 from, Vector3 to)
    {
        if (to.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        to = Vector3.Normalize(to);
        var dot = Vector3.Dot(from, to);
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var cross = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    private void UpdateCache()
    {
        if (!dirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(localScale)
            * Matrix4x4.CreateFromQuaternion(localRotation)
            * Matrix4x4.CreateTranslation(GetLocalPosition());
        if (ParentNode is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * ParentNode.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(ParentNode.Rotation * localRotation);
        }

        dirty = false;
    }
}
