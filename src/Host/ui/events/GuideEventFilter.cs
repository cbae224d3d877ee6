using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Mathematics;
using PetHost.Engine.Rendering;
using PetHost.Engine.UI;
using PetHost.Framework.Lua;

namespace LuaFramework;

/// <summary>
/// The input filter of a guided tour: an invisible full-screen layer that lets only the target (and exempt
/// objects, such as a skip button) receive clicks, and tells the script once when the target was clicked.
/// With <see cref="raycastLocationValid"/> true it catches every press and forwards the click only to the
/// target or an exempt object; with it false it catches only presses over the target and lets the rest
/// through to what lies behind.
/// </summary>
public sealed class GuideEventFilter : Graphic, ICanvasRaycastFilter, IPointerClickHandler
{
    // Scratch for ancestor chains, shared by the filters of a thread: clicks come one at a time on a host's
    // main thread, and hosts running side by side each have their own.
    [ThreadStatic]
    private static List<Transform>? s_InternalTransformList;

    public bool raycastLocationValid;
    public SceneObject? evtTarget;
    public LuaFunctionRef? evtHandler;

    private readonly HashSet<SceneObject> ignoreObjects = [];
    private readonly List<RaycastResult> hits = [];

    /// <summary>True: catch presses everywhere; false: only over the target.</summary>
    public void SetRaycastLocationValid(bool valid) => raycastLocationValid = valid;

    /// <summary>The object the guide wants clicked; none for no target.</summary>
    public void SetEventTarget(SceneObject? target) => evtTarget = target;

    /// <summary>The function called once, without arguments, when the target is next clicked.</summary>
    public void SetEventTargetHandler(LuaFunctionRef? func) => evtHandler = func;

    /// <summary>Lets clicks on go and its children pass straight through.</summary>
    public void AddIgnoreGameObject(SceneObject? go)
    {
        if (go is not null)
        {
            ignoreObjects.Add(go);
        }
    }

    public void RemoveIgnoreGameObject(SceneObject? go)
    {
        if (go is not null)
        {
            ignoreObjects.Remove(go);
        }
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Component? eventCamera)
    {
        if (!raycastLocationValid && EngineObject.Alive(evtTarget) && evtTarget.RectTransform is { } target
            && UIGeometry.RectangleContainsScreenPoint(target, screenPoint, eventCamera))
        {
            return true;
        }

        return raycastLocationValid;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var eventSystem = eventData.EventSystem ?? EventSystem.Current;
        if (eventSystem is null)
        {
            return;
        }

        // The click may run script code that clicks again; work on a copy of the hits.
        eventSystem.RaycastAll(eventData, hits);
        var ordered = hits.ToArray();
        hits.Clear();
        if (DeliverToExempt(ordered, eventData) || !EngineObject.Alive(evtTarget))
        {
            return;
        }

        if (ReferenceEquals(evtTarget, SceneObject))
        {
            CallHandlerOnce();
            return;
        }

        foreach (var hit in ordered)
        {
            if (!EngineObject.Alive(hit.SceneObject) || ReferenceEquals(hit.SceneObject, SceneObject) || !ChainHolds(hit.SceneObject, evtTarget.Transform))
            {
                continue;
            }

            EngineLog.Log("====>> Target Handled：" + evtTarget);
            var target = evtTarget;
            CallHandlerOnce();
            ExecuteEvents.Execute(target, eventData, ExecuteEvents.PointerClickHandler);
            return;
        }

        EngineLog.LogWarning("====>> GuideEventFilter Target not Found!");
    }

    // Invisible: no geometry, and nothing to refresh.
    public override void SetMaterialDirty()
    {
    }

    public override void SetVerticesDirty()
    {
    }

    protected override void OnDraw(DrawList list, Rect screenRect)
    {
    }

    protected override void OnDestroy() => ignoreObjects.Clear();

    private bool DeliverToExempt(RaycastResult[] ordered, PointerEventData eventData)
    {
        foreach (var hit in ordered)
        {
            for (var node = hit.SceneObject?.Transform; node is not null; node = node.Parent)
            {
                if (ignoreObjects.Contains(node.SceneObject)
                    && ExecuteEvents.ExecuteHierarchy(hit.SceneObject, eventData, ExecuteEvents.PointerClickHandler) is not null)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>Whether target is the hit's node or one of its ancestors.</summary>
    private static bool ChainHolds(SceneObject hit, Transform target)
    {
        var chain = s_InternalTransformList ??= new List<Transform>(30);
        chain.Clear();
        for (var node = hit.Transform; node is not null; node = node.Parent)
        {
            chain.Add(node);
        }

        var found = chain.Contains(target);
        chain.Clear();
        return found;
    }

    /// <summary>Clears the handler before calling it, so a handler that sets the next step's handler keeps it.</summary>
    private void CallHandlerOnce()
    {
        if (evtHandler is { } handler)
        {
            evtHandler = null;
            handler.Call();
            handler.Release();
        }
    }
}
