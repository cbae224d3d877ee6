using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Framework.Lua;

namespace LuaFramework;

/// <summary>
/// Turns the primary pointer (mouse button 0 or the first touch) into press, drag, click and scroll calls to
/// Lua functions, wherever the pointer is. One press is idle → pressed → dragging once it moves more than
/// the threshold → idle on release, with a click only when it never dragged. Press, drag and click pass
/// two floats (a position, or the movement since the last report), scroll one (the vertical delta).
/// </summary>
public sealed class InputEventTrigger : Behaviour
{
    /// <summary>Squared screen pixels a held pointer must move before the press becomes a drag.</summary>
    public const float DragThresholdSquared = 0.4f;

    public Vector2 beginPos;
    public Vector2 lastPos;
    public Vector2 currPos;
    public bool dragging;

    private readonly Dictionary<int, List<LuaFunctionRef>> dictEventFunc = [];

    /// <summary>Adds func for event evt (an <see cref="EventTriggerType"/> number); a function already there is logged and kept once.</summary>
    public void AddEvent(int evt, LuaFunctionRef func)
    {
        ArgumentNullException.ThrowIfNull(func);
        if (!dictEventFunc.TryGetValue(evt, out var functions))
        {
            functions = [];
            dictEventFunc[evt] = functions;
        }

        if (functions.Contains(func))
        {
            EngineLog.LogError("Event Func Allready Exist, EventType = " + (EventTriggerType)evt);
            return;
        }

        functions.Add(func);
    }

    /// <summary>Removes func from event evt; nothing when it is not there.</summary>
    public void RemoveEvent(int evt, LuaFunctionRef func)
    {
        if (dictEventFunc.TryGetValue(evt, out var functions) && functions.IndexOf(func) is var at and >= 0)
        {
            functions[at].Release();
            functions.RemoveAt(at);
        }
    }

    protected override void OnUpdate()
    {
        if (World.Require().Input.State is not { } input)
        {
            return;
        }

        var pointer = input.MousePosition;
        if (input.GetMouseButtonDown(0))
        {
            beginPos = lastPos = pointer;
            Dispatch(EventTriggerType.PointerDown, lastPos.X, lastPos.Y);
        }

        if (input.GetMouseButton(0))
        {
            currPos = pointer;
            if (!dragging && Vector2.DistanceSquared(beginPos, currPos) > DragThresholdSquared)
            {
                dragging = true;
            }

            if (dragging)
            {
                var moved = currPos - lastPos;
                Dispatch(EventTriggerType.Drag, moved.X, moved.Y);
            }

            lastPos = currPos;
        }

        if (input.GetMouseButtonUp(0))
        {
            if (!dragging)
            {
                Dispatch(EventTriggerType.PointerClick, lastPos.X, lastPos.Y);
            }

            dragging = false;
            lastPos = currPos = Vector2.Zero;
        }

        if (input.MouseScrollDelta != Vector2.Zero)
        {
            Dispatch(EventTriggerType.Scroll, input.MouseScrollDelta.Y);
        }
    }

    protected override void OnDestroy()
    {
        foreach (var functions in dictEventFunc.Values)
        {
            functions.ForEach(f => f.Release());
        }

        dictEventFunc.Clear();
    }

    private void Dispatch(EventTriggerType evt, float x, float y)
    {
        if (dictEventFunc.TryGetValue((int)evt, out var functions))
        {
            // A function may add or remove others; call the ones registered when the event came.
            foreach (var func in functions.ToArray())
            {
                func.Call(x, y);
            }
        }
    }

    private void Dispatch(EventTriggerType evt, float delta)
    {
        if (dictEventFunc.TryGetValue((int)evt, out var functions))
        {
            foreach (var func in functions.ToArray())
            {
                func.Call(delta);
            }
        }
    }
}
