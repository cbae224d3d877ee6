/*
 * Turns the current touch or mouse state into pointer events for scene objects. Each pointer keeps
 * one data object from call to call, so press, drag and hover state carries over. For each pointer
 * the order is position, raycast, hover changes, press and release, then drag, and later steps
 * rely on the raycast stored earlier. Touch data is dropped when the finger lifts, while mouse
 * data stays until all pointers are released together.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.Input;

namespace PetHost.Engine.EventSystems;

/// <summary>Pointer processing: raycasts, enter and exit, presses, clicks, drags, drops and the wheel.</summary>
public sealed partial class EventSystem
{
    /// <summary>
    /// Keyed by finger id for touches and by button id for the mouse, with -1 for the left button.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> pointers = [];
    /// <summary>
    /// Scratch list shared by all raycasts and emptied after each one, so its contents mean nothing
    /// between calls.
    /// </summary>
    private readonly List<RaycastResult> hits = [];

    private void ProcessPointers(InputState input)
    {
        // While there is any touch the mouse is not read at all, and mouse pointers keep the state
        // they last had.
        if (input.TouchCount > 0)
        {
            ProcessTouches(input);
        }
        else
        {
            ProcessMouse(input);
        }
    }

    private void ProcessMouse(InputState input)
    {
        var left = Pointer(-1, PointerButton.Left, input.MousePosition, out var isNew);
        // Must come before Position is overwritten, since the delta is measured from the position
        // stored last time.
        left.Delta = isNew ? Vector2.Zero : input.MousePosition - left.Position;
        left.Position = input.MousePosition;
        left.ScrollDelta = input.MouseScrollDelta;
        left.PointerCurrentRaycast = RaycastFirst(left);
        // Hover follows the left pointer only; the other buttons never send enter or exit.
        HandleEnterAndExit(left, left.PointerCurrentRaycast.SceneObject);

        for (var button = 0; button < InputState.MouseButtonCount; button++)
        {
            // The cast needs PointerButton values to match the button indices. Each button has its
            // own data, so presses and drags with different buttons do not mix.
            var data = button == 0 ? left : Pointer(InputState.PointerIdOfMouseButton(button), (PointerButton)button, input.MousePosition, out _);
            if (button != 0)
            {
                // One raycast serves all the buttons, as they share a single cursor.
                data.Delta = left.Delta;
                data.Position = left.Position;
                data.PointerCurrentRaycast = left.PointerCurrentRaycast;
            }

            ProcessPress(data, input.GetMouseButtonDown(button), input.GetMouseButtonUp(button));
            ProcessDrag(data);
        }

        if (left.ScrollDelta != Vector2.Zero)
        {
            ExecuteEvents.ExecuteHierarchy(left.PointerCurrentRaycast.SceneObject, left, ExecuteEvents.ScrollHandler);
        }
    }

    private void ProcessTouches(InputState input)
    {
        foreach (var touch in input.Touches)
        {
            var data = Pointer(touch.FingerId, PointerButton.Left, touch.Position, out _);
            var pressed = touch.Phase == TouchPhase.Began;
            var released = touch.Phase == TouchPhase.Ended;
            data.Delta = pressed ? Vector2.Zero : touch.Position - data.Position;
            data.Position = touch.Position;
            data.PointerCurrentRaycast = RaycastFirst(data);
            // A lifting finger enters nothing new; its exits are sent after the release has been
            // handled.
            if (!released)
            {
                HandleEnterAndExit(data, data.PointerCurrentRaycast.SceneObject);
            }

            ProcessPress(data, pressed, released);
            if (released)
            {
                // Runs after the release, so up, click and drop handlers are called while the
                // object still counts as hovered. Removing the entry lets a reused finger id start
                // fresh.
                HandleEnterAndExit(data, null);
                pointers.Remove(touch.FingerId);
            }
            else
            {
                ProcessDrag(data);
            }
        }
    }

    private PointerEventData Pointer(int id, PointerButton button, Vector2 position, out bool isNew)
    {
        isNew = !pointers.TryGetValue(id, out var data);
        if (data is null)
        {
            data = new PointerEventData(this) { PointerId = id, Button = button, Position = position };
            pointers[id] = data;
        }

        // The data object is reused, so a used mark left from earlier events has to be cleared.
        data.Reset();
        return data;
    }

    private RaycastResult RaycastFirst(PointerEventData data)
    {
        RaycastAll(data, hits);
        // Takes the front hit after sorting; with no hits, the default result stands for nothing
        // under the pointer.
        var first = hits.Count > 0 ? hits[0] : default;
        hits.Clear();
        return first;
    }

    /// <summary>
    /// Press and release are separate steps, not alternatives: when both arrive in one call, down,
    /// up and click are all sent in that order.
    /// </summary>
    private void ProcessPress(PointerEventData data, bool pressed, bool released)
    {
        var current = data.PointerCurrentRaycast.SceneObject;
        if (pressed)
        {
            data.EligibleForClick = true;
            data.Delta = Vector2.Zero;
            data.Dragging = false;
            // Set again on each press, before the potential-drag handler runs, so that handler can
            // switch the threshold off for this press.
            data.UseDragThreshold = true;
            data.PressPosition = data.Position;
            data.PointerPressRaycast = data.PointerCurrentRaycast;
            // Comes before the down handlers, so a selection made by one of them is not undone
            // here.
            DeselectIfSelectionChanged(current, data);

            // The object that takes the press is the one that handles down, or else the one that handles clicks.
            data.PointerPress = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.PointerDownHandler)
                ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            data.RawPointerPress = current;
            // May differ from the press taker: for a button inside a draggable list, the button
            // takes the press and the list the drag.
            data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
            if (data.PointerDrag is not null)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
            }
        }

        if (!released)
        {
            return;
        }

        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        // A click needs the nearest click handler under the release point to be the very object
        // that took the press. Pressing one button and releasing over another sends up to the
        // first and a click to neither.
        if (data.PointerPress is not null && ReferenceEquals(data.PointerPress, clickHandler) && data.EligibleForClick)
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerClickHandler);
        }
        else if (data.PointerDrag is not null && data.Dragging)
        {
            // Drop goes to what lies under the release point and precedes the end of the drag, so
            // Dragging and PointerDrag are still set for its handlers.
            ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.DropHandler);
        }

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;
        if (data.PointerDrag is not null && data.Dragging)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        }

        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.IsPointerMoving)
        {
            return;
        }

        if (!data.Dragging && PassedThreshold(data))
        {
            // Dragging is still false while the begin handler runs, and the first drag event
            // follows in the same call.
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
            data.Dragging = true;

            // A press that became a drag is no longer a click, whoever took the press.
            data.EligibleForClick = false;
            // When another object takes over the drag, the press taker gets its up now and is
            // forgotten, so the release does not send a second one. If both are the same object,
            // up waits for the release.
            if (!ReferenceEquals(data.PointerPress, data.PointerDrag))
            {
                ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
                data.PointerPress = null;
                data.RawPointerPress = null;
            }
        }

        // Checked again because the handlers above receive this same data object.
        if (data.Dragging && data.PointerDrag is not null)
        {
            ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
        }
    }

    /// <summary>
    /// Compares squared lengths, which avoids a square root. With a threshold of 10, a move of (6,
    /// 8) gives 100 &gt;= 100 and starts a drag, while (6, 7) gives 85 and does not.
    /// </summary>
    private bool PassedThreshold(PointerEventData data) =>
        !data.UseDragThreshold || (data.PressPosition - data.Position).LengthSquared() >= (float)pixelDragThreshold * pixelDragThreshold;

    /// <summary>Sends exits to the objects the pointer left and enters to the ones it came over, below their common ancestor.</summary>
    private static void HandleEnterAndExit(PointerEventData data, SceneObject? target)
    {
        var hovered = data.HoveredList;
        // With no target, or no living previous object to walk up from, the hovered list is the
        // only record of who needs an exit.
        if (target is null || data.PointerEnter is null || !EngineObject.Alive(data.PointerEnter))
        {
            // Children leave before their parents.
            var leaving = hovered.ToArray();
            // Emptied before the handlers run, from a copy, so the loop does not depend on the
            // live list.
            hovered.Clear();
            for (var i = leaving.Length - 1; i >= 0; i--)
            {
                ExecuteEvents.Execute(leaving[i], data, ExecuteEvents.PointerExitHandler);
            }

            if (target is null)
            {
                data.PointerEnter = null;
                return;
            }
        }

        // The pointer is still on the same object, so nothing is sent.
        if (ReferenceEquals(data.PointerEnter, target) && hovered.Count > 0)
        {
            return;
        }

        // The common ancestor gets neither event. Moving from a child to its parent makes the
        // parent common: the child exits and the parent is not entered again.
        var common = CommonAncestor(data.PointerEnter, target);
        if (EngineObject.Alive(data.PointerEnter))
        {
            for (Transform? node = data.PointerEnter.Transform; node is not null && !ReferenceEquals(node, common); node = node.Parent)
            {
                ExecuteEvents.Execute(node.SceneObject, data, ExecuteEvents.PointerExitHandler);
                hovered.Remove(node.SceneObject);
            }
        }

        data.PointerEnter = target;
        // Inserting at a fixed index reverses the upward walk. With [A] hovered and C under B
        // under A, adding C gives [A, C], then B gives [A, B, C].
        var insertAt = hovered.Count;
        for (Transform? node = target.Transform; node is not null && !ReferenceEquals(node, common); node = node.Parent)
        {
            ExecuteEvents.Execute(node.SceneObject, data, ExecuteEvents.PointerEnterHandler);

            // Kept parents first, so leaving everything exits the deepest object first.
            hovered.Insert(insertAt, node.SceneObject);
        }
    }

    /// <summary>
    /// Returns the deepest shared transform, which can be that of either object itself, or null
    /// when the trees are separate or the first object is not alive.
    /// </summary>
    private static Transform? CommonAncestor(SceneObject? a, SceneObject b)
    {
        if (!EngineObject.Alive(a))
        {
            return null;
        }

        for (Transform? node = b.Transform; node is not null; node = node.Parent)
        {
            for (Transform? other = a.Transform; other is not null; other = other.Parent)
            {
                if (ReferenceEquals(node, other))
                {
                    return node;
                }
            }
        }

        return null;
    }

    private void DeselectIfSelectionChanged(SceneObject? current, BaseEventData data)
    {
        // Pressing empty space finds no selectable object and so clears the selection. Pressing
        // another selectable only clears the old one; selecting the new one is left to handlers.
        var selectable = ExecuteEvents.GetEventHandler<ISelectHandler>(current);
        if (!ReferenceEquals(selectable, CurrentSelectedObject))
        {
            SetSelectedObject(null, data);
        }
    }

    /// <summary>Ends every press and hover when the event system goes away, so no object stays pressed or entered.</summary>
    private void ReleasePointers()
    {
        // Iterates over a copy, since the handlers called here could change the dictionary.
        foreach (var data in pointers.Values.ToArray())
        {
            if (data.PointerDrag is not null && data.Dragging)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
            }

            // A null target sends exits to everything hovered, deepest object first.
            HandleEnterAndExit(data, null);
        }

        pointers.Clear();
    }
}
