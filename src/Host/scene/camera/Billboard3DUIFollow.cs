using System.Numerics;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// A camera-facing label that follows a character's root exactly but trails its parent's movement relative
/// to the root (a bobbing head, say): the offset from root to parent is smoothed by <see cref="followSpeed"/>
/// of what remains each frame. Nothing happens until a root is set.
/// </summary>
public sealed class Billboard3DUIFollow : Billboard3DUI
{
    /// <summary>Fraction of the remaining offset covered per frame.</summary>
    public float followSpeed = 0.2f;

    /// <summary>The smoothed offset of the parent from the root.</summary>
    public Vector3 lastDelta;

    internal Transform? transRoot;

    /// <summary>The character's root node.</summary>
    public Transform? TransRoot
    {
        get => transRoot;
        set => transRoot = value;
    }

    /// <summary>Sets the root and places the label at once, with no trailing.</summary>
    public void SetRoot(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        transRoot = root;
        if (FindNodes())
        {
            lastDelta = transParent!.Position - root.Position;
            Place();
        }
    }

    protected override void OnLateUpdate()
    {
        if (EngineObject.Alive(transRoot))
        {
            base.OnLateUpdate();
        }
    }

    protected override void OnParentFound(Transform parent)
    {
        if (EngineObject.Alive(transRoot))
        {
            lastDelta = parent.Position - transRoot.Position;
        }
    }

    protected override void Place()
    {
        var root = transRoot!.Position;
        lastDelta += (transParent!.Position - root - lastDelta) * followSpeed;
        selfTrans!.Position = root + lastDelta + new Vector3(0f, Y, 0f);
        FaceCameraAndShift();
    }
}
