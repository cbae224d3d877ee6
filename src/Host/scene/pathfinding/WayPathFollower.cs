using System.Numerics;
using PetHost.Engine.Core;

namespace LuaFramework;

/// <summary>
/// Walks its object along a <see cref="WayPath"/> at a steady speed, turning about the vertical axis to face
/// where it goes, and stops on the last point, calling <see cref="onArrived"/> once.
/// </summary>
public sealed class WayPathFollower : Behaviour
{
    /// <summary>Scene units a second.</summary>
    public float speed = 1.5f;

    /// <summary>Degrees a second the walker turns towards its heading.</summary>
    public float turnSpeed = 540f;

    /// <summary>Called once when the walker reaches the last point.</summary>
    public Action? onArrived;

    private Vector3[] points = [];
    private int next;

    /// <summary>The path being walked, or none.</summary>
    public WayPath? Path { get; private set; }

    public bool IsWalking => next < points.Length;

    /// <summary>Walks path from wherever the object stands through each of its points in turn.</summary>
    public void Follow(WayPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Path = path;
        points = path.GetVectorArray();
        next = 0;
    }

    /// <summary>Walks through the points (a new <see cref="WayPath"/> made from them); none stops the walker.</summary>
    public void Walk(Vector3[] route)
    {
        ArgumentNullException.ThrowIfNull(route);
        if (route.Length == 0)
        {
            Stop();
            return;
        }

        var path = new WayPath();
        path.SetPath(route);
        Follow(path);
    }

    /// <summary>Stops where the walker stands, without calling <see cref="onArrived"/>.</summary>
    public void Stop()
    {
        points = [];
        next = 0;
    }

    protected override void OnUpdate()
    {
        if (!IsWalking)
        {
            return;
        }

        var budget = speed * Time.DeltaTime;
        var position = Transform.Position;
        while (IsWalking)
        {
            var target = points[next];
            var toTarget = target - position;
            var distance = toTarget.Length();
            Face(toTarget);
            if (distance > budget)
            {
                position += toTarget / distance * budget;
                break;
            }

            position = target;
            budget -= distance;
            next++;
        }

        Transform.Position = position;
        if (!IsWalking)
        {
            onArrived?.Invoke();
        }
    }

    private void Face(Vector3 heading)
    {
        var flat = heading with { Y = 0f };
        if (flat.LengthSquared() < 1e-8f)
        {
            return;
        }

        var wanted = MathX.LookRotation(Vector3.Normalize(flat));
        var angle = MathX.Angle(Transform.Rotation, wanted);
        var step = turnSpeed * Time.DeltaTime;
        Transform.Rotation = angle <= step ? wanted : Quaternion.Slerp(Transform.Rotation, wanted, step / angle);
    }
}
