using System.Numerics;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// A label above its parent (a character) that faces the main camera: each frame after animation it sits
/// <see cref="Y"/> above the parent and <see cref="X"/> along its own right axis, turned to face the camera.
/// <see cref="Tween"/> animates the offsets, for a label that rises or slides in.
/// </summary>
public class Billboard3DUI : Behaviour
{
    /// <summary>Sideways offset along the label's own right axis.</summary>
    public float X;

    /// <summary>Upward offset above the parent.</summary>
    public float Y;

    /// <summary>Start of the offset animation (x is <see cref="X"/>, y is <see cref="Y"/>).</summary>
    public Vector2 tweenPos0;

    /// <summary>End of the offset animation.</summary>
    public Vector2 tweenPos1;

    /// <summary>Length of the offset animation in seconds; equal to <see cref="tweenElapse"/> when none runs.</summary>
    public float tweenTime;

    /// <summary>Seconds of the offset animation done.</summary>
    public float tweenElapse;

    internal Transform? transParent;
    internal Transform? selfTrans;
    internal Transform? camTrans;

    /// <summary>
    /// Animates the offset from (a, y0) to (b, y1) over t seconds; a t of zero or less puts the label at (b, y1)
    /// at once.
    /// </summary>
    public void Tween(float a, float y0, float b, float y1, float t)
    {
        tweenPos0 = new Vector2(a, y0);
        tweenPos1 = new Vector2(b, y1);
        if (!(t > 0f))
        {
            // Nothing to animate: the end is where the label belongs now.
            (X, Y) = (b, y1);
            tweenTime = tweenElapse = 0f;
            return;
        }

        (X, Y) = (a, y0);
        tweenTime = t;
        tweenElapse = 0f;
    }

    /// <summary>Does nothing; kept for scripts that call it.</summary>
    public void TweenY(float y0, float y1, float t)
    {
    }

    protected override void OnLateUpdate()
    {
        if (!FindNodes())
        {
            return;
        }

        StepTween(Time.DeltaTime);
        Place();
    }

    /// <summary>Puts the label in place for this frame; the parent and camera nodes are found.</summary>
    protected virtual void Place()
    {
        selfTrans!.Position = transParent!.Position + new Vector3(0f, Y, 0f);
        FaceCameraAndShift();
    }

    /// <summary>Turns the label to face the camera, then moves it <see cref="X"/> along its own right axis.</summary>
    protected void FaceCameraAndShift()
    {
        var camera = camTrans!.EulerAngles;
        selfTrans!.Rotation = MathX.Euler(-camera.X, camera.Y + 180f, camera.Z);
        selfTrans.Position += selfTrans.Right * X;
    }

    /// <summary>Finds the parent and the main camera's node on first use; false while either is missing.</summary>
    protected bool FindNodes()
    {
        selfTrans ??= Transform;
        if (!EngineObject.Alive(transParent))
        {
            transParent = Transform.Parent;
            if (transParent is not null)
            {
                OnParentFound(transParent);
            }
        }

        if (!EngineObject.Alive(camTrans))
        {
            camTrans = Camera.MainOrNull?.Transform;
        }

        return transParent is not null && camTrans is not null;
    }

    /// <summary>Called once the parent is found.</summary>
    protected virtual void OnParentFound(Transform parent)
    {
    }

    private void StepTween(float deltaTime)
    {
        if (tweenElapse == tweenTime)
        {
            return;
        }

        tweenElapse = MathF.Min(tweenElapse + deltaTime, tweenTime);
        var at = Vector2.Lerp(tweenPos0, tweenPos1, tweenElapse / tweenTime);
        (X, Y) = (at.X, at.Y);
    }
}
