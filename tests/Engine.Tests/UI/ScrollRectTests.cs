/*
 * Checks that a scroll view places, drags, wheels and coasts its content within bounds. MakeList
 * builds a view of 400 x 300 over larger content, and the tests then move it by normalized
 * position, gesture or wheel and read the content's anchored position. The content can travel 800
 * sideways and 600 vertically, and the expected limits come from those two numbers. Inertia starts
 * switched off so that positions after a gesture are exact; only the coasting test turns it on.
 */
using System.Numerics;
using PetHost.Engine.Core;
using PetHost.Engine.EventSystems;
using PetHost.Engine.Tests.EventSystems;
using PetHost.Engine.UI;

namespace PetHost.Engine.Tests.UI;

public class ScrollRectTests
{
    [Fact]
    public void Normalized_positions_place_the_content_against_the_view()
    {
        using var s = new PointerScene();
        var (scroll, content) = MakeList(s);

        // The vertical value is 1 at the top and 0 at the bottom, so a fresh list reads (0, 1).
        Assert.Equal(new Vector2(0f, 1f), scroll.NormalizedPosition);
        scroll.VerticalNormalizedPosition = 0f;
        // Content height less view height is 900 - 300 = 600. Sideways, half of 1200 - 400 is 400,
        // negative because the content moves left.
        Assert.Equal(600f, content.AnchoredPosition.Y, 3);
        scroll.HorizontalNormalizedPosition = 0.5f;
        Assert.Equal(-400f, content.AnchoredPosition.X, 3);
        Assert.Equal(new Vector2(0.5f, 0f), scroll.NormalizedPosition);
        Assert.Equal(400f, scroll.ViewWidth);
    }

    [Fact]
    public void Dragging_moves_the_content_from_where_the_drag_began_and_stays_clamped()
    {
        using var s = new PointerScene();
        var (scroll, content) = MakeList(s);
        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(changes.Add);

        // The first move starts the drag at y = 250, and movement counts from there: 300 - 250 =
        // 50, not the 100 since the press.
        s.Gesture((300, 200), (300, 250), (300, 300));
        Assert.Equal(new Vector2(0, 50), content.AnchoredPosition);
        Assert.NotEmpty(changes);

        s.Gesture((300, 200), (300, 220), (300, 2000));
        Assert.Equal(600f, content.AnchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        s.Gesture((300, 200), (280, 200), (-2000, 200));
        Assert.Equal(-800f, content.AnchoredPosition.X, 3);
    }

    [Fact]
    public void The_wheel_moves_the_content_within_its_bounds()
    {
        using var s = new PointerScene();
        var (scroll, content) = MakeList(s);

        // The content is already at the top, so a wheel turn upwards is clamped to nothing.
        s.Scene.Input.Next.Scroll = new Vector2(0, 1);
        s.Mouse(300, 200, held: false);
        Assert.Equal(Vector2.Zero, content.AnchoredPosition);

        // From the bottom at 600 there is room to move, and one wheel unit takes the content back
        // by 30.
        scroll.VerticalNormalizedPosition = 0f;
        s.Scene.Input.Next.Scroll = new Vector2(0, 1);
        s.Mouse(300, 200, held: false);
        Assert.Equal(570f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Drag_events_forwarded_by_another_component_scroll_the_view()
    {
        using var s = new PointerScene();
        var (scroll, content) = MakeList(s);
        // The content hangs from y = 400 down to -500, so an offset of 800 puts this item at 300
        // to 400, beneath the press at 350.
        var item = s.Box("item", 0, 800, 400, 100, content);
        item.AddComponent<Forwarder>().Target = scroll;

        s.Gesture((300, 350), (300, 380), (300, 430));

        Assert.Equal(new Vector2(0, 50), content.AnchoredPosition);
        // One begin, two drags and one end; the initialize call is passed on without being
        // counted.
        Assert.Equal(4, item.GetComponent<Forwarder>()!.Forwarded);
    }

    [Fact]
    public void Content_coasts_after_a_fling_until_stopped()
    {
        using var s = new PointerScene();
        var (scroll, content) = MakeList(s);
        scroll.Inertia = true;
        // Starting halfway leaves room to coast before the clamp at either end could stop the
        // content.
        scroll.VerticalNormalizedPosition = 0.5f;

        s.Mouse(300, 200, held: true);
        s.Mouse(300, 220, held: true);
        s.Mouse(300, 240, held: true);
        s.Mouse(300, 260, held: true);
        s.Mouse(300, 260, held: false);
        // Taken right after the release, so any further movement comes from inertia and not from
        // the pointer.
        var released = content.AnchoredPosition.Y;
        s.Scene.World.Step(3);
        var coasted = content.AnchoredPosition.Y;
        Assert.True(coasted > released, $"the content stopped at once ({released} -> {coasted})");

        scroll.StopMovement();
        s.Scene.World.Step(3);
        Assert.Equal(coasted, content.AnchoredPosition.Y);
    }

    /// <summary>A 400 x 300 view at (100, 100) over a 1200 x 900 content hung from its top-left corner, no inertia.</summary>
    private static (ScrollRect Scroll, RectTransform Content) MakeList(PointerScene s)
    {
        var view = s.Box("view", 100, 100, 400, 300);
        var scroll = view.AddComponent<ScrollRect>();
        var content = new SceneObject("content", typeof(RectTransform)).RectTransform!;
        content.SetParent(view.Transform, false);
        // Anchors and pivot share the view's top-left corner, so the anchored position is zero at
        // rest and a positive Y moves the content up.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(1200, 900);
        scroll.Content = content;
        scroll.Inertia = false;
        s.Scene.World.Step();
        return (scroll, content);
    }

    /// <summary>An item that takes drags itself and hands them on, as list items inside a scroll view do.</summary>
    private sealed class Forwarder : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Has to be assigned before the first drag event, since the handlers use it without a null
        /// check.
        /// </summary>
        [Transient]
        public ScrollRect? Target;

        public int Forwarded { get; private set; }

        public void OnInitializePotentialDrag(PointerEventData eventData) => Target!.OnInitializePotentialDrag(eventData);

        public void OnBeginDrag(PointerEventData eventData)
        {
            Forwarded++;
            Target!.OnBeginDrag(eventData);
        }

        public void OnDrag(PointerEventData eventData)
        {
            Forwarded++;
            Target!.OnDrag(eventData);
        }

        public void OnEndDrag(PointerEventData eventData)
        {
            Forwarded++;
            Target!.OnEndDrag(eventData);
        }
    }
}
