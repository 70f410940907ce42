/*
 * Plays whole lobbies with one or more clients on a shared LobbyRig: a test adds clients, connects
 * them, starts their searches and runs the rig until the room reaches the state it is after. The
 * host publishes its timers, bots and start as room properties, so the tests check those as well
 * as the seats, the page and the view of each client. Connecting must come before searching. Bots
 * join a normal room by themselves unless a test turns them off on the host's view.
 */
using Game.Signin;
using Gameplay;
using UI.Pages.Lobby;
using Utils;
using Utils.Models.Responses;

namespace Game.Tests.Lobby;

public sealed class LobbyHostTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no client or room carries over.
    /// </summary>
    private readonly LobbyRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Lone_guest_gets_bots_one_at_a_time_then_the_waits_and_the_start()
    {
        var host = _rig.AddClient();
        _rig.Connect(host);
        var published = new List<(double At, string Key, double Value)>();
        // Each timer is stored with the server time at which it was seen, so value less time is
        // the wait that was left at that moment. The handler is attached before the search so that
        // the first timer is not missed.
        host.Room.RoomPropertiesUpdated += changed =>
        {
            foreach (var key in new[] { RoomPage.RoundStartTime, RoomPage.StartGameTime, RoomPage.StartGameplay })
            {
                if (changed.TryGetValue(key, out var v) && v is double d)
                {
                    published.Add((host.Room.ServerTime, key, d));
                }
            }
        };
        _rig.Search(host, isRanked: false, isFree: true);
        // The first bot's gap is measured from here, the moment the search has returned.
        var opened = _rig.Now;
        var arrivals = new List<double>();
        var seen = 0;
        Assert.True(_rig.RunUntil(() =>
        {
            // The condition runs again and again while the rig advances, so it also serves to
            // sample the seats. Two bots seated between two samples would be noted as one arrival,
            // and the count of published bots at the end would then not match.
            if (host.Seats.AiCount > seen)
            {
                seen = host.Seats.AiCount;
                arrivals.Add(_rig.Now);
            }

            return host.GameplayLoads > 0;
        }, 150));

        var need = (int)host.RoomProperties[RoomProperties.NeedBotsCount]!;
        Assert.InRange(need, 4, 8);
        Assert.Equal("NORMAL", host.View.Title!.Content);

        // One bot at a time, 4 to 9 seconds apart (one frame of slack).
        var gaps = arrivals.Prepend(opened).Zip(arrivals, (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 4 - LobbyRig.FrameStep, 9 + (2 * LobbyRig.FrameStep)));
        // The room may start before it has all the bots it wanted, so the arrivals only have to
        // lie between one and that number.
        Assert.InRange(arrivals.Count, 1, need);

        // The first bot opens a 60-second wait; later ones only lift a wait with less than 10 seconds left to 10.
        var waits = published.Where(p => p.Key == RoomPage.RoundStartTime).ToList();
        Assert.NotEmpty(waits);
        Assert.InRange(waits[0].Value - waits[0].At, 59.5, 60.01);
        foreach (var (at, _, value) in waits.Skip(1))
        {
            // An arrival with 6 seconds left, for example, publishes an end 10 seconds ahead,
            // while one with 30 left publishes nothing and so does not appear in this list.
            Assert.InRange(value - at, 9.5, 10.01);
        }

        // Single also requires that each of the two times was published exactly once.
        var start = Assert.Single(published, p => p.Key == RoomPage.StartGameTime);
        var gameplay = Assert.Single(published, p => p.Key == RoomPage.StartGameplay);
        // The countdown shows whole seconds (4 first, the fraction cut off), so play follows about 4 seconds after its end time.
        Assert.InRange(gameplay.Value - start.Value, 3.9, 5.1);
        // The one-second ticks run on frames, so a long wait may end a little late.
        Assert.InRange(start.Value, waits[^1].Value, waits[^1].Value + 8);

        // The room was closed to newcomers and the bots in it are the ones seated.
        Assert.False(host.Room.CurrentRoom!.IsOpen);
        Assert.False(host.Room.CurrentRoom.IsVisible);
        // The closed room's limit is its number of people, here the host alone; bots take seats
        // but are not players of the room.
        Assert.Equal(1, host.Room.CurrentRoom.MaxPlayers);
        Assert.Equal("closed", host.RoomProperties[RoomProperties.State]);
        // Counting distinct addresses also shows that no bot wallet was seated twice.
        Assert.Equal(arrivals.Count, host.PublishedBots.Select(b => b.Address).Distinct().Count());
        Assert.All(host.PublishedBots, b => Assert.Equal(1, b.BirdType));
        Assert.Equal(1, host.GameplayLoads);
    }

    [Fact]
    public void Ranked_room_shows_ranked_seats_takes_no_bots_and_starts_only_when_full()
    {
        var clients = Enumerable.Range(0, 4).Select(_ => _rig.AddClient(SignedIn())).ToList();
        // The fourth client stays out for now, which leaves the room one player short.
        foreach (var c in clients.Take(3))
        {
            _rig.Connect(c);
            _rig.Search(c, isRanked: true, isFree: false);
        }

        // In a normal room the first bot comes within about 9 seconds, so 20 seconds without one
        // shows that a ranked room takes none.
        _rig.Run(20);
        var host = clients[0];
        Assert.Equal("RANKED", host.View.Title!.Content);
        Assert.False(host.View.StartButton!.GameObject.ActiveSelf);
        Assert.All(host.Seats.Views, v => Assert.IsType<RankedJoinedPlayerView>(v));
        Assert.Equal(0, host.Seats.AiCount);
        Assert.False(host.RoomProperties.ContainsKey(RoomProperties.AiBirds));
        Assert.False(host.RoomProperties.ContainsKey(RoomPage.RoundStartTime));
        Assert.False(host.RoomProperties.ContainsKey(RoomPage.StartGameTime));
        // SignedIn gives every session 250 points, so the check holds whichever player has this
        // seat.
        Assert.Equal(250, ((RankedJoinedPlayerView)host.Seats.Views[1]).RatingPoints);

        _rig.Connect(clients[3]);
        _rig.Search(clients[3], isRanked: true, isFree: false);
        // All four clients must load the match, the host and the others alike, and the next check
        // makes sure that they share one room.
        Assert.True(_rig.RunUntil(() => clients.All(c => c.GameplayLoads == 1), 15));
        Assert.Single(clients.Select(c => c.Room.CurrentRoom!.Name).Distinct());
        Assert.Equal(4, host.Room.CurrentRoom!.MaxPlayers);
    }

    [Fact]
    public void Ranked_and_normal_searches_never_share_a_room()
    {
        var normal = _rig.AddClient();
        var ranked = _rig.AddClient(SignedIn());
        _rig.Connect(normal);
        _rig.Connect(ranked);
        _rig.Search(normal, isRanked: false, isFree: true);
        // The normal room is open with free seats at this point, so a search that ignored the kind
        // of match could have joined it.
        _rig.Search(ranked, isRanked: true, isFree: false);

        Assert.NotEqual(normal.Room.CurrentRoom!.Name, ranked.Room.CurrentRoom!.Name);
        Assert.Equal(10, normal.Room.CurrentRoom.MaxPlayers);
        Assert.Equal(4, ranked.Room.CurrentRoom.MaxPlayers);
        // The kind is stored in the room as the text "true" or "false", not as a boolean.
        Assert.Equal("false", normal.RoomProperties[RoomProperties.Ranked]);
        Assert.Equal("true", ranked.RoomProperties[RoomProperties.Ranked]);
    }

    [Fact]
    public void Only_the_host_start_button_works_and_only_with_two_participants()
    {
        var host = _rig.AddClient();
        var guest = _rig.AddClient();
        _rig.Connect(host);
        _rig.Search(host, isRanked: false, isFree: true);
        // Bots are turned off before the first could arrive, at 4 seconds, so only a second person
        // can make up the two participants.
        host.View.AddAi = false;
        _rig.Run(1);
        Assert.False(host.View.StartButton!.Interactable);

        _rig.Connect(guest);
        _rig.Search(guest, isRanked: false, isFree: true);
        Assert.True(_rig.RunUntil(() => host.Seats.CurrentPlayerCount == 2 && guest.Seats.CurrentPlayerCount == 2));
        Assert.True(host.View.StartButton.Interactable);
        Assert.False(guest.View.StartButton!.Interactable);
        Assert.True(_rig.RunUntil(() => guest.Page.RoundTimerStarted));
        // The guest shows the time left of the host's 60-second wait in whole seconds, so it is
        // already a little below 60.
        Assert.InRange(guest.Page.WaitingCountdownValue, 55, 59);
        Assert.Equal("00:00:" + guest.Page.WaitingCountdownValue.ToString("00", System.Globalization.CultureInfo.InvariantCulture), guest.View.WaitingForPlayersTimeLeftText!.Content);

        // The guest's button is clicked although it is not interactable, and half a second is left
        // for a start time to appear if the click had any effect.
        guest.View.StartButton.Click();
        _rig.Run(0.5);
        Assert.False(guest.RoomProperties.ContainsKey(RoomPage.StartGameTime));

        host.View.StartButton.Click();
        Assert.True(_rig.RunUntil(() => guest.Page.GameStarting));
        Assert.False(guest.View.BackButton!.Interactable);
        Assert.Equal("Game will start in 4 seconds", guest.View.GameStartCounterText!.Content);
        Assert.True(_rig.RunUntil(() => host.GameplayLoads == 1 && guest.GameplayLoads == 1, 15));
    }

    [Fact]
    public void A_wait_ending_with_the_host_alone_and_no_bot_returns_to_waiting_without_a_timer()
    {
        var host = _rig.AddClient();
        var guest = _rig.AddClient();
        _rig.Connect(host);
        _rig.Connect(guest);
        _rig.Search(host, isRanked: false, isFree: true);
        // With bots off before the guest searches, only the guest's arrival can open the wait.
        host.View.AddAi = false;
        _rig.Search(guest, isRanked: false, isFree: true);
        Assert.True(_rig.RunUntil(() => host.Page.RoundTimerStarted));

        // Hiding the room window makes the guest leave the room; the host has to see that before
        // the wait runs out.
        guest.RoomWindow.SetActive(false);
        Assert.True(_rig.RunUntil(() => host.Room.CurrentRoom!.PlayerCount == 1));
        // This outlasts the 60-second wait, so it ends while the host is alone.
        _rig.Run(61);

        Assert.False(host.RoomProperties.ContainsKey(RoomPage.StartGameTime));
        Assert.False(host.View.WaitingForPlayersTimeLeftText!.GameObject.ActiveSelf);
        Assert.Equal(Engine.UI.TextAlignment.MiddleCenter, host.View.WaitingForPlayersLabel!.Alignment);
        Assert.Equal(0, host.GameplayLoads);
    }

    [Fact]
    public void An_entering_human_takes_the_seat_of_the_first_bot_when_the_seats_are_full()
    {
        var host = _rig.AddClient();
        var guest = _rig.AddClient();
        _rig.Connect(host);
        _rig.Connect(guest);

        // A room of three seats, filled by the host and two bots.
        host.Room.SetLocalPlayerProperties(MatchmakingProperties.Build(MatchmakingProperties.DefaultBird(), "default:host", "default:host", 0, 9999, []));
        // The room is opened directly instead of through Search, because its limit has to be 3
        // where a normal room has 10. That is also why the host's player properties are set by
        // hand first.
        var options = RoomFilter.CreateOptions(false);
        options.MaxPlayers = 3;
        host.Room.JoinRandomOrCreateRoom(RoomFilter.ExpectedProperties(false), options);
        Assert.True(_rig.RunUntil(() => host.RoomWindow.ActiveSelf));
        // No other bot may join, or the two known ones would not be the only bots in the seats.
        host.View.AddAi = false;
        var bots = new[] { Bot(1), Bot(2) };
        foreach (var bot in bots)
        {
            host.Seats.AddAI(bot);
        }

        // AddAI seats the bots on the host only; the published property has to be set separately
        // to match.
        host.Page.SetRoomCustomProperty(RoomProperties.AiBirds, BirdAIModel.ToJsonArray(bots));
        _rig.Run(0.5);
        Assert.Equal(0, host.Seats.GetFreeSeats());

        // The room itself holds one player out of three, so the search can still enter it although
        // all seats are taken.
        _rig.Search(guest, isRanked: false, isFree: true);
        Assert.True(_rig.RunUntil(() => host.Seats.CurrentPlayerCount == 3 && host.PublishedBots.Count == 1));

        // The bot added first is the one that goes, both from the seats and from the published
        // list. The seat at index 2 now holds a person: it has a player and no wallet.
        Assert.Equal([bots[1].Address], host.Seats.AiWallets);
        Assert.Equal(bots[1].Address, host.PublishedBots[0].Address);
        Assert.Null(host.Seats.Views[2].Wallet);
        Assert.False(host.Seats.Views[2].IsAi);
        Assert.NotNull(host.Seats.Views[2].Player);

        // Two humans and one bot fill the three seats: the start countdown begins.
        Assert.True(_rig.RunUntil(() => guest.Page.GameStarting));
        // The guest's own seats must come to show the one remaining bot as well.
        Assert.True(_rig.RunUntil(() => guest.Seats.AiCount == 1));
    }

    [Fact]
    public void A_default_bird_gets_a_cloak_nobody_else_wears()
    {
        var clients = Enumerable.Range(0, 3).Select(_ => _rig.AddClient()).ToList();
        foreach (var c in clients)
        {
            _rig.Connect(c);
            _rig.Search(c, isRanked: false, isFree: true);
        }

        // A cloak is set as a player property some time after joining, so the test waits until all
        // three have one, then half a second more for late changes to arrive.
        Assert.True(_rig.RunUntil(() => clients.All(c => c.Room.LocalPlayer.CustomProperties.ContainsKey(PlayerProperties.Cloak))));
        _rig.Run(0.5);
        var cloaks = clients.Select(c => (string)c.Room.LocalPlayer.CustomProperties[PlayerProperties.Cloak]!).ToList();
        Assert.All(cloaks, c => Assert.Contains(c, CloakHelper.Cloaks));
        Assert.Equal(3, cloaks.Distinct().Count());
    }

    /// <summary>
    /// Bots are told apart by address, so each call in a test needs its own index.
    /// </summary>
    private static BirdAIModel Bot(int i) => new()
    {
        Address = LobbyRig.BotAddresses[i],
        BirdType = 1,
        Body = "Robin",
        Wings = "Sky",
    };

    /// <summary>
    /// Account number and id are random so that several signed-in clients count as different
    /// players, while bird, place and rating are the same for all of them.
    /// </summary>
    private static FakeSession SignedIn() => new()
    {
        IsAuthenticated = true,
        Signature = "0xsig",
        AccountNumber = "0x" + Guid.NewGuid().ToString("N")[..20],
        Id = "user-" + Guid.NewGuid().ToString("N")[..6],
        HasBirdsInInventory = true,
        Selected = new BirdModel { Id = "b1", BirdType = 1, Attributes = new BirdAttributes { Body = new AttributeModel { Display = "Robin" } } },
        Place = new CurrentPlaceResponse { Place = 3, TopGame = new TopGameResponse { RatingPoints = 250 } },
    };
}
