/*
 * Drives a guest match through a small state machine that Update moves on by at most one stage a
 * frame: Connecting, Joining, Publishing, Started. Install creates the lasting object, opens a
 * server and a client over a loopback network and registers the scenes, but starts no match.
 * StartMatch sets the machine going and can be called again for the next one. Each stage waits
 * until the client's state shows the result of the previous request. The server, the client and
 * the art load are kept from match to match.
 */
using System.Globalization;
using Engine;
using Gameplay;
using Rooms.Client;
using Rooms.Server;
using Rooms.Transport;

namespace Game.Scenes;

/// <summary>
/// Puts the player straight into a guest match against bots on a room service running inside the
/// client: connects, makes a room, publishes the bots and the start time as the lobby does, and loads
/// the gameplay scene. Lives across scene loads; the room server is ticked every frame.
/// </summary>
public sealed class GuestMatchStarter : Component
{
    /// <summary>
    /// Added to the server time to get the published start: at 100 the match is set for 103.5. Time
    /// spent waiting for art after that comes out of this lead.
    /// </summary>
    public const double StartDelay = 3.5;

    /// <summary>
    /// Publish draws one name from each of these seven lists for a bot, with equal chances, so a
    /// list must not be empty.
    /// </summary>
    private static readonly string[] Bodies = ["Robin", "Bluejay", "Cardinal", "Canary", "Raven", "Flamingo", "Parrot", "Peacock", "Snowy", "Tiger"];
    private static readonly string[] Wings = ["Sparrow", "Sky", "Ember", "Frost", "Angel", "Royal", "Bat", "Steel", "Leaf"];
    private static readonly string[] Heads = ["Crest", "Crown", "Cap", "TopHat", "Mohawk", "Viking", "Halo", "Beanie", "Pirate", "Flower"];
    private static readonly string[] Eyes = ["Round", "Angry", "Sleepy", "Happy", "Cool", "Star", "Cyborg", "Heart"];
    private static readonly string[] Beaks = ["Short", "Hooked", "Long", "Toucan", "Duck", "Open", "Golden", "Parrot"];
    private static readonly string[] Accessories = ["Scarf", "BowTie", "GoldChain", "Medal", "Bandana", "Jetpack", "Bell", "Pearls"];
    private static readonly string[] Backgrounds = ["Sunset", "Ocean", "Meadow", "Night", "Desert", "Candy", "Storm", "Space"];

    private RoomServer? _server;
    private RoomClient? _client;
    private Stage _stage;
    private int _matches;
    /// <summary>
    /// Kept after it completes, so later matches reuse the first load instead of starting another.
    /// </summary>
    private Task? _artLoad;

    private enum Stage
    {
        Idle,
        Connecting,
        Joining,
        Publishing,
        Started,
    }

    /// <summary>How many bots fill the room beside the player.</summary>
    public int Bots { get; set; } = 9;

    /// <summary>The bot wallet table the bots' addresses come from.</summary>
    public IReadOnlyList<string> BotAddresses { get; set; } = [];

    /// <summary>When set, the room is a ranked one (the ranked end screen previews the rating).</summary>
    public bool Ranked { get; set; }

    /// <summary>When set, the local bird is flown by the bot pilot.</summary>
    public bool Autopilot { get; set; }

    /// <summary>Raised with each build of the gameplay scene (the presentation is already in place).</summary>
    public event Action<MatchScene.Parts>? SceneBuilt;

    /// <summary>The client's "startGameplay" of the current match, once published.</summary>
    public double? StartGameplay { get; private set; }

    /// <summary>Makes the starter (once per client), registers the gameplay scene and the "Menu" stand-in.</summary>
    public static GuestMatchStarter Install(App app, IReadOnlyList<string> botAddresses, bool autopilot, bool ranked = false)
    {
        ArgumentNullException.ThrowIfNull(app);
        ArgumentNullException.ThrowIfNull(botAddresses);
        var holder = new GameObject("GuestMatchStarter");
        GameObject.DontDestroyOnLoad(holder);
        var starter = holder.AddComponent<GuestMatchStarter>();
        starter.BotAddresses = botAddresses;
        starter.Autopilot = autopilot;
        starter.Ranked = ranked;
        // Creates the client, without which StartMatch returns at once. The connection itself is
        // left to StartMatch.
        starter.Open(app);
        GameplayScene.Register(app, parts =>
        {
            // Read from the starter at each scene build, so a change to Autopilot counts from the
            // next match on. It is set before SceneBuilt is raised, so a listener can still
            // override it.
            parts.Manager.AutopilotHumans = starter.Autopilot;
            starter.SceneBuilt?.Invoke(parts);
        });

        // Until the menu exists, leaving a match starts the next one.
        if (!app.Scenes.IsRegistered(RoomManager.MenuScene))
        {
            // The callback builds no menu; it just starts a match, so loading this scene begins
            // the first match as well as the next. A menu that is already registered is left in
            // place.
            app.Scenes.Register(RoomManager.MenuScene, _ => starter.StartMatch());
        }

        return starter;
    }

    /// <summary>Starts a new guest match (leaving any room first).</summary>
    public void StartMatch()
    {
        if (_client is null)
        {
            return;
        }

        // The client need not be out of the room when this returns: the Connecting stage waits
        // until it is ready and in no room before it joins another.
        if (_client.InRoom)
        {
            _client.LeaveRoom(false);
        }

        StartGameplay = null;
        _artLoad ??= GameplayArt.For(App).LoadAsync(App);
        _stage = Stage.Connecting;
        if (!_client.IsConnected)
        {
            _client.Connect();
        }

        App.Log.Info($"Guest match: connecting (state {_client.State})");
    }

    protected override void Update()
    {
        // The server runs inside the client and gets its turn here, ahead of the client checks and
        // in each stage, also while the match is being played.
        _server?.Tick();
        if (_client is null)
        {
            return;
        }

        switch (_stage)
        {
            case Stage.Connecting when _client.IsConnectedAndReady && !_client.InRoom:
                Join();
                break;
            case Stage.Joining when _client.InRoom:
                Publish();
                break;
            // Waits until the start time can be read from the room, not just until it was sent.
            // With no current room the comparison is null == true, which is false, so the stage
            // holds. A failed art load also counts as completed, so the match then starts with
            // whatever art was loaded.
            case Stage.Publishing when _client.CurrentRoom?.CustomProperties.ContainsKey(RoomProperties.StartGameplay) == true
                && _artLoad is null or { IsCompleted: true }:
                _stage = Stage.Started;
                App.Log.Info($"Guest match: {Bots} bots, starting the gameplay scene");
                App.Scenes.Load(MatchScene.Name);
                break;
        }
    }

    protected override void OnDestroy()
    {
        // The client is closed first, while the server it is connected to still exists.
        _client?.Dispose();
        _server?.Dispose();
    }

    private void Open(App app)
    {
        var clock = new RealClock();
        var loopback = new LoopbackNetwork(clock, new LoopbackSettings());
        _server = new RoomServer(loopback.Listen(), clock, new RoomServerOptions());
        // The upper limit is exclusive, so the number lies between 100000 and 999998 and has six
        // digits each time. The same id is used for the user, both auth parameters and the wallet
        // property.
        var userId = "default:guest-" + app.Random.Next(100000, 999999).ToString(CultureInfo.InvariantCulture);
        var settings = new RoomClientSettings { AppVersion = "1.0" };
        settings.AuthValues.UserId = userId;
        settings.AuthValues.AddAuthParameter("Signature", userId).AddAuthParameter("Address", userId);
        _client = new RoomClient(loopback.CreateClient(), settings, clock);
        RelayNetwork.Attach(app, _client);
        _client.SetLocalPlayerProperties(new Dictionary<string, object?>
        {
            [PlayerProperties.UserId] = userId,
            [PlayerProperties.Wallet] = userId,
            [PlayerProperties.BirdType] = 1,
            [PlayerProperties.BirdName] = "Default bird",
            [PlayerProperties.IsDefault] = true,
            [PlayerProperties.IsMutated] = false,
            [PlayerProperties.RatingPoints] = 0,
            [PlayerProperties.PlaceInLeaderboard] = 0,
            [PlayerProperties.PowerUps] = Array.Empty<byte>(),
        });
    }

    private void Join()
    {
        _matches++;
        // Serves as the filter for joining and, copied, as the properties of a new room, so a room
        // made here fits the request that made it. Ranked is stored as the text true or false, not
        // as a boolean.
        var expected = new Dictionary<string, object?> { [RoomProperties.Mode] = RoomProperties.ModeFfa, [RoomProperties.Ranked] = Ranked ? "true" : "false" };
        _client!.JoinRandomOrCreateRoom(expected, new RoomOptions
        {
            Name = string.Create(CultureInfo.InvariantCulture, $"guest-{_matches}-{Guid.NewGuid():N}"),
            MaxPlayers = 10,
            PublishUserId = true,
            CustomRoomProperties = new Dictionary<string, object?>(expected),
            CustomRoomPropertiesForLobby = [RoomProperties.Mode, RoomProperties.Ranked],
        });
        _stage = Stage.Joining;
        App.Log.Info("Guest match: connected, joining a room");
    }

    private void Publish()
    {
        var random = App.Random;
        var bots = new List<BirdAIModel>();
        for (var i = 0; i < Bots; i++)
        {
            // The addresses given out so far are passed along for each new bot, so the helper can
            // take them into account.
            bots.Add(new BirdAIModel
            {
                Address = AIBirdsHelper.GetRandomAddress(BotAddresses, bots.Select(b => b.Address), random),
                BirdType = 1,
                Accessory = Pick(Accessories, random),
                Background = Pick(Backgrounds, random),
                Beak = Pick(Beaks, random),
                Body = Pick(Bodies, random),
                Eyes = Pick(Eyes, random),
                Head = Pick(Heads, random),
                Wings = Pick(Wings, random),
                PowerUps = BotPowerUpsGenerator.Generate(random),
            });
        }

        var client = _client!;
        client.SetRoomState(false, null, null);
        // The bots go out ahead of the start time because the start time is what Update waits for:
        // it must not show up in the room before the birds have been sent.
        client.SetRoomProperties(new Dictionary<string, object?>
        {
            [RoomProperties.NeedBotsCount] = Bots,
            [RoomProperties.AiBirds] = BirdAIModel.ToJsonArray(bots),
            [RoomProperties.State] = RoomProperties.StateClosed,
        });
        StartGameplay = client.ServerTime + StartDelay;
        client.SetRoomProperties(new Dictionary<string, object?> { [RoomProperties.StartGameplay] = StartGameplay.Value });
        _stage = Stage.Publishing;
    }

    /// <summary>
    /// Next leaves out its upper limit, so ten names give an index from 0 to 9. An empty array
    /// would give index 0 and throw.
    /// </summary>
    private static string Pick(string[] names, Random random) => names[random.Next(names.Length)];
}
