/*
 * Checks where widgets end up under anchors and layouts, and how a PageStack moves between pages.
 * The layout tests build a canvas, place children with known sizes, call Layout directly and
 * compare rectangles, with y counted upwards from the bottom of a 1920 x 1080 canvas. The page
 * test records Entered and Left events in a log while it pushes pages and goes back, first through
 * method calls and then through the cancel input.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests;

public class LayoutAndPageTests
{
    [Theory]
    [InlineData(Anchor.BottomLeft, 0f, 0f)]
    [InlineData(Anchor.Top, 0.5f, 1f)]
    [InlineData(Anchor.Right, 1f, 0.5f)]
    [InlineData(Anchor.TopRight, 1f, 1f)]
    public void Named_anchors_pin_a_widget_at_their_point_of_the_parent(Anchor anchor, float x, float y)
    {
        using var app = TestApp.Create();
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var child = new GameObject("child", canvas.Transform).AddComponent<UIElement>();
        child.Place(anchor, new Vector2(100, 50), new Vector2(10, -10));

        var rect = child.GetRect();
        var point = new Vector2(1920 * x, 1080 * y) + new Vector2(10, -10);
        // The same fractions pick the point on the parent and the point on the widget that is
        // pinned to it. For Top the point is (970, 1070), so the 100 x 50 widget starts at (970 -
        // 50, 1070 - 50) = (920, 1020).
        Assert.Equal(point.X - (100 * x), rect.X, 3);
        Assert.Equal(point.Y - (50 * y), rect.Y, 3);
    }

    [Fact]
    public void A_row_spaces_its_children_inside_the_padding_skips_hidden_ones_and_shares_space_with_flexible_ones()
    {
        using var app = TestApp.Create();
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var rowObject = new GameObject("row", canvas.Transform);
        rowObject.AddComponent<UIElement>().Place(Anchor.BottomLeft, new Vector2(1000, 200));
        var row = rowObject.AddComponent<RowLayout>();
        // The order is left, vertical, right, vertical: the first child starts at 20, and the
        // flexible one ends 30 before the right edge.
        row.Padding = new Insets(20, 10, 30, 10);
        row.Spacing = 10;
        row.ChildAlignment = Anchor.Left;
        var a = Child(rowObject, "a", new Vector2(100, 50));
        var hidden = Child(rowObject, "hidden", new Vector2(300, 50));
        hidden.GameObject.SetActive(false);
        var b = Child(rowObject, "b", new Vector2(200, 80));
        var flexible = Child(rowObject, "flex", new Vector2(0, 40));
        flexible.GameObject.AddComponent<LayoutElement>().Flexible = true;

        row.Layout();

        // Left alignment centres children vertically: (200 - 50) / 2 = 75.
        Assert.Equal(new Rect(20, 75, 100, 50), a.GetRect());
        // The hidden child takes neither width nor spacing, so b follows a directly: 20 + 100 + 10
        // = 130.
        Assert.Equal(new Rect(130, 60, 200, 80), b.GetRect());
        // The flexible child starts at 130 + 200 + 10 = 340 and takes the remaining 630; its own
        // width of 0 is ignored, its height of 40 kept.
        Assert.Equal(new Rect(340, 80, 1000 - 30 - 340, 40), flexible.GetRect());
    }

    [Fact]
    public void A_column_fits_its_content_and_a_grid_centres_a_short_last_row_block()
    {
        using var app = TestApp.Create();
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var columnObject = new GameObject("column", canvas.Transform);
        columnObject.AddComponent<UIElement>().Place(Anchor.TopLeft, new Vector2(10, 10));
        var column = columnObject.AddComponent<ColumnLayout>();
        column.FitContent = true;
        column.Spacing = 5;
        column.Padding = Insets.All(10);
        var top = Child(columnObject, "top", new Vector2(300, 40));
        var below = Child(columnObject, "below", new Vector2(100, 60));

        column.Layout();

        // FitContent replaces the 10 x 10 starting size. The width is the widest child plus
        // padding, 300 + 20; the height is 40 + 5 + 60 + 20 = 125.
        Assert.Equal(new Vector2(320, 125), columnObject.GetComponent<UIElement>()!.GetRect().Size);
        Assert.Equal(new Rect(10, 1080 - 50, 300, 40), top.GetRect());
        // A column fills from the top down: 10 padding, 40 for the first child, 5 spacing and 60
        // for this one put its lower edge 115 below the top.
        Assert.Equal(new Rect(10, 1080 - 115, 100, 60), below.GetRect());

        var gridObject = new GameObject("grid", canvas.Transform);
        gridObject.AddComponent<UIElement>().Place(Anchor.BottomLeft, new Vector2(1000, 500));
        var grid = gridObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(100, 100);
        grid.Columns = 5;
        grid.Spacing = 10;
        grid.RowSpacing = 20;
        grid.ChildAlignment = Anchor.Center;
        // The size given to these children does not matter, since the grid gives each one
        // CellSize.
        var cells = Enumerable.Range(0, 4).Select(i => Child(gridObject, "cell" + i, Vector2.One)).ToList();

        grid.Layout();

        // Four cells in rows of five: one row of four, centred (block 430 wide, 100 high).
        Assert.Equal(new Rect(285, 200, 100, 100), cells[0].GetRect());
        Assert.Equal(new Rect(615, 200, 100, 100), cells[3].GetRect());
        for (var i = 0; i < 3; i++)
        {
            Child(gridObject, "more" + i, Vector2.One);
        }

        grid.Layout();
        // Seven: a full row of five (block 540 x 220, centred) and two below, from the left.
        Assert.Equal(new Rect(230, 260, 100, 100), cells[0].GetRect());
        Assert.Equal(new Rect(230 + 110, 140, 100, 100), gridObject.Transform.GetChild(6).GameObject.GetComponent<UIElement>()!.GetRect());
    }

    [Fact]
    public void The_page_stack_shows_the_top_page_and_goes_back_in_order_raising_enter_and_leave()
    {
        using var app = TestApp.Create();
        var input = (HeadlessInput)app.Input;
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var stack = canvas.AddComponent<PageStack>();
        var home = MakePage(canvas, "home");
        var quests = MakePage(canvas, "quests");
        var room = MakePage(canvas, "room");
        var log = new List<string>();
        foreach (var page in new[] { home, quests, room })
        {
            page.Entered += () => log.Add("enter " + page.Title);
            page.Left += () => log.Add("leave " + page.Title);
        }

        stack.SetRoot(home);
        stack.Push(quests);
        stack.Push(room);
        Assert.Equal([false, false, true], new[] { home, quests, room }.Select(p => p.GameObject.ActiveSelf));

        Assert.True(stack.Back());
        Assert.Same(quests, stack.Current);
        // home is already at the bottom of the stack, so pushing it returns to that entry instead
        // of adding a second one. quests is left on the way and the depth is 1 again.
        stack.Push(home);
        Assert.Same(home, stack.Current);
        Assert.Equal(1, stack.Depth);
        // The root page cannot be left: Back returns false and raises no event, so the log ends
        // with entering home.
        Assert.False(stack.Back());
        Assert.Equal(
            ["enter home", "leave home", "enter quests", "leave quests", "enter room", "leave room", "enter quests", "leave quests", "enter home"],
            log);

        // The cancel input goes back, through the page's own back button when it has one and only while it works.
        stack.Push(room);
        var back = new GameObject("back", room.Transform);
        back.AddComponent<Panel>();
        var button = back.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() =>
        {
            clicks++;
            stack.Back();
        });
        room.BackButton = button;
        // A page's disabled back button blocks the cancel input altogether; the stack does not
        // fall back to going back by itself.
        button.Interactable = false;
        Cancel(app, input);
        Assert.Same(room, stack.Current);
        button.Interactable = true;
        Cancel(app, input);
        // The click count shows that cancel went through the button's own listener, which is what
        // calls Back here.
        Assert.Equal(1, clicks);
        Assert.Same(home, stack.Current);

        stack.Push(quests);
        // quests has no back button, so the stack goes back by itself. The next cancel finds only
        // the root and changes nothing.
        Cancel(app, input);
        Assert.Same(home, stack.Current);
        Cancel(app, input);
        Assert.Same(home, stack.Current);
    }

    /// <summary>
    /// Press and release each need their own step, so that the next call is seen as a new press.
    /// </summary>
    private static void Cancel(App app, HeadlessInput input)
    {
        input.SetButton(PageStack.CancelButton, true);
        app.Step();
        input.SetButton(PageStack.CancelButton, false);
        app.Step();
    }

    private static Page MakePage(GameObject canvas, string name)
    {
        var go = new GameObject(name, canvas.Transform);
        go.AddComponent<UIElement>().Stretch();
        var page = go.AddComponent<Page>();
        page.Title = name;
        // Pages start hidden, so a page is visible only once the stack has shown it.
        go.SetActive(false);
        return page;
    }

    /// <summary>
    /// Only the size matters to the row and column layouts; they overwrite the centred position.
    /// </summary>
    private static UIElement Child(GameObject parent, string name, Vector2 size)
    {
        var e = new GameObject(name, parent.Transform).AddComponent<UIElement>();
        e.Place(Anchor.Center, size);
        return e;
    }
}
