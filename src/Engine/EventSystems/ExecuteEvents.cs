using PetHost.Engine.Core;

namespace PetHost.Engine.EventSystems;

/// <summary>
/// Delivery of events to the handler components of objects: to one object's own handlers, or up the
/// hierarchy to the first object that handles the event. Only enabled components on active objects handle
/// events; a handler that throws is logged and the others still run.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>Calls one handler with the event.</summary>
    public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

    /// <summary>Calls <see cref="IPointerEnterHandler.OnPointerEnter"/>.</summary>
    public static EventFunction<IPointerEnterHandler> PointerEnterHandler { get; } = static (h, d) => h.OnPointerEnter(Pointer(d));

    /// <summary>Calls <see cref="IPointerExitHandler.OnPointerExit"/>.</summary>
    public static EventFunction<IPointerExitHandler> PointerExitHandler { get; } = static (h, d) => h.OnPointerExit(Pointer(d));

    /// <summary>Calls <see cref="IPointerDownHandler.OnPointerDown"/>.</summary>
    public static EventFunction<IPointerDownHandler> PointerDownHandler { get; } = static (h, d) => h.OnPointerDown(Pointer(d));

    /// <summary>Calls <see cref="IPointerUpHandler.OnPointerUp"/>.</summary>
    public static EventFunction<IPointerUpHandler> PointerUpHandler { get; } = static (h, d) => h.OnPointerUp(Pointer(d));

    /// <summary>Calls <see cref="IPointerClickHandler.OnPointerClick"/>.</summary>
    public static EventFunction<IPointerClickHandler> PointerClickHandler { get; } = static (h, d) => h.OnPointerClick(Pointer(d));

    /// <summary>Calls <see cref="IInitializePotentialDragHandler.OnInitializePotentialDrag"/>.</summary>
    public static EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler { get; } = static (h, d) => h.OnInitializePotentialDrag(Pointer(d));

    /// <summary>Calls <see cref="IBeginDragHandler.OnBeginDrag"/>.</summary>
    public static EventFunction<IBeginDragHandler> BeginDragHandler { get; } = static (h, d) => h.OnBeginDrag(Pointer(d));

    /// <summary>Calls <see cref="IDragHandler.OnDrag"/>.</summary>
    public static EventFunction<IDragHandler> DragHandler { get; } = static (h, d) => h.OnDrag(Pointer(d));

    /// <summary>Calls <see cref="IEndDragHandler.OnEndDrag"/>.</summary>
    public static EventFunction<IEndDragHandler> EndDragHandler { get; } = static (h, d) => h.OnEndDrag(Pointer(d));

    /// <summary>Calls <see cref="IDropHandler.OnDrop"/>.</summary>
    public static EventFunction<IDropHandler> DropHandler { get; } = static (h, d) => h.OnDrop(Pointer(d));

    /// <summary>Calls <see cref="IScrollHandler.OnScroll"/>.</summary>
    public static EventFunction<IScrollHandler> ScrollHandler { get; } = static (h, d) => h.OnScroll(Pointer(d));

    /// <summary>Calls <see cref="IUpdateSelectedHandler.OnUpdateSelected"/>.</summary>
    public static EventFunction<IUpdateSelectedHandler> UpdateSelectedHandler { get; } = static (h, d) => h.OnUpdateSelected(d);

    /// <summary>Calls <see cref="ISelectHandler.OnSelect"/>.</summary>
    public static EventFunction<ISelectHandler> SelectHandler { get; } = static (h, d) => h.OnSelect(d);

    /// <summary>Calls <see cref="IDeselectHandler.OnDeselect"/>.</summary>
    public static EventFunction<IDeselectHandler> DeselectHandler { get; } = static (h, d) => h.OnDeselect(d);

    /// <summary>Calls <see cref="IMoveHandler.OnMove"/>.</summary>
    public static EventFunction<IMoveHandler> MoveHandler { get; } = static (h, d) => h.OnMove(Axis(d));

    /// <summary>Calls <see cref="ISubmitHandler.OnSubmit"/>.</summary>
    public static EventFunction<ISubmitHandler> SubmitHandler { get; } = static (h, d) => h.OnSubmit(d);

    /// <summary>Calls <see cref="ICancelHandler.OnCancel"/>.</summary>
    public static EventFunction<ICancelHandler> CancelHandler { get; } = static (h, d) => h.OnCancel(d);

    /// <summary>
    /// Delivers the event to the target's own handlers of kind T, in component order; the target's parents
    /// are not asked. Returns whether any handler was called.
    /// </summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData eventData, EventFunction<T> functor)
        where T : class, IEventSystemHandler
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(functor);
        if (!CanHandle<T>(target))
        {
            return false;
        }

        // A handler may add or remove components; call the ones present now.
        var handlers = target!.Components.OfType<T>().Where(IsLive).ToArray();
        foreach (var handler in handlers)
        {
            try
            {
                functor(handler, eventData);
            }
            catch (Exception exception)
            {
                EngineLog.LogException(exception);
            }
        }

        return handlers.Length > 0;
    }

    /// <summary>
    /// Delivers the event to the first object from root upwards that has a handler of kind T, and only to
    /// that one. Returns that object, or none when nothing handled it.
    /// </summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? root, BaseEventData eventData, EventFunction<T> functor)
        where T : class, IEventSystemHandler
    {
        var handler = GetEventHandler<T>(root);
        return handler is not null && Execute(handler, eventData, functor) ? handler : null;
    }

    /// <summary>The first object from root upwards that would handle an event of kind T, or none.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? root)
        where T : class, IEventSystemHandler
    {
        for (var node = EngineObject.Alive(root) ? root.Transform : null; node is not null; node = node.Parent)
        {
            if (CanHandle<T>(node.SceneObject))
            {
                return node.SceneObject;
            }
        }

        return null;
    }

    /// <summary>Whether the object itself (not its parents) has a live handler of kind T.</summary>
    public static bool CanHandle<T>(SceneObject? target)
        where T : class, IEventSystemHandler
    {
        if (!EngineObject.Alive(target) || !target.ActiveInHierarchy)
        {
            return false;
        }

        foreach (var component in target.Components)
        {
            if (component is T && IsLive(component))
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsLive(object component) => component is Behaviour behaviour ? behaviour.IsActiveAndEnabled : component is Component { IsAlive: true };

    private static PointerEventData Pointer(BaseEventData data) => data as PointerEventData
        ?? throw new ArgumentException($"A pointer event needs {nameof(PointerEventData)}, not {data.GetType().Name}.", nameof(data));

    private static AxisEventData Axis(BaseEventData data) => data as AxisEventData
        ?? throw new ArgumentException($"A move event needs {nameof(AxisEventData)}, not {data.GetType().Name}.", nameof(data));
}
