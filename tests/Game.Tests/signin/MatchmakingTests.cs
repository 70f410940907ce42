/*
 * Follows a search for a game from the button or RoomConnectionManager to the properties that the
 * local player publishes in the room. LobbyRig supplies clients with a fake session and drives
 * their loop: a test adds a client, connects it, starts a search, and then reads CustomProperties.
 * Guests, signed-in players and ranked games publish different identities and ratings, and a
 * search that cannot run must publish nothing and join no room. The last test covers what signing
 * out does to the open pages.
 */
using Game.Signin;
using Game.Tests.Lobby;
using Gameplay;
using UI;
using Utils.Models.Responses;

namespace Game.Tests.Signin;

public sealed class MatchmakingTests : IDisposable
{
    private readonly LobbyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Guest_free_game_publishes_a_default_bird_and_fresh_guest_identity()
    {
        var guest = _rig.AddClient();
        _rig.Connect(guest);
        // Plants leftovers of an earlier match before the search, to see which of them the search
        // clears.
        guest.Room.SetLocalPlayerProperties(new Dictionary<string, object?> { [PlayerProperties.Team] = "ffa", [PlayerProperties.Spawned] = 3.0 });

        _rig.Search(guest, isRanked: false, isFree: true);

        var table = guest.Room.LocalPlayer.CustomProperties;
        // The prefix is followed by 32 lowercase hex digits, the shape of a GUID in "N" format;
        // the value is random, so only its form can be checked.
        Assert.Matches("^default:[0-9a-f]{32}$", (string)table[PlayerProperties.Wallet]!);
        Assert.Matches("^default:[0-9a-f]{32}$", (string)table[PlayerProperties.UserId]!);
        Assert.Equal(true, table[PlayerProperties.IsDefault]);
        Assert.Equal(0, table[PlayerProperties.RatingPoints]);
        // 9999 is published when there is no leaderboard place to show, together with a rating of
        // 0.
        Assert.Equal(9999, table[PlayerProperties.PlaceInLeaderboard]);
        Assert.False(table.ContainsKey(PlayerProperties.Body));

        // A free game leaves the keys of an earlier match as they are.
        Assert.Equal("ffa", table[PlayerProperties.Team]);
    }

    /// <summary>
    /// With a default bird both the account and the user id get the prefix "default:", so 0xacc
    /// becomes default:0xacc; with an owned bird they are published as they are.
    /// </summary>
    [Theory]
    [InlineData(true, "default:0xacc", "default:user-9")]
    [InlineData(false, "0xacc", "user-9")]
    public void Signed_in_player_publishes_the_account_as_the_bird_asks(bool defaultBird, string wallet, string userId)
    {
        var session = SignedIn(new BirdModel { Id = "b7", IsDefault = defaultBird, Attributes = new BirdAttributes() });
        var player = _rig.AddClient(session);
        _rig.Connect(player);
        player.Room.SetLocalPlayerProperties(new Dictionary<string, object?> { [PlayerProperties.Team] = "ffa", [PlayerProperties.Spawned] = 3.0 });

        _rig.Search(player, isRanked: false, isFree: false);

        var table = player.Room.LocalPlayer.CustomProperties;
        Assert.Equal(wallet, table[PlayerProperties.Wallet]);
        Assert.Equal(userId, table[PlayerProperties.UserId]);
        Assert.Equal("b7", table[PlayerProperties.BirdId]);
        // Unlike the free game above, this search removes the leftover Team and Spawned keys.
        Assert.False(table.ContainsKey(PlayerProperties.Team));
        Assert.False(table.ContainsKey(PlayerProperties.Spawned));
    }

    [Theory]
    [InlineData(true, 250, 3)]
    [InlineData(false, 0, 9999)]
    public void Ranked_game_publishes_the_current_place_and_rating(bool withTopGame, int rating, int place)
    {
        var session = SignedIn(new BirdModel { Id = "b7", Attributes = new BirdAttributes() });
        // The response says place 3 in both cases. Without a TopGame that place is not used: the
        // player is published as 9999 with rating 0, not as 3.
        session.Place = new CurrentPlaceResponse { Place = 3, TopGame = withTopGame ? new TopGameResponse { RatingPoints = 250 } : null };
        var player = _rig.AddClient(session);
        _rig.Connect(player);

        _rig.Search(player, isRanked: true, isFree: false);

        Assert.Equal(rating, player.Room.LocalPlayer.CustomProperties[PlayerProperties.RatingPoints]);
        Assert.Equal(place, player.Room.LocalPlayer.CustomProperties[PlayerProperties.PlaceInLeaderboard]);
    }

    [Fact]
    public async Task No_playable_bird_stops_the_search_with_a_log_line()
    {
        var session = SignedIn(new BirdModel { Id = "gone" });
        // Both sources of a bird are closed: the selected one is no longer valid and there is no
        // initial one to fall back on. The stale selection must be null afterwards.
        session.SelectedValid = false;
        session.Initial = null;
        var player = _rig.AddClient(session);
        _rig.Connect(player);
        var lines = new List<string>();
        player.App.Log.MessageReceived += (message, _, _) => lines.Add(message);

        Task<bool> run;
        using (player.App.Enter())
        {
            run = RoomConnectionManager.ConnectAsync(isRanked: false, isFree: false);
        }

        // The rig has to drive the loop for the task to progress. Completion is asserted before
        // the await, so a stuck search fails here instead of hanging the test.
        _rig.Run(0.5);
        Assert.True(run.IsCompletedSuccessfully);
        Assert.False(await run);
        Assert.Contains(Matchmaker.NoBirdMessage, lines);
        Assert.False(player.Room.InRoom);
        Assert.Null(session.Selected);
    }

    /// <summary>
    /// The first row asks for ranked and free at once, a combination that is turned down. The
    /// second is a valid ranked search whose place request throws HttpRequestException.
    /// </summary>
    [Theory]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void Nothing_is_published_when_the_search_cannot_run(bool ranked, bool free, bool placeFails)
    {
        var session = SignedIn(new BirdModel { Id = "b7", Attributes = new BirdAttributes() });
        session.PlaceFailure = placeFails ? new HttpRequestException("down") : null;
        var player = _rig.AddClient(session);
        _rig.Connect(player);

        using (player.App.Enter())
        {
            // The task is dropped on purpose, because only the effect on the room and the player's
            // properties is checked.
            _ = RoomConnectionManager.ConnectAsync(ranked, free);
        }

        _rig.Run(1);
        Assert.False(player.Room.InRoom);
        Assert.False(player.Room.LocalPlayer.CustomProperties.ContainsKey(PlayerProperties.Wallet));
    }

    [Fact]
    public void A_mode_button_pressed_while_connecting_searches_once_the_connection_is_ready()
    {
        var player = _rig.AddClient(SignedIn(new BirdModel { Id = "b7", Attributes = new BirdAttributes() }));
        StartGameButton button;
        using (player.App.Enter())
        {
            var go = new Engine.GameObject("Ranked");
            go.AddComponent<Engine.UI.Panel>();
            go.AddComponent<Engine.UI.Button>();
            button = go.AddComponent<StartGameButton>();
            button.IsRanked = true;
        }

        _rig.Step();
        // The authentication values must be in place before Connect, which only begins the
        // connection. The click comes straight after it, with no step in between, so the search
        // has to be remembered until the client is ready.
        player.Room.Settings.AuthValues = RelayIdentity.BuildAuthentication(false, "", "", "");
        player.Room.Connect();
        button.Button!.Click();
        Assert.False(button.Button.Interactable);

        Assert.True(_rig.RunUntil(() => player.Room.InRoom, 10));
        Assert.Equal("true", player.RoomProperties[RoomProperties.Ranked]);
        // The button stays disabled after joining, so a second click cannot start another search.
        Assert.False(button.Button.Interactable);
    }

    [Fact]
    public void Sign_out_shows_the_home_page_and_closes_the_pages()
    {
        var player = _rig.AddClient(SignedIn(new BirdModel { Id = "b7" }));
        Engine.GameObject page;
        using (player.App.Enter())
        {
            page = new Engine.GameObject("Birds");
            var handler = new Engine.GameObject("Handler").AddComponent<DisconnectHandler>();
            handler.Pages = player.Pages;
            player.Pages.Push(page.AddComponent<Engine.UI.Page>());
        }

        _rig.Step();
        // Confirms that the home page is hidden while the other page is open; otherwise the check
        // after sign-out would prove nothing.
        Assert.False(player.HomePage.ActiveSelf);
        player.Session.SignOut();

        Assert.True(player.HomePage.ActiveSelf);
        Assert.False(page.ActiveSelf);
    }

    /// <summary>
    /// Selected and Initial are the same bird, so a test for a missing bird has to invalidate the
    /// one and clear the other.
    /// </summary>
    private static FakeSession SignedIn(BirdModel bird) => new()
    {
        IsAuthenticated = true,
        Signature = "0xsig",
        AccountNumber = "0xacc",
        Id = "user-9",
        HasBirdsInInventory = true,
        Selected = bird,
        Initial = bird,
    };
}
