/*
 * Drives a FocusNavigator with simulated keys to check that focus moves between widgets by their
 * position on screen. The test builds a canvas with a page stack, one page and four buttons, and
 * later adds a slider. Press feeds each key through HeadlessInput and steps the app, after which
 * navigator.Focused shows where the focus went. The presses depend on each other, because each one
 * starts from the focus the last one left.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests;

public class FocusNavigatorTests
{
    [Fact]
    public void Arrows_walk_a_grid_of_buttons_skip_unusable_ones_and_enter_presses_the_focused_one()
    {
        using var app = TestApp.Create();
        var input = (HeadlessInput)app.Input;
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var stack = canvas.AddComponent<PageStack>();
        var page = new GameObject("page", canvas.Transform);
        page.AddComponent<UIElement>().Stretch();
        stack.SetRoot(page.AddComponent<Page>());
        var navigator = canvas.AddComponent<FocusNavigator>();
        navigator.Pages = stack;

        // A 2 x 2 grid: a b (top), c d (bottom); b is disabled.
        var a = MakeButton(page, new Vector2(400, 700));
        var b = MakeButton(page, new Vector2(800, 700));
        var c = MakeButton(page, new Vector2(400, 300));
        var d = MakeButton(page, new Vector2(800, 300));
        b.Interactable = false;
        var pressed = new List<string>();
        d.OnClick.AddListener(() => pressed.Add("d"));
        app.Step();

        Press(app, input, KeyCode.RightArrow);
        // With nothing focused yet, the first arrow only gives focus to the top left button and
        // does not move on from it.
        Assert.Same(a, navigator.Focused);
        Press(app, input, KeyCode.RightArrow);
        // The only button level with a on its right is disabled. Focus stays put instead of
        // jumping to d, which is lower down.
        Assert.Same(a, navigator.Focused);
        Press(app, input, KeyCode.DownArrow);
        Assert.Same(c, navigator.Focused);
        Press(app, input, KeyCode.RightArrow);
        Assert.Same(d, navigator.Focused);
        Press(app, input, KeyCode.Enter);
        Assert.Equal(["d"], pressed);

        // A focused slider moves with left and right instead of handing the focus on.
        var sliderObject = new GameObject("slider", page.Transform);
        // The corner at (1300, 280) and the size of 300 x 40 put the slider's centre at (1450,
        // 300), level with d, so a press to the right reaches it.
        sliderObject.AddComponent<UIElement>().Place(Anchor.BottomLeft, new Vector2(300, 40), new Vector2(1300, 280));
        sliderObject.AddComponent<Panel>();
        var slider = sliderObject.AddComponent<Slider>();
        slider.Value = 0.5f;
        Press(app, input, KeyCode.RightArrow);
        Assert.Same(slider, navigator.Focused);
        Press(app, input, KeyCode.RightArrow);
        // One press moves the value by 0.05, from 0.5 to 0.55.
        Assert.Equal(0.55f, slider.Value, 3);

        // Moving the mouse hands control back to the pointer.
        input.SetPointer(new Vector2(10, 10));
        app.Step();
        Assert.Null(navigator.Focused);
    }

    /// <summary>
    /// The key is held for one step and released for another. Without the second step, pressing the
    /// same key twice in a row would look like one long hold.
    /// </summary>
    private static void Press(App app, HeadlessInput input, KeyCode key)
    {
        input.SetKey(key, true);
        app.Step();
        input.SetKey(key, false);
        app.Step();
    }

    private static Button MakeButton(GameObject parent, Vector2 centre)
    {
        var go = new GameObject("button", parent.Transform);
        // Place takes the position of the lower left corner here, so half the size is taken off
        // the centre: (400, 700) becomes (300, 650).
        go.AddComponent<UIElement>().Place(Anchor.BottomLeft, new Vector2(200, 100), centre - new Vector2(100, 50));
        go.AddComponent<Panel>();
        return go.AddComponent<Button>();
    }
}
