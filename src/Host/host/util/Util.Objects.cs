using System.Globalization;
using System.Numerics;
using PetHost.Engine.Core;

namespace LuaFramework;

public static partial class Util
{
    /// <summary>The object at the relative "/" path under go, or none.</summary>
    public static SceneObject? Child(SceneObject go, string subnode)
    {
        ArgumentNullException.ThrowIfNull(go);
        return Child(go.Transform, subnode);
    }

    /// <inheritdoc cref="Child(SceneObject, string)"/>
    public static SceneObject? Child(Transform go, string subnode)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.Find(subnode)?.SceneObject;
    }

    /// <summary>
    /// The first node named exactly subnode in a depth-first, pre-order walk of tf and its descendants
    /// (tf included; nodes inactive in the hierarchy only with includeInactive), or none.
    /// </summary>
    public static Transform? Child(Transform tf, string subnode, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(tf);
        if (!includeInactive && !tf.SceneObject.ActiveInHierarchy)
        {
            return null;
        }

        if (string.Equals(tf.Name, subnode, StringComparison.Ordinal))
        {
            return tf;
        }

        foreach (var child in tf.Children)
        {
            var found = Child(child, subnode, includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// The nodes of every component of the named kind on tf and its descendants, in depth-first pre-order.
    /// The kind is looked up among the host's types first, then among all known types.
    /// </summary>
    public static Transform[] ChildByType(Transform tf, string type, bool includeInactive)
    {
        ArgumentNullException.ThrowIfNull(tf);
        ArgumentNullException.ThrowIfNull(type);
        var kind = ComponentTypes.Find(type) ?? throw new ArgumentException($"no component type named '{type}'", nameof(type));
        return tf.GetComponentsInChildren<Component>(includeInactive)
            .Where(kind.IsInstanceOfType)
            .Select(c => c.Transform)
            .ToArray();
    }

    /// <summary>The object at path subnode under go's parent; none when go has no parent or nothing is there.</summary>
    public static SceneObject? Peer(SceneObject go, string subnode)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.Transform.Parent?.Find(subnode)?.SceneObject;
    }

    /// <inheritdoc cref="Peer(SceneObject, string)"/>
    public static SceneObject? Peer(Transform go, string subnode)
    {
        ArgumentNullException.ThrowIfNull(go);
        return Peer(go.SceneObject, subnode);
    }

    /// <summary>Destroys every child of tf, last child first; nothing when tf is missing.</summary>
    public static void ClearChild(Transform? tf)
    {
        if (!EngineObject.Alive(tf))
        {
            return;
        }

        for (var i = tf.ChildCount - 1; i >= 0; i--)
        {
            EngineObject.Destroy(tf.GetChild(i).SceneObject);
        }
    }

    /// <summary>
    /// Gives parent num children built from the template son: extra children are destroyed from the end,
    /// except that child 0 is only deactivated (a parent is never emptied); missing ones are copies of son
    /// named son's name + their index.
    /// </summary>
    public static void CreateChild(Transform parent, SceneObject son, int num)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(son);
        son.SetActive(true);

        // Destruction takes effect at the end of the frame, so the count is kept here.
        var count = parent.ChildCount;
        while (count > num)
        {
            if (count - 1 == 0)
            {
                parent.GetChild(0).SceneObject.SetActive(false);
                break;
            }

            EngineObject.Destroy(parent.GetChild(count - 1).SceneObject);
            count--;
        }

        for (var i = count; i < num; i++)
        {
            var copy = EngineObject.Instantiate(son, parent, worldPositionStays: false);
            copy.Name = son.Name + i.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Sets the named layer on trans's object and every descendant.</summary>
    public static void SetLayer(Transform trans, string layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        var number = Layers.NameToLayer(layer);
        if (number < 0)
        {
            throw new ArgumentException($"no layer named '{layer}'", nameof(layer));
        }

        SetLayer(trans, number);
    }

    /// <summary>Sets layer number layer on trans's object and every descendant.</summary>
    public static void SetLayer(Transform trans, int layer)
    {
        ArgumentNullException.ThrowIfNull(trans);
        trans.SceneObject.Layer = layer;
        foreach (var child in trans.Children)
        {
            SetLayer(child, layer);
        }
    }

    /// <inheritdoc cref="SetLayer(Transform, int)"/>
    public static void SetChildLayer(Transform trans, int layer) => SetLayer(trans, layer);

    /// <summary>
    /// The Euler angles (degrees) of the rotation that turns the forward axis towards target. Resets obj's
    /// local rotation to the identity.
    /// </summary>
    public static void GetLookAtEuler(Transform obj, Vector3 target, out float x, out float y, out float z)
    {
        var euler = MathX.ToEuler(GetQuaternionLookAtEuler(obj, target));
        obj.LocalRotation = Quaternion.Identity;
        (x, y, z) = (euler.X, euler.Y, euler.Z);
    }

    /// <summary>The rotation that turns the forward axis (0, 0, 1) towards target − obj's world position.</summary>
    public static Quaternion GetQuaternionLookAtEuler(Transform obj, Vector3 target)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return MathX.LookRotation(target - obj.Position);
    }

    /// <summary>The INI enumeration data the scripts share.</summary>
    public static IniEnumData getIniEnumData() => IniEnumDataManager.Instance.getIniEnumData();
}
