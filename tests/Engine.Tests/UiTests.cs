/*
 * Drives the UI as a player would, through a headless pointer, and checks which widgets react;
 * further tests cover resolution mapping, rich text and text layout. Pointer state is set on
 * HeadlessInput and takes effect when the app is stepped, so each press or release is followed by
 * a Step. Widgets are placed by their centre in virtual coordinates, where y grows upwards.
 * Expected numbers follow from the 1920 by 1080 virtual screen.
 */
using System.Numerics;
using Engine.Input;
using Engine.UI;

namespace Engine.Tests;

public class UiTests
{
    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 0)]
    public void Clicks_reach_a_button_only_when_it_and_its_groups_are_interactable(bool buttonInteractable, bool groupInteractable, int expected)
    {
        using var app = TestApp.Create();
        var input = (HeadlessInput)app.Input;
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var group = canvas.AddComponent<CanvasGroup>();
        group.Interactable = groupInteractable;
        var button = MakeButton(canvas, new Vector2(960, 540));
        button.Interactable = buttonInteractable;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Click(app, input, new Vector2(960, 540));
        // The button covers x 860 to 1060 and y 500 to 580, so this second click misses and the
        // count stays at one at most.
        Click(app, input, new Vector2(100, 100));

        Assert.Equal(expected, clicks);
    }

    [Fact]
    public void The_top_most_widget_takes_the_click_and_removed_listeners_are_not_called()
    {
        using var app = TestApp.Create();
        var input = (HeadlessInput)app.Input;
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        // Both buttons cover the same area; the one created later is on top.
        var below = MakeButton(canvas, new Vector2(960, 540));
        var above = MakeButton(canvas, new Vector2(960, 540));
        var hits = new List<string>();
        below.OnClick.AddListener(() => hits.Add("below"));
        // A named local function is used because RemoveListener needs a delegate equal to the one
        // added; two separately written lambdas would not match.
        void Above() => hits.Add("above");
        above.OnClick.AddListener(Above);

        Click(app, input, new Vector2(960, 540));
        above.OnClick.RemoveListener(Above);
        Click(app, input, new Vector2(960, 540));
        // The second click adds nothing: the upper button still takes it although it has no
        // listener left, so it does not fall through to the lower one.
        Assert.Equal(["above"], hits);
    }

    [Fact]
    public void Pressed_buttons_tint_toggle_groups_keep_one_on_and_sliders_follow_the_pointer()
    {
        using var app = TestApp.Create();
        var input = (HeadlessInput)app.Input;
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var button = MakeButton(canvas, new Vector2(300, 300));
        input.PointerDown(new Vector2(300, 300));
        app.Step();
        // The tint is read while the pointer is still down, since it belongs to the pressed state.
        Assert.Equal(button.PressedColor, button.CurrentTint);
        input.PointerUp();
        app.Step();

        var group = canvas.AddComponent<ToggleGroup>();
        var first = MakeWidget(canvas, new Vector2(100, 900)).AddComponent<Toggle>();
        var second = MakeWidget(canvas, new Vector2(400, 900)).AddComponent<Toggle>();
        first.Group = group;
        second.Group = group;
        first.IsOn = true;
        Click(app, input, new Vector2(400, 900));
        Assert.False(first.IsOn);
        Assert.True(second.IsOn);
        // Clicking the toggle that is already on must not switch it off, or the group would be
        // left with none.
        Click(app, input, new Vector2(400, 900));
        Assert.True(second.IsOn);

        var sliderObject = new GameObject("slider", canvas.Transform);
        // The slider spans x 0 to 1000 and y 500 to 550, clear of the other widgets, so a pointer
        // at x 250 means 0.25 and at 750 means 0.75.
        sliderObject.AddComponent<UIElement>().Place(Vector2.Zero, new Vector2(1000, 50), new Vector2(0, 500));
        sliderObject.AddComponent<Image>();
        var slider = sliderObject.AddComponent<Slider>();
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        input.PointerDown(new Vector2(250, 520));
        app.Step();
        input.SetPointer(new Vector2(750, 520));
        app.Step();
        input.PointerUp();
        app.Step();
        // Press and move each report one value; the release reports none.
        Assert.Equal([0.25f, 0.75f], values);
    }

    [Fact]
    public void Virtual_resolution_maps_the_window_with_letterboxing()
    {
        using var app = TestApp.Create();
        ((Rendering.HeadlessWindow)app.Window).Resize(1280, 1024);
        // The scale is the smaller of 1280/1920 and 1024/1080, about 0.667, giving a 1280 by 720
        // picture with bars of 152 above and below. The window's centre maps to 640/0.667 = 960
        // and (512 - 152)/0.667 = 540.
        var v = app.Ui.ScreenToVirtual(new Vector2(640, 512));
        Assert.Equal(960f, v.X, 3);
        Assert.Equal(540f, v.Y, 3);
        Assert.Equal(1280f / 1920f, app.Ui.Scale, 5);
    }

    [Fact]
    public void Rich_text_is_parsed_into_runs_and_bad_tags_stay_text()
    {
        var runs = RichText.Parse("a <b>b</b> <color=#FF000080>c</color> <color=nope>d", Color.White, false);
        // The unknown colour name makes its tag ordinary text, joined to the space before it in
        // one run.
        Assert.Equal(["a ", "b", " ", "c", " <color=nope>d"], runs.Select(r => r.Text));
        Assert.True(runs[1].Bold);
        // The last two hex digits are alpha: 80 is 128 of 255.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), runs[3].Color);
    }

    [Fact]
    public void Text_wraps_words_and_centres_lines_in_its_rectangle()
    {
        // Recording has to be on, as the test reads the draw commands afterwards.
        var renderer = new Rendering.HeadlessRenderer { Record = true };
        using var app = new App(new Hosting.AppOptions { Renderer = renderer });
        var canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
        var text = new GameObject("text", canvas.Transform).AddComponent<Text>();
        text.Element.Place(Vector2.Zero, new Vector2(110, 100), Vector2.Zero);
        text.FontSize = 20;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Content = "aaaa bbbb <b>cc</b>";
        app.Step();

        var runs = renderer.Commands.OfType<Rendering.TextDraw>().ToList();
        // Text breaks both at the line wrap and where the style changes. Here the two coincide,
        // and the space before the break stays with the first run.
        Assert.Equal(["aaaa bbbb ", "cc"], runs.Select(r => r.Text));
        Assert.True(runs[1].Bold);
        // The line "cc" is centred: two characters of 12 units make 24, and (110 - 24) / 2 = 43.
        Assert.Equal(43f, runs[1].Position.X, 3);
        // Two lines centred in a height of 100 put the top of the second at 50; counted downwards
        // from 1080 that is 1030.
        Assert.Equal(1030f, runs[1].Position.Y, 3);
    }

    private static Button MakeButton(GameObject parent, Vector2 center) => MakeWidget(parent, center).AddComponent<Button>();

    private static GameObject MakeWidget(GameObject parent, Vector2 center)
    {
        var go = new GameObject("widget", parent.Transform);
        var e = go.AddComponent<UIElement>();
        // With a zero anchor the offset is the lower left corner, so half of the 200 by 80 size is
        // taken off: a centre of (960, 540) gives (860, 500).
        e.Place(Vector2.Zero, new Vector2(200, 80), center - new Vector2(100, 40));
        go.AddComponent<Image>();
        return go;
    }

    /// <summary>
    /// Gives press and release a frame each, so the UI sees the pointer down and then up; within a
    /// single frame the press could go unnoticed.
    /// </summary>
    private static void Click(App app, HeadlessInput input, Vector2 at)
    {
        input.PointerDown(at);
        app.Step();
        input.PointerUp();
        app.Step();
    }
}
