using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>The step of a drag reported to scripts.</summary>
public enum DragState
{
    Start = 0,
    DragMoving = 1,
    End = 2,
}

/// <summary>
/// Carried by a draggable element inside a scroll view: reports the drags of the left mouse button and of
/// the first finger through <see cref="OnEventDrag"/> and still hands them to the scroll view, so the list
/// keeps scrolling while the element is dragged.
/// </summary>
public sealed class OnDragEvent : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The scroll view drags are forwarded to; found among the parents when left empty.</summary>
    public ScrollRect? scrollView;

    /// <summary>Called with each drag step and the pointer's event data.</summary>
    public Action<DragState, PointerEventData>? OnEventDrag;

    // Older templates name the scroll view here; it moves into scrollView when that is empty.
    [PersistentField]
    private ScrollRect? draggablePanel;

    private Transform? mTrans;
    private ScrollRect? mScroll;
    private bool mAutoFind;
    private bool mStarted;

    /// <summary>Sets the older template setting (templates and tests).</summary>
    internal ScrollRect? DraggablePanel
    {
        get => draggablePanel;
        set => draggablePanel = value;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (Alive(scrollView))
        {
            scrollView.OnInitializePotentialDrag(eventData);
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsTracked(eventData))
        {
            return;
        }

        if (Alive(scrollView))
        {
            scrollView.OnBeginDrag(eventData);
        }

        Report(DragState.Start, eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsTracked(eventData))
        {
            return;
        }

        // Off every UI element the list stays where it is; the element itself still follows the finger.
        if (Alive(scrollView) && Util.IsOverUI(eventData.Position))
        {
            scrollView.OnDrag(eventData);
        }

        Report(DragState.DragMoving, eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!IsTracked(eventData))
        {
            return;
        }

        if (Alive(scrollView))
        {
            scrollView.OnEndDrag(eventData);
        }

        Report(DragState.End, eventData);
    }

    protected override void OnEnable()
    {
        mTrans = Transform;
        if (!Alive(scrollView) && Alive(draggablePanel))
        {
            scrollView = draggablePanel;
            draggablePanel = null;
        }

        if (mStarted && (mAutoFind || !Alive(mScroll)))
        {
            FindScrollView();
        }
    }

    protected override void OnStart()
    {
        mStarted = true;
        FindScrollView();
    }

    // The left mouse button (-1) and the first finger (0) drag; other buttons and fingers are ignored.
    private static bool IsTracked(PointerEventData eventData) => eventData.PointerId is -1 or 0;

    private void FindScrollView()
    {
        var nearest = (mTrans ?? Transform).SceneObject.GetComponentInParent<ScrollRect>();
        if (!Alive(scrollView))
        {
            scrollView = nearest;
            mAutoFind = true;
        }
        else if (ReferenceEquals(scrollView, nearest))
        {
            mAutoFind = true;
        }

        mScroll = scrollView;
    }

    private void Report(DragState state, PointerEventData eventData) => OnEventDrag?.Invoke(state, eventData);
}
