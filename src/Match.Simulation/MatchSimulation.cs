/*
 * Builds a complete match from a room clock, an optional in-process room server and one engine per
 * player, then drives them all from a single loop. The constructor wires everything, Gather brings
 * the clients into one room and publishes the bots and the start time, and Run plays to the end,
 * with Fill copying what was collected into the report. Time moves only through Step, which
 * Gather, Run and RunUntil all call. The clock fields decide the mode: with a manual clock frames
 * run as fast as possible, without one they wait for real time. The settable room properties must
 * be set before Gather, which reads them once.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Game.Client;
using Game.Match;
using Game.Match.Protocol;
using Referee;
using Rooms.Client;
using Rooms.Server;
using Rooms.Transport;

namespace Gameplay.Simulation;

/// <summary>
/// One free-for-all match, headless: a room server and several game clients in one process over
/// the loopback transport (or clients against a UDP room server), the lobby's start done as the
/// lobby does it, every human bird flown by the bot pilot, as fast as the machine allows.
/// </summary>
public sealed class MatchSimulation : IDisposable
{
    /// <summary>
    /// In seconds, so 50 frames make one second of game time.
    /// </summary>
    public const double FrameStep = 0.02;
    public const double StartDelay = 5;

    private static readonly string[] Traits = ["Blue", "Red", "Green", "Gold", "Grey"];

    private readonly SimulationOptions _options;
    private readonly IReadOnlyList<string> _botAddresses;
    /// <summary>
    /// Null when the clients play against a UDP room server. Step and RunUntil take that null as
    /// the sign to keep real time.
    /// </summary>
    private readonly ManualClock? _manualClock;
    private readonly StoppableRoomClock? _stoppableClock;
    private readonly IRoomClock _clock;
    private readonly RoomServer? _server;
    private readonly CountingServerTransport? _counting;
    private readonly List<SimulatedClient> _clients = [];
    /// <summary>
    /// Draws the bots' addresses, traits and power-ups in a fixed sequence, so adding or reordering
    /// draws changes which bots a given seed produces.
    /// </summary>
    private readonly Random _random;
    private readonly SimulationProfile? _profile;
    /// <summary>
    /// Its handlers are attached in every run, but Step samples it only when MeasureNetcode is set.
    /// </summary>
    private readonly NetcodeProbe _probe;
    /// <summary>
    /// Stays null until Gather has published the start. Run reads null as "not gathered yet", so a
    /// caller may call Gather first and Run afterwards without gathering twice.
    /// </summary>
    private double? _startGameplay;
    private readonly MatchCheat? _cheat;
    private readonly SimulatedClient? _cheater;

    /// <summary>
    /// Loopback transports by client index, kept so that Cut can name the right one; empty in a UDP
    /// run.
    /// </summary>
    private readonly Dictionary<int, LoopbackClientTransport> _cuttable = [];
    private readonly LoopbackNetwork? _loopback;

    /// <param name="profile">When given, the phases and the parts of each frame are timed into it.</param>
    /// <param name="clientOptions">When given, may change the engine parts of a client (by index): a window to watch it.</param>
    public MatchSimulation(SimulationOptions options, IReadOnlyList<string> botAddresses, Action<MatchScene.Parts>? configure = null, SimulationProfile? profile = null,
        Func<int, AppOptions, AppOptions>? clientOptions = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(botAddresses);
        _profile = profile;
        _profile?.Begin("build");
        _options = options;
        _botAddresses = botAddresses;
        _random = new Random(options.Seed);
        Func<IClientTransport> transports;
        // An address means a UDP run, in which _manualClock, _stoppableClock, _server, _counting,
        // _loopback and WebHooks all stay null. Later code tests those fields instead of looking
        // at the option again.
        if (options.RoomServer is { } address)
        {
            _clock = new RealClock();
            // The last colon separates host from port, so "localhost:5055" gives "localhost" and
            // 5055. An address without a colon or with a port that is not a number throws here.
            var colon = address.LastIndexOf(':');
            var host = address[..colon];
            var port = int.Parse(address.AsSpan(colon + 1), CultureInfo.InvariantCulture);
            transports = () => new UdpClientTransport(host, port);
        }
        else
        {
            // The room service runs in this process, so its clock is one a pause of a room without other players stops;
            // the clients' engines keep the simulation's own time.
            _manualClock = new ManualClock();
            _stoppableClock = new StoppableRoomClock(_manualClock);
            _clock = _stoppableClock;
            var loopback = new LoopbackNetwork(_clock, new LoopbackSettings
            {
                LatencyMs = options.LatencyMs,
                JitterMs = options.JitterMs,
                Loss = options.Loss,
                ReorderProbability = options.Reorder,
                Seed = options.Seed,
            });
            _counting = new CountingServerTransport(loopback.Listen());
            WebHooks = new SimulationWebHooks();
            // The referee is hooked in only for a refereed run or one with a cheat; otherwise its
            // flags and measurements stay empty in the report. The Referee property can be used
            // this early because property initializers run before the constructor's body.
            _server = new RoomServer(_counting, _clock, new RoomServerOptions { Hook = options.Refereed || options.Cheat is not null ? Referee : null }, null, WebHooks);
            transports = loopback.CreateClient;
            _loopback = loopback;
        }

        _probe = new NetcodeProbe(_clock);
        // Engines get the manual clock itself and not the stoppable wrapper, so frames keep
        // advancing while a pause holds the room service's time still.
        var engineClock = new RoomClockAdapter(_manualClock ?? _clock);
        for (var i = 0; i < options.Players; i++)
        {
            // With seed 7 the first client is "default:sim-7-1". The same seed gives the same ids,
            // which Fill later uses to pair a client with its referee report.
            var userId = string.Create(CultureInfo.InvariantCulture, $"default:sim-{options.Seed}-{i + 1}");
            var appOptions = new AppOptions
            {
                Name = string.Create(CultureInfo.InvariantCulture, $"client-{i + 1}"),
                Seed = unchecked((options.Seed * 7919) + i),
                Clock = engineClock,
                LogFilter = LogLevel.Warning,
            };
            var app = new App(clientOptions?.Invoke(i, appOptions) ?? appOptions);
            var settings = new RoomClientSettings { AppVersion = "1.0" };
            settings.AuthValues.UserId = userId;
            settings.AuthValues.AddAuthParameter("Signature", "default:" + userId).AddAuthParameter("Address", "default:" + userId);
            var transport = transports();
            if (transport is LoopbackClientTransport cuttable)
            {
                _cuttable[i] = cuttable;
            }

            var client = new RoomClient(transport, settings, _clock);
            var network = RelayNetwork.Attach(app, client);
            network.StoppableClock = _stoppableClock;
            // Must come before the MatchCheat is created below, since that looks up the network
            // among the app's services to count refusals.
            app.Services.Set(network);
            var simulated = new SimulatedClient(i, app, client, network, userId);
            simulated.Run(() =>
            {
                GameClient.Build(app);
                // The menu is registered as an empty scene, so a load of that name builds no lobby
                // here.
                app.Scenes.Register(RoomManager.MenuScene, _ => { });
                // The callback captures this iteration's own simulated, network and client, so
                // each client's events land in its own record. The caller's configure runs last
                // and can therefore override what is set here, such as the autopilot.
                MatchScene.Register(app, configure: parts =>
                {
                    simulated.Manager = parts.Manager;
                    parts.Manager.AutopilotHumans = true;
                    parts.Manager.BulletContact += _probe.OnBulletContact;
                    parts.Manager.HitRefused += _probe.OnHitRefused;
                    // Only payloads reported as sent are kept, so the report's SetStats leaves out
                    // those a client prepared but did not send.
                    parts.Manager.StatsSent += (payload, sent) =>
                    {
                        if (sent)
                        {
                            simulated.SetStats.Add(payload);
                        }
                    };
                    parts.Manager.MatchCompleted += () =>
                    {
                        // The state is copied at the moment of completion because the client
                        // leaves the room afterwards. Fill needs the room properties as they were
                        // then, hence the new dictionary.
                        simulated.SawComplete = true;
                        simulated.HostAtComplete = network.IsMasterClient;
                        simulated.CompletedAt = client.ServerTime;
                        simulated.FinalRoomProperties = new Dictionary<string, object?>(network.RoomProperties);
                    };
                    configure?.Invoke(parts);
                });
            });
            client.MasterClientSwitched += _ => simulated.HostChangesSeen++;
            client.ErrorReceived += (code, message) =>
            {
                if (code == Rooms.Wire.ErrorCode.NotAllowed)
                {
                    simulated.Refusals.Add(message);
                }
            };
            _clients.Add(simulated);
        }

        // The host cuts the match short; every other cheat is a guest's.
        if (options.Cheat is { } cheat)
        {
            // With several clients, ShortMatch picks client 0 and any other cheat picks client 1.
            // With one client, that one is the cheater whatever the mode.
            _cheater = _clients[cheat == CheatMode.ShortMatch || _clients.Count == 1 ? 0 : 1];
            _cheat = new MatchCheat(_cheater.App, cheat);
        }
    }

    public IReadOnlyList<SimulatedClient> Clients => _clients;

    /// <summary>Raised after every frame of every client.</summary>
    public event Action? Stepped;

    /// <summary>Cuts one client off the in-process network for a while (as a phone losing its network); loopback runs only.</summary>
    public void Cut(SimulatedClient client, double seconds)
    {
        ArgumentNullException.ThrowIfNull(client);
        if (_loopback is null)
        {
            throw new InvalidOperationException("Only a simulation on the in-process network can cut a client off.");
        }

        _loopback.Cut(_cuttable[client.Index], seconds);
    }

    public SimulationWebHooks? WebHooks { get; }

    /// <summary>The modified client, when the options name a cheat.</summary>
    public MatchCheat? Cheat => _cheat;

    /// <summary>The referee of the in-process room server (loopback runs only; a UDP room server has its own).</summary>
    public MatchReferee Referee { get; } = new();

    /// <summary>
    /// In a loopback run this is the stoppable clock, which can fall behind the simulation's own
    /// time during a pause.
    /// </summary>
    public IRoomClock Clock => _clock;

    /// <summary>The "startGameplay" time the lobby published, once it did.</summary>
    public double? StartGameplay => _startGameplay;

    /// <summary>
    /// Stays client 0 for the whole run, even after the room's master client has moved to somebody
    /// else.
    /// </summary>
    public SimulatedClient Host => _clients[0];

    /// <summary>The room's "mode" ("ffa" as the matchmaker always creates).</summary>
    public string RoomMode { get; set; } = RoomProperties.ModeFfa;

    /// <summary>The room's "ranked" text.</summary>
    public string Ranked { get; set; } = "false";

    /// <summary>Seconds from the lobby's start to "startGameplay" (the lobby uses 5).</summary>
    public double StartDelaySeconds { get; set; } = StartDelay;

    /// <summary>The "powerUps" each player client publishes (by client index); none by default.</summary>
    public Func<int, byte[]> PlayerPowerUps { get; set; } = _ => [];

    /// <summary>Connects every client, gathers them in one room and starts the match as the lobby would.</summary>
    public bool Gather(double maxSeconds = 30)
    {
        // The player table is set before connecting, so it is already in place when the client
        // enters the room. The time limit applies to each of the three waits below separately, so
        // with 30 a failing Gather can take up to about 90 seconds.
        foreach (var c in _clients)
        {
            c.Client.SetLocalPlayerProperties(PlayerTable(c));
            c.Client.Connect();
        }

        if (!RunUntil(() => _clients.All(c => c.Client.IsConnectedAndReady), maxSeconds))
        {
            return false;
        }

        var expected = new Dictionary<string, object?> { [RoomProperties.Mode] = RoomMode, [RoomProperties.Ranked] = Ranked };
        var roomOptions = new RoomOptions
        {
            Name = string.Create(CultureInfo.InvariantCulture, $"sim-{_options.Seed}-{Guid.NewGuid():N}"),
            MaxPlayers = 10,
            PublishUserId = true,
            CustomRoomProperties = new Dictionary<string, object?>(expected),
            CustomRoomPropertiesForLobby = [RoomProperties.Mode, RoomProperties.Ranked],
        };
        // The host goes first and alone, so that its room exists before the guests search with the
        // same mode and ranked values.
        Host.Client.JoinRandomOrCreateRoom(expected, roomOptions);
        if (!RunUntil(() => Host.Client.InRoom, maxSeconds))
        {
            return false;
        }

        Host.WasHost = true;
        foreach (var c in _clients.Skip(1))
        {
            c.Client.JoinRandomOrCreateRoom(expected, roomOptions);
        }

        // Checking the host's player count as well as InRoom catches a guest that ended up in a
        // different room: the count then stays short and Gather returns false.
        if (!RunUntil(() => _clients.All(c => c.Client.InRoom) && Host.Client.CurrentRoom!.PlayerCount == _clients.Count, maxSeconds))
        {
            return false;
        }

        var bots = new List<BirdAIModel>();
        for (var i = 0; i < _options.Bots; i++)
        {
            // Property initializers run from top to bottom, so the address is drawn first, then
            // the seven traits, then the power-ups. The addresses of earlier bots are passed in
            // with each new draw.
            bots.Add(new BirdAIModel
            {
                Address = AIBirdsHelper.GetRandomAddress(_botAddresses, bots.Select(b => b.Address), _random),
                BirdType = 1,
                Accessory = Pick(),
                Background = Pick(),
                Beak = Pick(),
                Body = Pick(),
                Eyes = Pick(),
                Head = Pick(),
                Wings = Pick(),
                PowerUps = BotPowerUpsGenerator.Generate(_random),
            });
        }

        Host.Client.SetRoomState(false, null, null);
        Host.Client.SetRoomProperties(new Dictionary<string, object?>
        {
            [RoomProperties.NeedBotsCount] = _options.Bots,
            [RoomProperties.AiBirds] = BirdAIModel.ToJsonArray(bots),
            [RoomProperties.State] = RoomProperties.StateClosed,
        });
        _startGameplay = Host.Client.ServerTime + StartDelaySeconds;
        // Sent after the bot list because Step loads the match scene in each client as soon as it
        // sees this key. At server time 12.5 with the default delay, the published start is 17.5.
        Host.Client.SetRoomProperties(new Dictionary<string, object?> { [RoomProperties.StartGameplay] = _startGameplay.Value });
        return true;
    }

    /// <summary>One frame of every client (and of the loopback server).</summary>
    public void Step()
    {
        // Time moves once, before anything else, so the server and all clients work through the
        // frame at the same moment.
        if (_manualClock is not null)
        {
            _manualClock.Advance(FrameStep);
        }

        var profile = _profile;
        var mark = profile is null ? 0 : Stopwatch.GetTimestamp();
        // The server runs ahead of the clients, so what they send in this frame is handled in the
        // next one at the earliest.
        _server?.Tick();
        if (profile is not null)
        {
            profile.Frames++;
            var now = Stopwatch.GetTimestamp();
            profile.ServerSeconds += Stopwatch.GetElapsedTime(mark, now).TotalSeconds;
            mark = now;
        }

        foreach (var c in _clients)
        {
            // Loads the match scene once per client, when the start time has reached that client's
            // own copy of the room. Clients may therefore load in different frames when latency
            // differs.
            if (!c.SceneLoaded && c.Client.CurrentRoom?.CustomProperties.ContainsKey(RoomProperties.StartGameplay) == true)
            {
                c.SceneLoaded = true;
                c.Run(() => c.App.Scenes.Load(MatchScene.Name));
            }

            c.App.Step();
            if (profile is not null)
            {
                var now = Stopwatch.GetTimestamp();
                profile.AddClient(c.Index, Stopwatch.GetElapsedTime(mark, now).TotalSeconds);
                // Moving the mark forward gives each client only its own span, which includes its
                // scene load.
                mark = now;
            }
        }

        // Runs after all the clients' frames, so the cheat's writes come on top of what its own
        // match code did. The probe and the Stepped handlers then see the result.
        _cheat?.Step();
        if (_options.MeasureNetcode)
        {
            _probe.Sample(_clients);
        }

        Stepped?.Invoke();

        if (_manualClock is null)
        {
            // The wait counts from the end of the frame's work, so a real-time frame lasts that
            // work plus at least FrameStep.
            var next = _clock.Now + FrameStep;
            while (_clock.Now < next)
            {
                Thread.Sleep(1);
            }
        }
    }

    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        // The simulation's own time: a pause may stop the room service's clock meanwhile.
        var time = (IRoomClock?)_manualClock ?? _clock;
        var end = time.Now + maxSeconds;
        while (time.Now < end)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        // Tested once more because the last step may have met the condition just as time ran out.
        // With a limit of zero, no step runs and only this test decides.
        return condition();
    }

    /// <summary>The whole match: gather, play to the end (with the host's departure when asked) and report.</summary>
    public SimulationReport Run(CancellationToken cancellationToken = default)
    {
        var watch = Stopwatch.StartNew();
        var report = new SimulationReport { Seed = _options.Seed, Profile = _profile };
        _profile?.Begin("gather");
        if (_startGameplay is null && !Gather())
        {
            report.WallSeconds = watch.Elapsed.TotalSeconds;
            report.SetupWallSeconds = report.WallSeconds;
            _profile?.End();
            Fill(report);
            return report;
        }

        report.SetupWallSeconds = watch.Elapsed.TotalSeconds;
        _profile?.Begin("match");

        var start = _startGameplay!.Value;
        // Ends the loop 30 seconds after the scheduled end, so a match that some client never sees
        // complete still yields a report.
        var limit = start + MatchClock.MatchDuration + 30;
        var hostLeft = false;
        while (ServerNow() < limit && !cancellationToken.IsCancellationRequested)
        {
            if (!hostLeft && _options.HostLeavesAt is { } leaveAt && ServerNow() >= start + leaveAt)
            {
                hostLeft = true;
                // Set before disconnecting, so the host no longer counts among those who must
                // finish, and ServerNow reads the time from another client.
                Host.Left = true;
                Host.Client.Disconnect();
            }

            var stayed = _clients.Where(c => !c.Left).ToList();
            // Clients must have seen the end and also left the room. The count check matters
            // because All is true for an empty list, which would end the run at once when the only
            // player has left.
            if (stayed.Count > 0 && stayed.All(c => c.SawComplete && !c.Client.InRoom))
            {
                break;
            }

            Step();
        }

        // Let the last answers and the host's closing come through.
        _profile?.Begin("closing");
        // The condition never holds, so this plays the full 1.5 seconds, about 75 frames. It must
        // come before Fill, or late refusals and reports would be missing.
        RunUntil(() => false, 1.5);
        report.WallSeconds = watch.Elapsed.TotalSeconds;
        _profile?.End();
        Fill(report);
        return report;
    }

    private void Fill(SimulationReport report)
    {
        var stayed = _clients.Where(c => !c.Left).ToList();
        report.Completed = stayed.Count > 0 && stayed.All(c => c.SawComplete);
        var last = stayed.Where(c => c.CompletedAt is not null).OrderBy(c => c.CompletedAt).LastOrDefault();
        // Measured to the last client's completion: a start at 12 and a last completion at 20.5
        // give 8.5. It is 0 when the match never started or nobody who stayed saw it end.
        report.GameSeconds = _startGameplay is { } start && last?.CompletedAt is { } end ? end - start : 0;
        // The maximum and not the sum, because every client sees the same switch: three clients
        // that each noticed one make 1.
        report.HostChanges = stayed.Count > 0 ? stayed.Max(c => c.HostChangesSeen) : 0;
        report.Netcode = _probe.Report();
        foreach (var c in _clients)
        {
            // If a player has several referee reports, the last one counts; in a UDP run there are
            // none and the field is null.
            report.Clients.Add(new SimulationClientReport
            {
                UserId = c.UserId,
                IsHost = c.WasHost,
                EndedAsHost = c.HostAtComplete,
                Left = c.Left,
                SawComplete = c.SawComplete,
                SetStats = c.SetStats,
                Refusals = c.Refusals,
                RefereeReport = WebHooks?.Reports.LastOrDefault(r => r.UserId == c.UserId).Report,
            });
        }

        if (last?.FinalRoomProperties is { } properties)
        {
            foreach (var (key, value) in properties)
            {
                // The "score_change_time_" keys also begin with "score_", so they have to be ruled
                // out by name. A key "score_1001" holding 5 becomes Scores["1001"] = 5, and values
                // that are not integers are skipped.
                if (key.StartsWith("score_", StringComparison.Ordinal) && !key.StartsWith("score_change_time_", StringComparison.Ordinal)
                    && PayloadReader.TryInt(value, out var score))
                {
                    report.Scores[key["score_".Length..]] = score;
                }
            }
        }

        if (_cheat is not null)
        {
            report.Cheat = SimulationOptions.CheatName(_cheat.Mode);
            report.Cheater = _cheater!.UserId;
            // A cheat repeats itself through the match, so equal refusal texts are listed once.
            report.CheatRefusals.AddRange(_cheat.Refusals.Distinct(StringComparer.Ordinal));
        }

        if (_server is not null)
        {
            report.Flags.AddRange(Referee.Flags.Select(f => $"{f.UserId}: {f}"));
            foreach (var (rule, margin) in Referee.Measurements.Largest)
            {
                report.RefereeMargins[rule] = Math.Round(margin, 3);
            }
        }

        if (_counting is not null)
        {
            foreach (var (code, count) in _counting.EventCounts)
            {
                report.Events[code.ToString(CultureInfo.InvariantCulture)] = count;
            }
        }
    }

    // The room service's clock as the clients see it (the same as the loopback clock when the server runs here).
    private double ServerNow()
    {
        // Any connected client that has not left will do; the local clock is used only when there
        // is none, as after a lone host's departure.
        foreach (var c in _clients)
        {
            if (!c.Left && c.Client.IsConnectedAndReady)
            {
                return c.Client.ServerTime;
            }
        }

        return _clock.Now;
    }

    /// <summary>
    /// The wallet repeats the string given as the "Address" auth parameter: user "default:sim-7-1"
    /// has wallet "default:default:sim-7-1". PlayerPowerUps is called here, during Gather, so
    /// setting it later has no effect.
    /// </summary>
    private Dictionary<string, object?> PlayerTable(SimulatedClient c) => new()
    {
        [PlayerProperties.UserId] = c.UserId,
        [PlayerProperties.Wallet] = "default:" + c.UserId,
        [PlayerProperties.BirdType] = 1,
        [PlayerProperties.BirdName] = "Default bird",
        [PlayerProperties.IsDefault] = true,
        [PlayerProperties.IsMutated] = false,
        [PlayerProperties.RatingPoints] = 0,
        [PlayerProperties.PlaceInLeaderboard] = 0,
        [PlayerProperties.PowerUps] = PlayerPowerUps(c.Index),
    };

    private string Pick() => Traits[_random.Next(Traits.Length)];

    public void Dispose()
    {
        foreach (var c in _clients)
        {
            c.Client.Dispose();
            c.App.Dispose();
        }

        _server?.Dispose();
        _counting?.Dispose();
    }
}
