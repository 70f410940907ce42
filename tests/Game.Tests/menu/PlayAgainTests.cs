/*
 * Checks how the menu consumes AutoStartManager.Mode. The mode is set in the rig's services
 * callback, which runs before the menu scene loads; the tests then wait for the room page, read
 * its title and expect the mode to be back at None.
 */
using Game.Tests.Lobby;
using Utils;
using Utils.Models.Responses;

namespace Game.Tests.Menu;

/// <summary>Play again sets the start mode; the menu acts on it as soon as it is back.</summary>
public sealed class PlayAgainTests
{
    [Theory]
    [InlineData(AutoStartMode.Normal)]
    [InlineData(AutoStartMode.Ranked)]
    public void A_guest_back_from_play_again_is_searching_a_free_game_at_once(AutoStartMode mode)
    {
        // Both modes run for a guest, and both must end under the title NORMAL: a guest who asks
        // for Ranked still gets a free game.
        using var rig = new MenuRig(new FakeSession(), app => app.Services.Get<AutoStartManager>().Mode = mode);

        Assert.True(rig.RunUntil(() => rig.Parts.Pages.IsCurrent(rig.Parts.Room)), "no search started");
        Assert.Equal(AutoStartMode.None, rig.App.Services.Get<AutoStartManager>().Mode);
        Assert.Equal("NORMAL", rig.Parts.RoomPageView.Title!.Content);
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void A_guest_opening_the_menu_without_play_again_stays_on_the_home_page()
    {
        using var rig = new MenuRig(new FakeSession());
        // Nothing signals that a search did not start, so the test lets 120 frames pass, two
        // seconds at 60 frames a second, before it looks.
        rig.Step(120);
        Assert.True(rig.Parts.Pages.IsCurrent(rig.Parts.Home));
    }

    [Fact]
    public void A_signed_in_player_back_from_ranked_play_again_searches_a_ranked_game()
    {
        var session = new FakeSession
        {
            IsAuthenticated = true,
            Signature = "0xsig",
            AccountNumber = "0xacc",
            Id = "user-1",
            HasBirdsInInventory = true,
            Initial = new BirdModel { Id = "b1", BirdType = 1 },
            Place = new CurrentPlaceResponse { Place = 9999 },
        };
        using var rig = new MenuRig(session, app => app.Services.Get<AutoStartManager>().Mode = AutoStartMode.Ranked);

        Assert.True(rig.RunUntil(() => rig.Parts.Pages.IsCurrent(rig.Parts.Room)), "no search started");
        Assert.Equal("RANKED", rig.Parts.RoomPageView.Title!.Content);
        // The session's Initial bird has to be the selected one by the time the ranked search
        // runs.
        Assert.Equal("b1", session.Selected?.Id);
        Assert.Equal(AutoStartMode.None, rig.App.Services.Get<AutoStartManager>().Mode);
    }
}
