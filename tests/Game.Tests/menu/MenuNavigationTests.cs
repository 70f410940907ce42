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

        // The right end of the row is the last page.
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
}
