using System.Numerics;
using PetHost.Engine.Core;

namespace PetHost.Engine.Physics;

/// <summary>
/// A flat shape in the x-y plane of the world for 2D overlaps. It takes part while enabled on an active
/// object; placement follows the object's position, rotation about z and scale.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>A trigger reports overlaps to <see cref="ITrigger2DHandler"/>; two solid 2D shapes report nothing.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The shape's centre in the object's space.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>The 2D body on this object or its nearest ancestor, if any.</summary>
    public Rigidbody2D? AttachedRigidbody => SceneObject.GetComponentInParent<Rigidbody2D>(includeInactive: true);

    /// <summary>The shape as a world volume: flat shapes become slabs one unit thick around z 0.</summary>
    internal abstract WorldShape GetWorldShape();

    /// <inheritdoc/>
    protected internal override void OnEnable() => Physics2DScene.For(SceneObject.World).Register(this);

    /// <inheritdoc/>
    protected internal override void OnDisable() => Physics2DScene.For(SceneObject.World).Unregister(this);

    private protected Vector2 WorldCenter
    {
        get
        {
            var center = Transform.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(center.X, center.Y);
        }
    }

    private protected Vector2 WorldScale
    {
        get
        {
            var scale = Vector3.Abs(Transform.LossyScale);
            return new Vector2(scale.X, scale.Y);
        }
    }

    /// <summary>The object's turn about z; a tilt out of the plane is ignored.</summary>
    private protected Quaternion PlaneRotation
    {
        get
        {
            var right = Transform.Right;
            return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(right.Y, right.X));
        }
    }
}
