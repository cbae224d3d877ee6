using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;

namespace FrameWorkUI;

/// <summary>
/// A press-and-hold control: on press it runs the press-down list and the long-press list at once, then the
/// long-press list again on the first frame after each <see cref="interval"/> while the press is held;
/// release runs the press-up list. Leaving the control, a click or re-enabling stops the repetition.
/// </summary>
public sealed class OnLongButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler, IPointerClickHandler, IBeginDragHandler
{
    /// <summary>Seconds between repeated long-press calls while held.</summary>
    public float interval = 0.05f;

    [PersistentField]
    private UIEvent m_OnLongpress = new();
    [PersistentField]
    private UIEvent m_OnPressUp = new();
    [PersistentField]
    private UIEvent m_OnPressDown = new();

    private bool isDragging;
    private bool isPointDown;
    private float lastInvokeTime;

    /// <summary>Runs at press time and then repeatedly while held.</summary>
    public UIEvent onLongPressEvent => m_OnLongpress;

    /// <summary>Runs when the pointer goes down.</summary>
    public UIEvent onPressDown => m_OnPressDown;

    /// <summary>Runs when the pointer goes up.</summary>
    public UIEvent onPressUp => m_OnPressUp;

    /// <summary>Whether the last press turned into a drag.</summary>
    public bool IsDragging => isDragging;

    public void OnPointerDown(PointerEventData eventData)
    {
        isDragging = false;
        m_OnPressDown.Invoke();
        m_OnLongpress.Invoke();
        isPointDown = true;
        lastInvokeTime = (float)Time.TimeSinceStart;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        isPointDown = false;
        isDragging = eventData.Dragging;
        m_OnPressUp.Invoke();
    }

    public void OnPointerExit(PointerEventData eventData) => isPointDown = false;

    public void OnPointerClick(PointerEventData eventData) => isPointDown = false;

    public void OnBeginDrag(PointerEventData eventData) => isDragging = true;

    protected override void OnEnable() => isPointDown = false;

    protected override void OnUpdate()
    {
        var now = (float)Time.TimeSinceStart;
        if (isPointDown && now - lastInvokeTime > interval)
        {
            m_OnLongpress.Invoke();
            lastInvokeTime = now;
        }
    }
}
