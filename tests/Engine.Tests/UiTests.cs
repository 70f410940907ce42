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
        var below = MakeButton(canvas, new Vector2(960, 540));
        var above = MakeButton(canvas, new Vector2(960, 540));
        var hits = new List<string>();
        below.OnClick.AddListener(() => hits.Add("below"));
        void Above() => hits.Add("above");
        above.OnClick.AddListener(Above);

        Click(app, input, new Vector2(960, 540));
        above.OnClick.RemoveListener(Above);
        Click(app, input, new Vector2(960, 540));
        Assert.Equal(["above"], hits);
    }

    [Fact]
    public void Virtual_resolution_maps_the_window_with_letterboxing()
    {
        using var app = TestApp.Create();
        ((Rendering.HeadlessWindow)app.Window).Resize(1280, 1024);
        var v = app.Ui.ScreenToVirtual(new Vector2(640, 512));
        Assert.Equal(960f, v.X, 3);
        Assert.Equal(540f, v.Y, 3);
        Assert.Equal(1280f / 1920f, app.Ui.Scale, 5);
    }

    [Fact]
    public void Rich_text_is_parsed_into_runs_and_bad_tags_stay_text()
    {
        var runs = RichText.Parse("a <b>b</b> <color=#FF000080>c</color> <color=nope>d", Color.White, false);
        Assert.Equal(["a ", "b", " ", "c", " <color=nope>d"], runs.Select(r => r.Text));
        Assert.True(runs[1].Bold);
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), runs[3].Color);
    }

    private static Button MakeButton(GameObject parent, Vector2 center)
    {
        var go = new GameObject("button");
        go.Transform.SetParent(parent.Transform);
        var e = go.AddComponent<UIElement>();
        e.Place(Vector2.Zero, new Vector2(200, 80), center - new Vector2(100, 40));
        e.Pivot = Vector2.Zero;
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    private static void Click(App app, HeadlessInput input, Vector2 at)
    {
        input.PointerDown(at);
        app.Step();
        input.PointerUp();
        app.Step();
    }
}
