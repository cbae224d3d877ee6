using System.Numerics;
using PetHost.Engine.Core;

namespace PetHost.Engine.EventSystems;

/// <summary>One object a pointer ray hit, with what orders it among the others (front to back).</summary>
public readonly record struct RaycastResult
{
    /// <summary>The object hit.</summary>
    public SceneObject? SceneObject { get; init; }

    /// <summary>The raycaster that found it.</summary>
    public BaseRaycaster? Module { get; init; }

    /// <summary>The sorting order of its canvas; higher lies in front.</summary>
    public int SortingOrder { get; init; }

    /// <summary>Its drawing position within its canvas; higher lies in front.</summary>
    public int Depth { get; init; }

    /// <summary>Its place in the sorted list of hits (0 the front-most).</summary>
    public int Index { get; init; }

    /// <summary>The screen point that was tested.</summary>
    public Vector2 ScreenPosition { get; init; }

    /// <summary>Whether it names a live object.</summary>
    public bool IsValid => Module is not null && EngineObject.Alive(SceneObject);
}
