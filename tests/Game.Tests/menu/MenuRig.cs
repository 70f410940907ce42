using Engine;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Game.Client;
using Game.Menu;
using Game.Scenes;
using Game.Settings;
using Game.Signin;
using Game.Tests.Lobby;
using Game.Tests.Server.Support;
using Rooms.Server;
using Rooms.Transport;
using TestSupport;

namespace Game.Tests.Menu;

/// <summary>
/// One client with the menu scene as the game builds it, over a loopback room server, with its own data folder
/// (preferences) and a set user session; steps frames and presses keys.
/// </summary>
internal sealed class MenuRig : IDisposable
{
    private readonly RoomServer _server;
    private readonly TempFolder _data = new();

    /// <param name="session">The session the pages read (default: the real user session over the client's HTTP).</param>
    /// <param name="services">Runs once the client's services are built, before the menu loads.</param>
    /// <param name="firstPage">The page the menu opens on.</param>
    /// <param name="parts">The parts the client's root is given (the rig adds its room service, and site settings when none are given).</param>
    /// <param name="roomServer">Where the room service stands in the settings: empty for one inside the game; an address
    /// makes it a room server of its own, which answers only while <see cref="RoomServerAnswers"/> is set.</param>
    public MenuRig(FakeSession? session = null, Action<App>? services = null, MenuPage? firstPage = null, GameClientParts? parts = null, string roomServer = "")
    {
        var clock = new EngineRoomClock(Host.Clock);
        var network = new LoopbackNetwork(clock);
        _server = new RoomServer(network.Listen(), clock, new RoomServerOptions(), new AcceptAll());
        parts ??= new GameClientParts();
        App = Host.AddGameClient(new AppOptions { Name = "player", Seed = 3, LogFilter = LogLevel.Warning, DataFolder = _data.Path }, parts with
        {
            Settings = WithRoomServer(parts.Settings ?? new GameSettings { Site = new SiteSettings { BaseUrl = "http://site.test/", BirdPageUrl = "http://site.test/nest/bird/" } }, roomServer),
            Session = session ?? parts.Session,
            Rooms = RelayService.Over(network.CreateClient(), clock, isEmbedded: roomServer.Length == 0),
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
            services?.Invoke(App);
            MenuScene.Register(App, p =>
            {
                Parts = p;
                if (firstPage is { } page)
                {
                    p.Open(page);
                }
            });
            App.Scenes.Load(MenuScene.Name);
        }

        Step(2);
    }

    public HeadlessHost Host { get; } = new(1.0 / 60.0);

    public App App { get; }

    public MenuScene.Parts Parts { get; private set; } = null!;

    public HeadlessInput Input => (HeadlessInput)App.Input;

    public List<string> Errors { get; } = [];

    public string DataFolder => _data.Path;

    /// <summary>Whether the room server handles what reaches it (cleared: it is silent, as one that does not answer).</summary>
    public bool RoomServerAnswers { get; set; } = true;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            if (RoomServerAnswers)
            {
                _server.Tick();
            }

            Host.Step();
        }
    }

    public bool RunUntil(Func<bool> condition, double seconds = 10)
    {
        var end = Host.Clock.Now + seconds;
        while (Host.Clock.Now < end)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    /// <summary>
    /// Steps frames while real servers (a game server, a chain) answer in wall-clock time, until
    /// <paramref name="condition"/> holds or <paramref name="seconds"/> of real time have passed.
    /// </summary>
    public bool RunUntilAnswered(Func<bool> condition, double seconds = 30) =>
        WallClockStepping.RunUntil(() => Step(), condition, seconds);

    public void Press(KeyCode key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        _server.Dispose();
        _data.Dispose();
    }

    private static GameSettings WithRoomServer(GameSettings settings, string roomServer) =>
        roomServer.Length == 0 ? settings : settings with { Rooms = settings.Rooms with { Server = roomServer } };

    private sealed class AcceptAll : IAuthenticationProvider
    {
        public Task<AuthenticationResult> AuthenticateAsync(AuthenticationRequest request, CancellationToken cancellationToken) =>
            Task.FromResult(AuthenticationResult.Accept(request.UserId));
    }
}
