using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Tweening;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>The scrolling grid a <see cref="FixGridRectBase"/> snaps.</summary>
public sealed class UIContent
{
    /// <summary>The axis the grid scrolls along.</summary>
    public enum DragDirection
    {
        Horizontal = 0,
        Vertical = 1,
    }

    public RectTransform? ScrollRectContent;
    public ScrollRect? m_ScorllRect;
    public float ItemSize;
    public float ItemSpaceLength;
    public float Margin;
    public DragDirection m_DragDirection = DragDirection.Vertical;
}

/// <summary>Snaps a scrolling grid to whole items when a drag ends, so no item is left cut in half.</summary>
public class FixGridRectBase : Behaviour, IEndDragHandler
{
    /// <summary>Seconds the content takes to settle on an item.</summary>
    public const float SnapSeconds = 0.2f;

    public UIContent? m_uiContent;
    public RectTransform? contentRectTf;
    public float halfItemLength;
    public bool m_bWidgetReady;

    private bool started;

    /// <summary>Sets the grid; it is prepared at once when the component has started.</summary>
    public void InitContent(UIContent uiContent)
    {
        m_uiContent = uiContent;
        if (started)
        {
            Prepare();
        }
    }

    /// <summary>Where the content settles for a position along the drag axis, or none at either end.</summary>
    public static float? SnapTarget(UIContent content, float position, float normalisedPosition)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (normalisedPosition <= 0 || normalisedPosition >= 1)
        {
            return null;
        }

        var pitch = content.ItemSize + content.ItemSpaceLength;
        var distance = MathF.Abs(position - content.Margin);
        var n = (int)(distance / pitch);
        if (distance > (n * pitch) + (content.ItemSize / 2))
        {
            n++;
        }

        return content.m_DragDirection == UIContent.DragDirection.Vertical ? n * pitch : -n * pitch;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!m_bWidgetReady || m_uiContent is not { m_ScorllRect: { } scroll } content || contentRectTf == null)
        {
            return;
        }

        scroll.StopMovement();
        var vertical = content.m_DragDirection == UIContent.DragDirection.Vertical;
        var position = vertical ? contentRectTf.AnchoredPosition.Y : contentRectTf.AnchoredPosition.X;
        var normalised = vertical ? scroll.VerticalNormalizedPosition : scroll.HorizontalNormalizedPosition;
        if (SnapTarget(content, position, normalised) is not { } target)
        {
            return;
        }

        var at = contentRectTf.AnchoredPosition;
        contentRectTf.TweenAnchorPos(vertical ? new Vector2(at.X, target) : new Vector2(target, at.Y), SnapSeconds);
    }

    protected override void OnStart()
    {
        started = true;
        if (m_uiContent != null)
        {
            Prepare();
        }
    }

    private void Prepare()
    {
        if (m_uiContent!.ItemSize <= 0)
        {
            EngineLog.LogError("请设置Item的宽度");
            return;
        }

        contentRectTf = m_uiContent.ScrollRectContent;
        halfItemLength = m_uiContent.ItemSize / 2;
        m_bWidgetReady = contentRectTf != null;
    }
}
