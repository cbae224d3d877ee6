using System.Numerics;
using PetHost.Engine.Cameras;
using PetHost.Engine.Core;
using PetHost.Engine.Input;
using PetHost.Engine.Mathematics;

namespace LuaFramework;

/// <summary>
/// Drag-to-pan on the camera's object: while <see cref="canMove"/> is set, a press grabs the ground point
/// under the pointer and dragging keeps that point under the finger by moving the camera. A press that never
/// moves more than <see cref="DragCheckMin"/> pixels leaves the camera where it is; a second finger freezes the
/// pan until it lifts.
/// </summary>
public sealed class PanCamera : Behaviour
{
    /// <summary>Whether panning is active.</summary>
    public bool canMove;

    /// <summary>The pointer ray of the last step.</summary>
    public Ray ray;

    /// <summary>Screen distance in pixels that counts as movement.</summary>
    public float DragCheckMin = 0.1f;

    /// <summary>The ground plane that is grabbed: y = 0 unless set.</summary>
    public Plane xzPlane = new(Vector3.UnitY, 0f);

    /// <summary>Whether the primary button is held (as of the last step).</summary>
    public bool inTouch;

    /// <summary>Whether the current (or last) press moved far enough to count as a drag, so it was no tap.</summary>
    public bool dragged;

    internal Vector3 mousePosStart;
    internal Vector3 mousePosPrev;
    internal Vector3 vPickStart;
    internal Vector3 vCamRootPosOld;
    internal Vector3 CameraPanDir;
    internal Camera? m_cam;

    /// <summary>The per-step update; the engine calls it every fixed physics step.</summary>
    public void FixedUpdate()
    {
        if (!canMove)
        {
            return;
        }

        // A camera added after this component is found on the first step instead.
        if (!EngineObject.Alive(m_cam))
        {
            m_cam = GetComponent<Camera>();
        }

        if (m_cam is null || SceneObject.World.Input.State is not { } input)
        {
            return;
        }

        // The first finger drives the mouse position and button, so one path serves mouse and touch.
        var held = input.GetMouseButton(0);
        var position = new Vector3(input.MousePosition, 0f);
        ray = m_cam.ScreenPointToRay(position);
        if (!held)
        {
            inTouch = false;
            return;
        }

        var ground = ray.GetPoint(PlaneDistance(xzPlane, ray));
        var cameraPosition = m_cam.Transform.Position;
        if (!inTouch)
        {
            mousePosStart = mousePosPrev = position;
            inTouch = true;
            dragged = false;
            vPickStart = ground - cameraPosition;
            vCamRootPosOld = cameraPosition;
            return;
        }

        if (FingersDown(input) > 1)
        {
            return;
        }

        if (Vector3.Distance(position, mousePosStart) > DragCheckMin)
        {
            dragged = true;
            if (Vector3.Distance(position, mousePosPrev) > DragCheckMin)
            {
                CameraPanDir = ground - cameraPosition - vPickStart;
                SetCameraPosition(vCamRootPosOld - CameraPanDir);
            }
        }

        mousePosPrev = position;
    }

    /// <summary>Moves the camera's node to a world position.</summary>
    public void SetCameraPosition(Vector3 vPos) => Transform.Position = vPos;

    protected override void OnCreate() => m_cam = GetComponent<Camera>();

    protected override void OnFixedUpdate() => FixedUpdate();

    private static int FingersDown(InputState input)
    {
        var down = 0;
        for (var i = 0; i < input.TouchCount; i++)
        {
            down += input.GetTouch(i).Phase != TouchPhase.Ended ? 1 : 0;
        }

        return down;
    }

    /// <summary>The distance along the ray to the plane; 0 when the ray runs parallel to it.</summary>
    private static float PlaneDistance(Plane plane, Ray ray)
    {
        var facing = Vector3.Dot(plane.Normal, ray.Direction);
        return facing == 0f ? 0f : -(Vector3.Dot(plane.Normal, ray.Origin) + plane.D) / facing;
    }
}
