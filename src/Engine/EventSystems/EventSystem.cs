using PetHost.Engine.Core;
using PetHost.Engine.Input;

namespace PetHost.Engine.EventSystems;

/// <summary>
/// Turns the world's pointer, touch and key input into events for UI objects, each frame in the input phase:
/// it raycasts every pointer through the enabled raycasters (hits front to back) and sends enter, exit, down,
/// up, click, drag, drop and scroll events, and keeps the selected object (select, deselect, update-selected,
/// move, submit and cancel). The last one enabled in a world is its current event system; when it is
/// disabled, the one enabled before it takes over.
/// </summary>
/// <remarks>
/// Mouse buttons are pointers -1 (left), -2 (right) and -3 (middle); touches are pointers by finger id from
/// 0. While any finger is down the touches are processed and the mouse is not, since the first touch also
/// drives mouse button 0. A click goes to the object that took the press only when the release lands on it
/// and the press did not become a drag. A drag begins once the pointer moves <see cref="PixelDragThreshold"/>
/// pixels from where it went down.
/// </remarks>
public sealed partial class EventSystem : Behaviour
{
    [PersistentField]
    private int pixelDragThreshold = 10;

    [PersistentField]
    private SceneObject? firstSelected;

    private EventRegistry? system;
    private IDisposable? registration;
    private SceneObject? selected;
    private bool selecting;
    private readonly ScratchLists<BaseRaycaster> raycasterLists = new();
    private Comparison<RaycastResult>? byDrawingOrder;
    private IReadOnlyList<BaseRaycaster>? sortModules;

    /// <summary>The current event system of the current world, or none.</summary>
    public static EventSystem? Current => World.Current is { } world ? EventRegistry.For(world).Current : null;

    /// <summary>How far, in screen pixels, a press must move before it becomes a drag.</summary>
    public int PixelDragThreshold
    {
        get => pixelDragThreshold;
        set => pixelDragThreshold = Math.Max(0, value);
    }

    /// <summary>The object selected when the event system starts.</summary>
    public SceneObject? FirstSelectedObject
    {
        get => firstSelected;
        set => firstSelected = value;
    }

    /// <summary>The selected object (the one keys go to), or none.</summary>
    public SceneObject? CurrentSelectedObject => EngineObject.Alive(selected) ? selected : null;

    /// <summary>Whether a selection change is being delivered right now.</summary>
    public bool AlreadySelecting => selecting;

    /// <summary>Whether this is its world's current event system.</summary>
    public bool IsCurrent => system is not null && ReferenceEquals(system.Current, this);

    /// <summary>
    /// Selects an object: the old one is sent a deselect, the new one a select. Selecting again inside a
    /// select or deselect handler is refused with an error in the log.
    /// </summary>
    public void SetSelectedObject(SceneObject? obj, BaseEventData? eventData = null)
    {
        if (selecting)
        {
            EngineLog.LogError($"Cannot select {obj?.Name ?? "nothing"} while a selection change is being delivered.");
            return;
        }

        var old = CurrentSelectedObject;
        if (ReferenceEquals(old, obj))
        {
            return;
        }

        selecting = true;
        try
        {
            eventData ??= new BaseEventData(this);
            ExecuteEvents.Execute(old, eventData, ExecuteEvents.DeselectHandler);
            selected = obj;
            ExecuteEvents.Execute(obj, eventData, ExecuteEvents.SelectHandler);
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>
    /// Every hit at the event's position from every enabled raycaster, front to back: higher canvas sorting
    /// order first, then the later-drawn graphic first. Results are appended to a cleared list; there are none
    /// where an immediate-mode overlay takes the pointer.
    /// </summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var events = EventRegistry.For(SceneObject.World);
        if (events.IsPointerTaken(eventData.Position))
        {
            // A debug overlay drawn there takes the pointer; what lies under it must not react.
            return;
        }

        events.PrepareRaycast();
        // A rented copy: a raycaster may add or remove raycasters, or raycast again, while this one runs.
        var raycasters = raycasterLists.Rent();
        try
        {
            raycasters.AddRange(events.Raycasters);
            foreach (var raycaster in raycasters)
            {
                if (raycaster.IsActiveAndEnabled)
                {
                    raycaster.Raycast(eventData, results);
                }
            }
        }
        finally
        {
            raycasterLists.Return(raycasters);
        }

        // List.Sort is not stable: the raycaster order and the depth break ties explicitly. The comparison is
        // made once, so a steady frame's raycast allocates nothing.
        sortModules = events.Raycasters;
        results.Sort(byDrawingOrder ??= CompareByDrawingOrder);
        sortModules = null;

        for (var i = 0; i < results.Count; i++)
        {
            results[i] = results[i] with { Index = i };
        }
    }

    /// <summary>Whether a pointer (the left mouse button by default) is over an object that a raycaster hits.</summary>
    public bool IsPointerOverObject(int pointerId = -1) =>
        pointers.TryGetValue(pointerId, out var data) && data.PointerEnter is not null;

    /// <summary>Runs one frame of event processing; the frame loop calls it in the input phase.</summary>
    public void Process()
    {
        if (!IsCurrent || !IsActiveAndEnabled)
        {
            return;
        }

        if (system!.Input is { } input)
        {
            ProcessPointers(input);
            ProcessKeys(input);
        }
        else if (CurrentSelectedObject is { } current)
        {
            ExecuteEvents.Execute(current, new BaseEventData(this), ExecuteEvents.UpdateSelectedHandler);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnEnable()
    {
        system = EventRegistry.For(SceneObject.World);
        system.AddEventSystem(this);
        registration = SceneObject.World.AddSystem(FramePhase.Input, Process);
    }

    /// <inheritdoc/>
    protected internal override void OnStart()
    {
        if (firstSelected is not null && CurrentSelectedObject is null)
        {
            SetSelectedObject(firstSelected);
        }
    }

    /// <inheritdoc/>
    protected internal override void OnDisable()
    {
        registration?.Dispose();
        registration = null;
        ReleasePointers();
        system?.RemoveEventSystem(this);
    }

    private int CompareByDrawingOrder(RaycastResult a, RaycastResult b)
    {
        var byOrder = b.SortingOrder.CompareTo(a.SortingOrder);
        if (byOrder != 0)
        {
            return byOrder;
        }

        var modules = sortModules!;
        var byModule = IndexOf(modules, b.Module).CompareTo(IndexOf(modules, a.Module));
        return byModule != 0 ? byModule : b.Depth.CompareTo(a.Depth);
    }

    private static int IndexOf(IReadOnlyList<BaseRaycaster> modules, BaseRaycaster? module)
    {
        for (var i = 0; i < modules.Count; i++)
        {
            if (ReferenceEquals(modules[i], module))
            {
                return i;
            }
        }

        return -1;
    }

    private void ProcessKeys(InputState input)
    {
        if (CurrentSelectedObject is not { } current)
        {
            return;
        }

        var data = new BaseEventData(this);
        ExecuteEvents.Execute(current, data, ExecuteEvents.UpdateSelectedHandler);
        var move = MoveOf(input);
        if (move != MoveDirection.None && CurrentSelectedObject is { } target)
        {
            var axis = new AxisEventData(this)
            {
                MoveDir = move,
                MoveVector = move switch
                {
                    MoveDirection.Left => -System.Numerics.Vector2.UnitX,
                    MoveDirection.Right => System.Numerics.Vector2.UnitX,
                    MoveDirection.Up => System.Numerics.Vector2.UnitY,
                    _ => -System.Numerics.Vector2.UnitY,
                },
            };
            ExecuteEvents.Execute(target, axis, ExecuteEvents.MoveHandler);
        }

        if (input.GetKeyDown(KeyCode.Return) && CurrentSelectedObject is { } submitted)
        {
            ExecuteEvents.Execute(submitted, new BaseEventData(this), ExecuteEvents.SubmitHandler);
        }

        if (input.GetKeyDown(KeyCode.Escape) && CurrentSelectedObject is { } cancelled)
        {
            ExecuteEvents.Execute(cancelled, new BaseEventData(this), ExecuteEvents.CancelHandler);
        }
    }

    private static MoveDirection MoveOf(InputState input) =>
        input.GetKeyDown(KeyCode.LeftArrow) ? MoveDirection.Left
        : input.GetKeyDown(KeyCode.RightArrow) ? MoveDirection.Right
        : input.GetKeyDown(KeyCode.UpArrow) ? MoveDirection.Up
        : input.GetKeyDown(KeyCode.DownArrow) ? MoveDirection.Down
        : MoveDirection.None;
}
