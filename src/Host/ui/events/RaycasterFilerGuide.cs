using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>
/// A mask for a guided step: the graphics of its object block pointer input everywhere except over the
/// target's rectangle, so presses there pass through to the target. With no target it blocks everywhere.
/// </summary>
public sealed class RaycasterFilerGuide : Behaviour, ICanvasRaycastFilter
{
    public SceneObject? objTarget;

    /// <summary>The object whose rectangle stays open; none blocks everywhere.</summary>
    public void SetTargetObj(SceneObject? obj) => objTarget = obj;

    public bool IsRaycastLocationValid(Vector2 screenPoint, Component? eventCamera) =>
        !EngineObject.Alive(objTarget) || objTarget.RectTransform is not { } target
        || !UIGeometry.RectangleContainsScreenPoint(target, screenPoint, eventCamera);
}
