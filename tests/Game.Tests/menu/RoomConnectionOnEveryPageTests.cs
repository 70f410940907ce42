using Game.Menu;
using Game.Signin;
using Game.Tests.Lobby;

namespace Game.Tests.Menu;

/// <summary>
/// The menu keeps its room connection from the moment it opens, on whichever page it opens: the header says
/// "online" on the quests page of a menu opened there, without the home page ever being shown.
/// </summary>
public sealed class RoomConnectionOnEveryPageTests
{
    [Theory]
    [InlineData(MenuPage.Quests)]
    [InlineData(MenuPage.Leaderboard)]
    [InlineData(MenuPage.Settings)]
    public void A_menu_opened_on_another_page_connects_without_showing_home(MenuPage page)
    {
        using var rig = new MenuRig(new FakeSession { IsAuthenticated = false }, firstPage: page);
        var client = rig.App.Services.Get<RelayService>().Client;
        var homeShown = false;
        Assert.True(rig.RunUntil(() =>
        {
            homeShown |= rig.Parts.HomePage.ActiveInHierarchy;
            return client.IsConnectedAndReady;
        }, 10), "never connected");
        Assert.False(homeShown);
        Assert.Same(rig.Parts.MenuPages[page], rig.Parts.Pages.Current);

        // A loss while home is still hidden starts the next attempt at once, and home opens ready to play.
        client.Disconnect();
        Assert.True(rig.RunUntil(() => !client.IsConnectedAndReady, 5));
        Assert.True(rig.RunUntil(() => client.IsConnectedAndReady, 10), "did not reconnect");
        Assert.False(rig.Parts.HomePage.ActiveInHierarchy);
        using (rig.App.Enter())
        {
            rig.Parts.Pages.Back();
        }

        rig.Step(2);
        Assert.True(rig.Parts.HomePage.ActiveInHierarchy);
        Assert.True(rig.Parts.StartButton.Button!.Interactable);
        Assert.Empty(rig.Errors);
    }
}
