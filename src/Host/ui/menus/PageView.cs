using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Engine.UI;

namespace LuaFramework;

/// <summary>
/// Makes a horizontal scroll view page: after a drag it snaps to the next or previous page (or, through
/// <see cref="OnEndDrags"/>, the nearest one) in 1 ÷ <see cref="smooting"/> seconds. Each child of the
/// content is one page. Forward swipes go no further than page index 2.
/// </summary>
public sealed class PageView : Behaviour, IBeginDragHandler, IEndDragHandler
{
    private const int LastSwipePage = 2;

    [Transient]
    public ScrollRect? rect;

    /// <summary>The normalised horizontal scroll position of each page, from 0 to 1.</summary>
    [Transient]
    public List<float> posList = [];

    [Transient]
    public int currentPageIndex;

    /// <summary>Called with the new page index whenever the page changes.</summary>
    public Action<int>? OnPageChanged;

    [Transient]
    public float targethorizontal;

    [Transient]
    public bool isDrag;

    [Transient]
    public bool stopMove = true;

    /// <summary>Snapping speed: a snap takes 1 ÷ smooting seconds.</summary>
    public float smooting = 4f;

    /// <summary>Kept for scripts; the snapping does not use it.</summary>
    public float sensitivity;

    [Transient]
    public float startTime;

    [Transient]
    public float startDragHorizontal;

    private bool positionsKnown;

    /// <summary>Jumps to a page at once; an index outside the pages only logs "页码不存在".</summary>
    public void pageTo(int index)
    {
        EnsurePositions();
        if (index < 0 || index >= posList.Count || rect is null)
        {
            EngineLog.LogWarning("页码不存在");
            return;
        }

        // A snap still running would pull the view back to its old page.
        stopMove = true;
        rect.HorizontalNormalizedPosition = posList[index];
        SetPageIndex(index);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        isDrag = true;
        startDragHorizontal = rect?.HorizontalNormalizedPosition ?? 0f;
    }

    /// <summary>After a drag: one page on when the view moved right, one page back when it moved left.</summary>
    public void OnEndDrag(PointerEventData eventData)
    {
        EnsurePositions();
        var moved = (rect?.HorizontalNormalizedPosition ?? 0f) - startDragHorizontal;
        // A drag that could not move the view (held against its end) keeps the page rather than going back one.
        var page = moved > 0f ? Math.Min(Math.Min(currentPageIndex + 1, LastSwipePage), posList.Count - 1)
            : moved < 0f ? Math.Max(currentPageIndex - 1, 0)
            : currentPageIndex;
        SnapTo(page);
    }

    /// <summary>An end of drag for scripts: snaps to the page nearest the current scroll position.</summary>
    public void OnEndDrags(PointerEventData? eventData)
    {
        EnsurePositions();
        var position = rect?.HorizontalNormalizedPosition ?? 0f;
        EngineLog.Log("posX :" + Math.Clamp(position, 0f, 1f) + " offset:" + MathF.Abs(position));
        var nearest = 0;
        for (var i = 1; i < posList.Count; i++)
        {
            if (MathF.Abs(posList[i] - position) < MathF.Abs(posList[nearest] - position))
            {
                nearest = i;
            }
        }

        SnapTo(nearest);
    }

    protected override void OnCreate() => rect = GetComponent<ScrollRect>();

    protected override void OnStart() => EnsurePositions();

    protected override void OnUpdate()
    {
        if (isDrag || stopMove || rect is null)
        {
            return;
        }

        startTime += Time.DeltaTime;
        var t = startTime * smooting;
        var current = rect.HorizontalNormalizedPosition;
        rect.HorizontalNormalizedPosition = current + ((targethorizontal - current) * Math.Clamp(t, 0f, 1f));
        if (t >= 1f)
        {
            stopMove = true;
        }
    }

    private void SnapTo(int page)
    {
        if (posList.Count == 0)
        {
            isDrag = false;
            return;
        }

        SetPageIndex(page);
        targethorizontal = posList[page];
        isDrag = false;
        startTime = 0f;
        stopMove = false;
        // The view's own coasting would fight the snap.
        rect?.StopMovement();
    }

    private void SetPageIndex(int index)
    {
        if (index != currentPageIndex)
        {
            currentPageIndex = index;
            OnPageChanged?.Invoke(index);
        }
    }

    /// <summary>The page positions, from the content's children once they are there (on the first frame).</summary>
    private void EnsurePositions()
    {
        if (positionsKnown || rect?.Content is not { } content)
        {
            return;
        }

        positionsKnown = true;
        posList.Clear();
        var pages = content.ChildCount;
        posList.Add(0f);
        if (pages <= 1)
        {
            // One page (or none) has only the one position.
            return;
        }

        var viewWidth = rect.ViewWidth;
        var hidden = content.Rect.Width - viewWidth;
        for (var i = 1; i <= pages - 2; i++)
        {
            posList.Add(hidden > 0f ? viewWidth * i / hidden : 0f);
        }

        posList.Add(1f);
    }
}
