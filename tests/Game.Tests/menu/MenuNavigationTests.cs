using Engine.Input;
using Engine.UI;
using Game.Menu;

namespace Game.Tests.Menu;

/// <summary>The menu walked with the keyboard alone: arrows to a page button, Enter to open it, Escape to come back.</summary>
public sealed class MenuNavigationTests
{
    [Theory]
    [InlineData("home", MenuPage.Home)]
    [InlineData(" Leaderboard ", MenuPage.Leaderboard)]
    [InlineData("SETTINGS", MenuPage.Settings)]
    public void Page_names_parse_as_the_command_line_gives_them(string text, MenuPage page)
    {
        Assert.True(MenuPages.TryParse(text, out var parsed));
        Assert.Equal(page, parsed);
    }

    [Theory]
    [InlineData("")]
    [InlineData("lobby")]
    [InlineData(null)]
    public void Unknown_page_names_are_refused(string? text) => Assert.False(MenuPages.TryParse(text, out _));

    [Fact]
    public void Every_page_button_is_reached_with_the_arrows_opened_with_enter_and_left_with_escape()
    {
        using var rig = new MenuRig(parts: GameData.Over(new FixtureHttp()));
        var navigator = rig.Parts.Navigator;
        var buttons = rig.Parts.HomePage.GetComponentsInChildren<Button>().Where(b => b.GameObject.Name.EndsWith(" Button", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(buttons);

        // Down from wherever the focus starts lands on the row of page buttons; then walk it to the right end.
        for (var i = 0; i < 4; i++)
        {
            rig.Press(KeyCode.DownArrow);
        }

        Assert.Contains(navigator.Focused, buttons);
        for (var i = 0; i < MenuPages.All.Count + 1; i++)
        {
            rig.Press(KeyCode.RightArrow);
        }

        // The right end of the row is Quit, and just before it the last page.
        Assert.Equal("Quit Button", navigator.Focused!.GameObject.Name);
        rig.Press(KeyCode.LeftArrow);
        var last = MenuPages.All[^1];
        Assert.Equal(last + " Button", navigator.Focused!.GameObject.Name);
        rig.Press(KeyCode.Enter);
        Assert.True(rig.Parts.Pages.IsCurrent(rig.Parts.MenuPages[last]));

        // On the page the focus moves within it; Escape comes back home.
        rig.Press(KeyCode.DownArrow);
        Assert.NotNull(navigator.Focused);
        Assert.True(navigator.Focused!.Transform.IsChildOf(rig.Parts.MenuPages[last].Transform) || navigator.Focused.Transform.IsChildOf(rig.Parts.Header.Transform));
        rig.Press(KeyCode.Escape);
        Assert.True(rig.Parts.Pages.IsCurrent(rig.Parts.Home));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void The_home_page_opens_with_start_focused_so_enter_starts_a_free_game()
    {
        using var rig = new MenuRig(parts: GameData.Over(new FixtureHttp()));

        // Start waits for the room service at first, and no other widget takes its focus meanwhile (Enter would press
        // it by surprise); the focus goes to Start as soon as it can be pressed.
        if (!rig.Parts.StartButton.Button!.Interactable)
        {
            Assert.Null(rig.Parts.Navigator.Focused);
        }

        Assert.True(rig.RunUntil(() => rig.Parts.StartButton.Button!.Interactable, 10));
        rig.Step();
        Assert.Equal(rig.Parts.StartButton.Button, rig.Parts.Navigator.Focused);
        Assert.True(rig.Parts.StartButton.Button!.HasFocus);
        rig.Press(KeyCode.Enter);
        Assert.True(rig.RunUntil(() => rig.App.Services.Get<Game.Signin.RelayService>().Client.InRoom, 10), "Enter on the home page started no game");
    }

    [Fact]
    public void Tab_and_shift_tab_walk_the_widgets_in_reading_order_and_wrap_around()
    {
        using var rig = new MenuRig(parts: GameData.Over(new FixtureHttp()));
        Assert.True(rig.RunUntil(() => rig.Parts.StartButton.Button!.Interactable, 10));
        rig.Step();
        var navigator = rig.Parts.Navigator;
        var seen = new List<Selectable>();
        var start = navigator.Focused!;
        do
        {
            seen.Add(navigator.Focused!);
            rig.Press(KeyCode.Tab);
        }
        while (navigator.Focused != start && seen.Count <= navigator.Candidates.Count);

        Assert.Equal(navigator.Candidates.Count, seen.Count);
        Assert.Contains(seen, s => s.GameObject.Name == "Quit Button");

        // Shift+Tab goes back the same way.
        rig.Press(KeyCode.Tab);
        var input = (HeadlessInput)rig.App.Input;
        input.SetKey(KeyCode.LeftShift, true);
        rig.Press(KeyCode.Tab);
        input.SetKey(KeyCode.LeftShift, false);
        Assert.Equal(start, navigator.Focused);
    }

    [Fact]
    public void Escape_on_the_home_page_asks_to_quit_with_back_focused_and_quit_game_ends_the_game()
    {
        using var rig = new MenuRig(parts: GameData.Over(new FixtureHttp()));
        var quit = rig.Parts.Quit;
        rig.Press(KeyCode.Escape);
        Assert.True(rig.Parts.Pages.IsCurrent(quit.QuitPage!), "on " + rig.Parts.Pages.Current?.GameObject.Name);
        Assert.Equal(quit.QuitPage!.BackButton, rig.Parts.Navigator.Focused);

        // Back stays; the home page's Quit button opens the same question, whose Quit Game ends the game.
        rig.Press(KeyCode.Escape);
        Assert.True(rig.Parts.Pages.IsCurrent(rig.Parts.Home));
        Assert.False(rig.App.IsQuitRequested);
        var quitButton = rig.Parts.HomePage.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == "Quit Button");
        using (rig.App.Enter())
        {
            quitButton.Click();
        }

        rig.Step();
        Assert.True(rig.Parts.Pages.IsCurrent(quit.QuitPage));
        using (rig.App.Enter())
        {
            quit.QuitButton!.Click();
        }

        Assert.True(rig.App.IsQuitRequested);
    }

    [Fact]
    public void A_guest_sees_why_inventory_and_history_are_locked()
    {
        using var rig = new MenuRig(parts: GameData.Over(new FixtureHttp()));
        rig.Step(5);
        foreach (var name in new[] { "Inventory Button", "History Button" })
        {
            var button = rig.Parts.HomePage.GetComponentsInChildren<Button>().Single(b => b.GameObject.Name == name);
            Assert.False(button.Interactable);
            var reason = button.Transform.Find("Locked Reason")!.GameObject;
            Assert.True(reason.ActiveInHierarchy);
            Assert.Equal(Game.Scenes.MenuScene.SignInReason, reason.GetComponent<Text>()!.Content);
        }
    }
}
