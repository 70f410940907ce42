using Engine;
using Engine.Hosting;
using Engine.Logging;
using Game.Client;
using Game.Match;
using Game.Menu;
using Game.Scenes;
using Game.Settings;
using Game.Signin;
using Game.Tests.Server.Support;
using Rooms.Server;
using Rooms.Transport;
using TestSupport;

namespace Game.Tests.Menu;

/// <summary>
/// One player's whole road as the game builds it: the menu, the lobby and the match scene on one headless client,
/// signed in as the seeded demo account of a real game server, over a loopback room server that asks that game
/// server to let signed-in players in and hands it the room's web hooks and end-of-match reports (as the embedded
/// room service does). The room server and the client share one stepped clock, so lobby waits and the match pass
/// as fast as the machine steps them; only the game server answers in real time.
/// </summary>
internal sealed class SignedInRoad : IDisposable
{
    /// <summary>One frame of game time (the match's physics step).</summary>
    public const double FrameStep = 0.02;

    private readonly HeadlessHost _host = new(FrameStep);
    private readonly GameServerGateway _gateway;
    private readonly RoomServer _rooms;
    private readonly TempFolder _data = new();

    public SignedInRoad(RealGameServer server)
    {
        ArgumentNullException.ThrowIfNull(server);
        var clock = new EngineRoomClock(_host.Clock);
        var network = new LoopbackNetwork(clock);
        _gateway = new GameServerGateway(server.Host.BaseAddress, key: server.Host.RoomsKey);
        _rooms = new RoomServer(network.Listen(), clock, new RoomServerOptions { Hook = new Referee.MatchReferee() }, new GuestOrGameServerAuthentication(_gateway), _gateway);
        // The bot table the game ships in its settings file (the game server is to know the same one), and the
        // wallet relay of this game server rather than the default address.
        var settings = server.Settings();
        App = _host.AddGameClient(new AppOptions { Name = "player", Seed = 11, LogFilter = LogLevel.Warning, DataFolder = _data.Path }, new GameClientParts
        {
            Settings = settings with
            {
                Bots = ShippedBots,
                Wallet = settings.Wallet with { RelayUrl = new UriBuilder(new Uri(server.Host.BaseAddress, "relay")) { Scheme = "ws" }.Uri.AbsoluteUri },
            },
            Rooms = RelayService.Over(network.CreateClient(), clock),
        });
        App.Log.MessageReceived += (message, _, level) =>
        {
            if (level >= LogLevel.Error && !ContentlessLog.IsExpectedError(message))
            {
                Errors.Add(message);
            }
        };
        using (App.Enter())
        {
            RealGameServer.SignInDemo(App);
            MenuScene.RegisterRoad(App, parts => Menu = parts, parts =>
            {
                Match = parts;
                parts.Manager.AutopilotHumans = true;
                parts.Manager.StatsSent += (payload, sent) =>
                {
                    if (sent)
                    {
                        Reports.Add(payload);
                    }
                };
            }, MenuPage.Home);
            App.Scenes.Load(MenuScene.Name);
        }
    }

    /// <summary>The bot table of the settings file the game ships.</summary>
    public static BotSettings ShippedBots { get; } = GameSettings.Load([], null).Bots;

    public App App { get; }

    /// <summary>The menu as last built (it is built anew when the match returns to it).</summary>
    public MenuScene.Parts Menu { get; private set; } = null!;

    public MatchScene.Parts? Match { get; private set; }

    /// <summary>The end-of-match reports the room service took from this client.</summary>
    public List<Dictionary<string, object?>> Reports { get; } = [];

    public List<string> Errors { get; } = [];

    public double Now => _host.Clock.Now;

    public void Step()
    {
        _rooms.Tick();
        _host.Step();
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds or <paramref name="seconds"/> of real time have passed;
    /// each frame gives the game server's answers a moment to arrive.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double seconds = 30) =>
        WallClockStepping.RunUntil(() => Step(), condition, seconds);

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    public void Open(MenuPage page)
    {
        using (App.Enter())
        {
            Menu.Open(page);
        }
    }

    public void Click(Engine.UI.Button button)
    {
        using (App.Enter())
        {
            Assert.True(button.IsActiveAndEnabled && button.IsInteractable(), $"'{button.GameObject.Name}' cannot be pressed");
            button.Click();
        }
    }

    public void Dispose()
    {
        _host.Dispose();
        _rooms.Dispose();
        _gateway.Dispose();
        _data.Dispose();
    }
}
