/*
 * Checks a ScrollView by calling its scroll and drag handlers directly, without going through
 * pointer input. A 300 by 400 viewport holds one taller and one shorter block, and the test swaps
 * them as content. Every position is compared through GetRect, where YMax is the top edge.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests;

public class ScrollViewTests
{
    private static UIElement Block(GameObject parent, string name, float height)
    {
        var e = new GameObject(name, parent.Transform).AddComponent<UIElement>();
        e.Place(Anchor.Center, new Vector2(300, height));
        return e;
    }

    [Fact]
    public void Wheel_and_drag_scroll_the_content_inside_its_range_and_a_new_content_starts_at_the_top()
    {
        using var app = TestApp.Create();
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var viewport = new GameObject("viewport", canvas.Transform);
        viewport.AddComponent<UIElement>().Place(Anchor.Center, new Vector2(300, 400));
        var view = viewport.AddComponent<ScrollView>();
        var tall = Block(viewport, "tall", 1000);
        var low = Block(viewport, "short", 250);
        // One frame runs before any rectangle is read or content is assigned.
        app.Step();

        view.Content = tall;
        Assert.True(viewport.GetComponent<UIElement>()!.ClipChildren);
        Assert.Equal(viewport.GetComponent<UIElement>()!.GetRect().YMax, tall.GetRect().YMax, 3);
        Assert.Equal(1000f, tall.GetRect().Height, 3);
        // The range is content height minus viewport height: 1000 - 400 = 600.
        Assert.Equal(600f, view.MaxOffset, 3);

        view.OnScroll(new PointerEventData { ScrollDelta = -2 });
        Assert.Equal(2 * view.WheelStep, view.ScrollOffset, 3);
        // Dragging up by 1000 overshoots the range, so the offset stops at 600 and the bottom
        // edges meet.
        view.OnDrag(new PointerEventData { Delta = new Vector2(0, 1000) });
        Assert.Equal(600f, view.ScrollOffset, 3);
        Assert.Equal(viewport.GetComponent<UIElement>()!.GetRect().YMin, tall.GetRect().YMin, 3);
        view.OnScroll(new PointerEventData { ScrollDelta = 50 });
        Assert.Equal(0f, view.ScrollOffset);

        view.ScrollOffset = 300;
        view.Content = low;
        Assert.Equal(0f, view.ScrollOffset);
        Assert.Equal(0f, view.MaxOffset);
        // The 250 high block fits into 400, so its range is zero and the wheel cannot move it.
        view.OnScroll(new PointerEventData { ScrollDelta = -3 });
        Assert.Equal(0f, view.ScrollOffset);
        Assert.Equal(viewport.GetComponent<UIElement>()!.GetRect().YMax, low.GetRect().YMax, 3);
    }
}
