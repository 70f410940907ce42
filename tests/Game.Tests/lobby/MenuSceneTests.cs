/*
 * Takes one signed-in player through the real menu scene: Start, then the ranked button, then the
 * ranked lobby with its seats. The scene hands its built objects to the test through the callback
 * of MenuScene.Register, and the test clicks and reads those directly. Run steps server and host
 * together until a condition holds, so each click is followed by a Run before its delayed result
 * is checked. Errors logged along the way are collected from before the scene loads and must come
 * to none, apart from two kinds caused by missing content.
 */
using Engine.Hosting;
using Engine.Logging;
using Game.Client;
using Game.Scenes;
using Game.Settings;
using Game.Signin;
using Rooms.Server;
using Rooms.Transport;
using UI.Pages.Lobby;
using Utils.Models.Responses;

namespace Game.Tests.Lobby;

/// <summary>The menu scene as built for the game, on one client over loopback.</summary>
public sealed class MenuSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05);
    private readonly RoomServer _server;
    private readonly LoopbackNetwork _network;
    private readonly EngineRoomClock _clock;

    public MenuSceneTests()
    {
        _clock = new EngineRoomClock(_host.Clock);
        _network = new LoopbackNetwork(_clock);
        // The player's signature and account are made up, so the server gets a provider that
        // accepts them.
        _server = new RoomServer(_network.Listen(), _clock, new RoomServerOptions(), new AcceptEveryone());
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void A_player_with_birds_picks_ranked_after_start_and_sits_in_a_ranked_lobby()
    {
        var app = _host.AddGameClient(new AppOptions { Name = "player", Seed = 5, LogFilter = LogLevel.Warning }, new GameClientParts
        {
            Settings = new GameSettings { Bots = new BotSettings { BirdAddresses = LobbyRig.BotAddresses } },
            Session = new FakeSession
            {
                IsAuthenticated = true,
                Signature = "0xsig",
                AccountNumber = "0xacc",
                Id = "user-1",
                HasBirdsInInventory = true,
                Selected = new BirdModel { Id = "b1", BirdType = 1, Attributes = new BirdAttributes { Body = new AttributeModel { Display = "Robin" } } },

                // The menu picks the initial bird when it starts for a signed-in player: the session keeps this one.
                Initial = new BirdModel { Id = "b1", BirdType = 1, Attributes = new BirdAttributes { Body = new AttributeModel { Display = "Robin" } } },
                Place = new CurrentPlaceResponse { Place = 12, TopGame = new TopGameResponse { RatingPoints = 420 } },
            },
            Rooms = RelayService.Over(_network.CreateClient(), _clock),
        });
        var errors = new List<string>();
        // Subscribed before the scene is registered and loaded, so errors logged while it is being
        // built are caught too.
        app.Log.MessageReceived += (message, _, level) =>
        {
            // No content in tests: the bird art and the league table are missing, nothing else may fail.
            if (level >= LogLevel.Error && !message.StartsWith("Trait not found", StringComparison.Ordinal)
                && !message.StartsWith("RankedConfigLoader:", StringComparison.Ordinal))
            {
                errors.Add(message);
            }
        };
        // Stays null until the scene has been built and calls back, which is why the first Run
        // tests it for null before touching the button.
        MenuScene.Parts? parts = null;
        using (app.Enter())
        {
            MenuScene.Register(app, p => parts = p);
            app.Scenes.Load(MenuScene.Name);
        }

        var client = app.Services.Get<RelayService>().Client;
        Assert.True(Run(() => parts is not null && parts.StartButton.Button!.IsInteractable()));
        Assert.False(parts!.ButtonsContainer.ActiveSelf);

        // Start alone only opens the choice of game kinds; the client must not be in a room until
        // one of them is clicked.
        parts.StartButton.Button!.Click();
        Assert.True(parts.ButtonsContainer.ActiveSelf);
        Assert.False(client.InRoom);
        var ranked = parts.ButtonsContainer.GetComponentsInChildren<UI.StartGameButton>().Single(b => b.IsRanked);
        ranked.Button!.Click();

        Assert.True(Run(() => parts.RoomWindow.ActiveSelf));
        Assert.False(parts.HomePage.ActiveSelf);
        // The condition is never true, so this simply plays one clock second, about 20 frames, for
        // the lobby to fill its title and seats. The false result is expected and ignored.
        Run(() => false, 1);
        Assert.Equal("RANKED", parts.RoomPageView.Title!.Content);
        var seats = parts.RoomPageView.JoinedPlayersList!.Views;
        Assert.Equal(4, seats.Count);
        // The player's own seat comes first and carries the session's numbers: 420 from
        // TopGame.RatingPoints and 12 from Place.
        var mine = Assert.IsType<RankedJoinedPlayerView>(seats[0]);
        Assert.Equal(420, mine.RatingPoints);
        Assert.Equal(12, mine.Place);
        Assert.True(mine.LeagueView!.GameObject.ActiveSelf);
        // The next seat is of the ranked kind as well, but its league view stays hidden.
        Assert.False(((RankedJoinedPlayerView)seats[1]).LeagueView!.GameObject.ActiveSelf);
        Assert.Empty(errors);
    }

    /// <summary>
    /// Returns as soon as the condition holds, and tests it a final time after the last step. The
    /// limit counts clock seconds, so 10 seconds are about 200 frames.
    /// </summary>
    private bool Run(Func<bool> condition, double seconds = 10)
    {
        var end = _host.Clock.Now + seconds;
        while (_host.Clock.Now < end)
        {
            if (condition())
            {
                return true;
            }

            _server.Tick();
            _host.Step();
        }

        return condition();
    }

    /// <summary>A room service that takes the signed-in values as they come (the game server checks them in production).</summary>
    private sealed class AcceptEveryone : IAuthenticationProvider
    {
        /// <summary>
        /// Answers with a finished task, so signing in takes no extra frames, and accepts the user
        /// id exactly as the client sent it.
        /// </summary>
        public Task<AuthenticationResult> AuthenticateAsync(AuthenticationRequest request, CancellationToken cancellationToken) =>
            Task.FromResult(AuthenticationResult.Accept(request.UserId));
    }
}
