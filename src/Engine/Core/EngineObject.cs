using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace PetHost.Engine.Core;

/// <summary>
/// The base of everything the engine owns: scene objects, components and assets. Engine objects compare by
/// identity (they are dictionary and set keys as they are) and can be destroyed; a destroyed object reads
/// as not alive at once.
/// </summary>
public abstract class EngineObject
{
    private static int nextInstanceId;
    private string name = string.Empty;

    /// <summary>Gives the object the next instance id.</summary>
    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref nextInstanceId);
    }

    /// <summary>A number unique to this object within the process.</summary>
    public int InstanceId { get; private set; }

    /// <summary>The object's name (for a component, the name of its scene object).</summary>
    public virtual string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>False once the object has been destroyed, even while its removal waits for the end of the frame.</summary>
    public bool IsAlive => !IsDestroyed;

    /// <summary>Set the moment a destroy is asked for.</summary>
    internal bool IsDestroyed { get; set; }

    /// <summary>Set once the destroy has been carried out (callbacks run, removed from the hierarchy).</summary>
    internal bool TornDown { get; set; }

    /// <summary>While an instantiate copies this object: the copy that is under way, and this object's copy.</summary>
    /// <remarks>A mark on the object itself instead of a map keeps large copies cheap (no big dictionary).</remarks>
    internal ObjectRemap? CopyRemap { get; set; }

    internal EngineObject? CopyTarget { get; set; }

    /// <summary>"Alive": not none and not destroyed.</summary>
    public static bool Alive([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Whether the object is a scene object (as opposed to a component or an asset).</summary>
    public static bool IsSceneObject([NotNullWhen(true)] EngineObject? obj) => obj is SceneObject;

    /// <summary>
    /// Destroys an object. A scene object or component reads as not alive at once, stops taking part in
    /// the frame, and is torn down (disabled and destroyed callbacks, routines stopped, removed from its
    /// parent) at the end of the current frame. Assets are released at once. None or a destroyed object
    /// is ignored.
    /// </summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        obj.DestroyDeferred();
    }

    /// <summary>
    /// Destroys an object now, from anywhere, including inside its own creation callback: an object
    /// destroyed there never starts or updates.
    /// </summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null)
        {
            return;
        }

        obj.DestroyNow();
    }

    /// <summary>
    /// Copies an object. A scene object is copied with its whole tree (see <see cref="ObjectCopier"/>); a
    /// component copies its scene object's tree and gives the matching component of the copy; any other
    /// object (an asset) gives a non-scene copy made by <see cref="CreateCopy"/>.
    /// </summary>
    public static T Instantiate<T>(T original)
        where T : EngineObject => Instantiate(original, null, false);

    /// <summary>Copies the object into parent; the copy keeps its local placement unless worldPositionStays.</summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        return (T)original.InstantiateCore(parent, worldPositionStays, null);
    }

    /// <summary>Copies the object, placing the copy's root at a world position and rotation (under parent if given).</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        return (T)original.InstantiateCore(parent, false, (position, rotation));
    }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Makes the copy of a non-scene object; the default is a field-by-field copy.</summary>
    protected virtual EngineObject CreateCopy()
    {
        var copy = (EngineObject)MemberwiseClone();
        copy.InstanceId = Interlocked.Increment(ref nextInstanceId);
        copy.IsDestroyed = false;
        return copy;
    }

    /// <summary>Frees what a non-scene object holds (pixels, samples, native handles) when it is destroyed.</summary>
    protected virtual void OnReleased()
    {
    }

    internal virtual void DestroyDeferred() => DestroyNow();

    internal virtual void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsDestroyed = true;
        OnReleased();
    }

    internal virtual EngineObject InstantiateCore(Transform? parent, bool worldPositionStays, (Vector3 Position, Quaternion Rotation)? placement)
    {
        if (IsDestroyed)
        {
            throw new ArgumentException($"Cannot copy {this}: it has been destroyed.");
        }

        return CreateCopy();
    }
}
