/*
 * Drives lobby tests without waiting in real time: LobbyRig owns the host, the loopback network
 * and the room server, and time moves on only when Step is called. AddClient makes an app with its
 * own session and relay connection, then LobbyClient.Build creates the pages inside that app. A
 * test normally calls AddClient, Connect and Search in that order; the last two step the rig until
 * the client reaches the wanted state or ten clock seconds have passed. After that the test reads
 * the pages, the room properties or the GameplayLoads counter.
 */
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Engine.UI;
using Game.Client;
using Game.Match;
using Game.Settings;
using Game.Signin;
using Gameplay;
using Rooms.Client;
using Rooms.Server;
using Rooms.Transport;
using UI;
using UI.Pages.Lobby;

namespace Game.Tests.Lobby;

/// <summary>
/// Several headless clients and one room server over the loopback transport, all on one stepped clock. Each client
/// has a home page with the room connection manager and a lobby page, as the menu scene builds them.
/// </summary>
internal sealed class LobbyRig : IDisposable
{
    /// <summary>
    /// Clock seconds per Step: 20 steps make one second, so RunUntil's default limit of 30 seconds
    /// is about 600 steps.
    /// </summary>
    public const double FrameStep = 0.05;

    private readonly HeadlessHost _host = new(FrameStep);
    private readonly LoopbackNetwork _network;
    private readonly RoomServer _server;

    public LobbyRig(Rooms.Server.IAuthenticationProvider? authentication = null)
    {
        // One clock adapter serves the network, the server and, through Clock, the relay of each
        // client, so their timing cannot drift apart. The host's field initializer has already run
        // here, so its clock exists.
        var clock = new EngineRoomClock(_host.Clock);
        _network = new LoopbackNetwork(clock);
        _server = new RoomServer(_network.Listen(), clock, new RoomServerOptions(), authentication);
        Clock = clock;
    }

    public IRoomClock Clock { get; }

    public List<LobbyClient> Clients { get; } = [];

    public double Now => _host.Clock.Now;

    public LobbyClient AddClient(FakeSession? session = null)
    {
        // Counted before the client is added, so the first one is "client-1" with seed 101;
        // different seeds keep the clients' random draws apart and repeatable.
        var index = Clients.Count + 1;
        session ??= new FakeSession();
        var app = _host.AddGameClient(new AppOptions { Name = "client-" + index, Seed = 100 + index, LogFilter = LogLevel.Warning }, new GameClientParts
        {
            Settings = new GameSettings { Bots = new BotSettings { BirdAddresses = BotAddresses } },
            Session = session,
            Rooms = RelayService.Over(_network.CreateClient(), Clock),
        });
        var client = new LobbyClient(app, session);
        // Build creates game objects without naming an app, so the client's app has to be the
        // entered one.
        using (app.Enter())
        {
            // The match scene is replaced by a counter: a test sees that a match was started
            // without any gameplay being built.
            app.Scenes.Register(MatchScene.Name, _ => client.GameplayLoads++);
            client.Build();
        }

        Clients.Add(client);
        return client;
    }

    /// <summary>
    /// Twenty distinct addresses of "0x" and 40 lowercase hex digits, padded with zeros: 1 ends in
    /// 01 and 20 ends in 14.
    /// </summary>
    public static readonly string[] BotAddresses = Enumerable.Range(1, 20)
        .Select(i => "0x" + i.ToString("x40", System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    public void Step()
    {
        // The server ticks before the host moves the clock and the clients, so what a client sends
        // during this step waits at least for the next step's tick.
        _server.Tick();
        _host.Step();
    }

    /// <summary>
    /// Tests the condition before each step, so one that already holds costs no time. The limit is
    /// in clock seconds, not real ones.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        var end = Now + maxSeconds;
        while (Now < end)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        // The last step may have met the condition just as the time ran out, so it is tested once
        // more.
        return condition();
    }

    public void Run(double seconds)
    {
        var end = Now + seconds;
        while (Now < end)
        {
            Step();
        }
    }

    /// <summary>Connects the client with guest values and waits for the master server.</summary>
    public void Connect(LobbyClient client)
    {
        client.Room.Settings.AuthValues = RelayIdentity.BuildAuthentication(false, "", "", "");
        client.Room.Connect();
        Assert.True(RunUntil(() => client.Room.IsConnectedAndReady, 10), "not connected");
    }

    /// <summary>Runs matchmaking on the client and waits until it sits in the lobby.</summary>
    public void Search(LobbyClient client, bool isRanked, bool isFree)
    {
        using (client.App.Enter())
        {
            // The task is not awaited because matchmaking needs frames, and those come only from
            // the RunUntil below. A search that fails shows up there as "not in a room".
            _ = RoomConnectionManager.ConnectAsync(isRanked, isFree);
        }

        Assert.True(RunUntil(() => client.Room.InRoom && client.RoomWindow.ActiveSelf, 10), "not in a room");
    }

    public void Dispose()
    {
        // The host goes first, so the server still exists while the clients shut down.
        _host.Dispose();
        _server.Dispose();
    }
}

/// <summary>One client of the rig with its pages.</summary>
internal sealed class LobbyClient(App app, FakeSession session)
{
    public App App { get; } = app;

    public FakeSession Session { get; } = session;

    public RoomClient Room => App.Services.Get<RelayService>().Client;

    public GameObject HomePage { get; private set; } = null!;

    public GameObject RoomWindow { get; private set; } = null!;

    public PageStack Pages { get; private set; } = null!;

    public RoomPage Page { get; private set; } = null!;

    public RoomPageView View { get; private set; } = null!;

    public JoinedPlayersList Seats { get; private set; } = null!;

    public int GameplayLoads { get; set; }

    public void Build()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        HomePage = new GameObject("Home", canvas.Transform);
        HomePage.AddComponent<UIElement>();
        var home = HomePage.AddComponent<Engine.UI.Page>();
        RoomWindow = new GameObject("Room", canvas.Transform);
        RoomWindow.AddComponent<UIElement>();
        var room = RoomWindow.AddComponent<Engine.UI.Page>();
        // Switched off before the room components are added and wired; Search later takes its
        // becoming active as the sign that the lobby has opened.
        RoomWindow.SetActive(false);
        Pages = canvas.AddComponent<PageStack>();
        Pages.SetRoot(home);
        var text = (string name) =>
        {
            var go = new GameObject(name, RoomWindow.Transform);
            return go.AddComponent<Text>();
        };
        var container = new GameObject("Waiting", RoomWindow.Transform);
        var start = new GameObject("Start", RoomWindow.Transform);
        start.AddComponent<Panel>();
        var startButton = start.AddComponent<Button>();
        var back = new GameObject("Back", RoomWindow.Transform);
        back.AddComponent<Panel>();
        var backButton = back.AddComponent<Button>();
        var seats = new GameObject("Seats", RoomWindow.Transform);
        Seats = seats.AddComponent<JoinedPlayersList>();
        Page = RoomWindow.AddComponent<RoomPage>();
        View = RoomWindow.AddComponent<RoomPageView>();
        View.WaitingForPlayersContainer = container;
        View.WaitingForPlayersLabel = text("Label");
        View.WaitingForPlayersTimeLeftText = text("Time");
        View.GameStartCounterText = text("Counter");
        View.Title = text("Title");
        View.StartButton = startButton;
        View.BackButton = backButton;
        View.JoinedPlayersList = Seats;
        // A fixed answer in place of a random draw from the game's content: the kind Body gives
        // "Body-1".
        View.RandomTrait = kind => kind + "-1";
        Page.RoomPageView = View;
        var manager = canvas.AddComponent<RoomConnectionManager>();
        manager.Pages = Pages;
        manager.RoomPage = room;
    }

    /// <summary>
    /// Outside a room this is an empty dictionary, so callers can look up keys without a null
    /// check.
    /// </summary>
    public IReadOnlyDictionary<string, object?> RoomProperties => Room.CurrentRoom?.CustomProperties ?? new Dictionary<string, object?>();

    /// <summary>
    /// Reads the bots from the room's shared properties, not from the seats on screen. A missing
    /// key, a value that is not a string or a null parse result ends as an empty list. The key's
    /// class is written with its namespace because the property above has the same name.
    /// </summary>
    public List<BirdAIModel> PublishedBots =>
        BirdAIModel.TryFromJsonArray(RoomProperties.TryGetValue(Gameplay.RoomProperties.AiBirds, out var v) ? v as string : null) ?? [];
}
