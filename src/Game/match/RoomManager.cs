using Engine;
using Engine.Logging;
using Engine.Rendering;
using Game.Match;
using Game.Match.Controller;
using Game.Match.Input;
using Game.Match.Pickups;
using Game.Match.Protocol;
using Game.Server;
using Game.Util;
using Rooms.Client;
using UI;
using Utils;

namespace Gameplay;

/// <summary>
/// The match controller of the gameplay scene: builds the rules of the room's mode, forwards
/// every physics tick and room notification to them, receives the match events, runs the
/// match-wide "StartGame" and "Complete" calls and keeps the registry of birds. Its other jobs
/// are its parts: the events' authority rules (<see cref="MatchEventRules"/>), the live bullets
/// (<see cref="BulletRegistry"/>), the end-of-match report (<see cref="MatchReport"/>) and the way
/// out of the scene (<see cref="MatchNavigation"/>). It never drives the display: it raises what
/// happens (match started and ended, birds registered, deaths, respawns, sounds, the shoot
/// button's face) and the views listen.
/// </summary>
public sealed class RoomManager : Component, IRelayRpcReceiver
{
    public const string MenuScene = MatchNavigation.MenuScene;

    private readonly BulletRegistry _bullets = new();
    private readonly MatchReport _report = new();
    private ModeManager? _currentMode;
    private IGameEndedScreen? _gameEndedScreen;
    private string _roomName = string.Empty;
    private RelayNetwork? _network;
    private RelayView? _view;
    private LocalPlayerStats? _localPlayerStats;
    private MatchEventRules? _events;
    private MatchNavigation? _navigation;
    private bool _startArrivedEarly;
    private bool _completeArrivedEarly;
    private bool _matchStartedRaised;

    /// <summary>The match controller of the running client's match scene, or null outside a match.</summary>
    public static RoomManager? Current => LiveInstance.Of<RoomManager>();

    public string AvatarTemplateName { get; set; } = "Bird";

    /// <summary>The pickup kinds the host drops, each made from its entry's template (none: no drops).</summary>
    public IReadOnlyList<PickupInfo> Pickups { get; set; } = PickupCatalogue.All;

    public IGameEndedScreen? GameEndedScreenNormal { get; set; }

    public IGameEndedScreen? GameEndedScreenRanked { get; set; }

    public IMatchAnalytics? Analytics { get; set; }

    public IMatchRestart? Restart { get; set; }

    public IBirdInput? Input { get; set; }

    /// <summary>When set, the local human bird is flown by the bot pilot (headless simulations).</summary>
    public bool AutopilotHumans { get; set; }

    public Camera? Camera { get; set; }

    public LocalPlayerStats LocalPlayerStats => _localPlayerStats ??= GetComponent<LocalPlayerStats>() ?? GameObject.AddComponent<LocalPlayerStats>();

    public string? CurrentModeName { get; private set; }

    public ModeManager? CurrentMode => _currentMode;

    public bool StatsReported => _report.Attempted;

    /// <summary>The live bullet copies of this client and the ones that just ended.</summary>
    public BulletRegistry Bullets => _bullets;

    public ShootButtonFace ShootButtonFace { get; private set; }

    public RelayNetwork Network => _network ?? throw new InvalidOperationException("The match controller has not woken.");

    /// <summary>The shared clock, once the match controller has its network.</summary>
    internal double? SharedTime => _network?.Time;

    public RelayView View => _view ?? throw new InvalidOperationException("The match controller has no view.");

    /// <summary>The registered birds of this client.</summary>
    public IReadOnlyDictionary<RelayViewId, PlayerMove> Birds =>
        _currentMode?.PlayerObjects ?? (IReadOnlyDictionary<RelayViewId, PlayerMove>)new Dictionary<RelayViewId, PlayerMove>();

    /// <summary>Raised for every match sound, with or without a clip to play.</summary>
    public event Action<MatchSound>? SoundPlayed;

    public event Action<ShootButtonFace>? ShootButtonFaceChanged;

    /// <summary>Raised on the shooter's client when one of its bullets touches a valid target, before the hit is reported.</summary>
    public event Action<PlayerMove, BulletBase>? BulletContact;

    /// <summary>Raised once, when the rules have started the match (the first "StartGame" that starts them).</summary>
    public event Action? MatchStarted;

    /// <summary>Raised when a bird copy joins this client's registry (every bird, on every client).</summary>
    public event Action<PlayerMove>? BirdRegistered;

    /// <summary>Raised on the controlling client when a dead bird's respawn wait begins: the bird and the seconds until its "Spawn".</summary>
    public event Action<PlayerMove, float>? RespawnStarted;

    /// <summary>Raised once, when the first "Complete" arrives: the report is sent and the end screen is about to be drawn.</summary>
    public event Action? MatchEnded;

    /// <summary>Raised once the end flow has run (report sent, own birds destroyed).</summary>
    public event Action? MatchCompleted;

    /// <summary>Raised on every client for every death it handles: the dead bird and its killer (none for a crash).</summary>
    public event Action<RelayViewId, RelayViewId?>? PlayerDied;

    /// <summary>Raised with the payload of every "set-stats" call attempted and whether the service took it.</summary>
    public event Action<Dictionary<string, object?>, bool>? StatsSent;

    protected override void Awake()
    {
        _network = App.Services.TryGet<RelayNetwork>(out var network) ? network : null;
        _view = GetComponent<RelayView>();
        _localPlayerStats = GetComponent<LocalPlayerStats>();
        Input ??= new PlayerInput(App.Services.Get<TouchControls>());
        Analytics ??= new MatchAnalytics(App.Services.Get<IAnalyticsClient>());
    }

    protected override void OnEnable()
    {
        if (_network is not { } network)
        {
            return;
        }

        network.EventReceived += OnEvent;
        network.PlayerEntered += OnPlayerEnteredRoom;
        network.PlayerLeft += OnPlayerLeftRoom;
        network.RoomPropertiesChanged += OnRoomPropertiesUpdate;
        network.Disconnected += OnDisconnected;
        network.MasterClientSwitched += OnMasterClientSwitched;
        network.WebRpcResponse += OnWebRpcResponse;
    }

    protected override void OnDisable()
    {
        if (_network is not { } network)
        {
            return;
        }

        network.EventReceived -= OnEvent;
        network.PlayerEntered -= OnPlayerEnteredRoom;
        network.PlayerLeft -= OnPlayerLeftRoom;
        network.RoomPropertiesChanged -= OnRoomPropertiesUpdate;
        network.Disconnected -= OnDisconnected;
        network.MasterClientSwitched -= OnMasterClientSwitched;
        network.WebRpcResponse -= OnWebRpcResponse;
    }

    protected override void Start()
    {
        if (_network is not { } network || !network.InRoom || network.RoomProperties.Count == 0)
        {
            App.Log.Info("Room properties is empty");
            LoadMenu();
            return;
        }

        var powerUps = network.LocalPlayer is { } local && local.CustomProperties.TryGetValue(PlayerProperties.PowerUps, out var bytes)
            ? ItemsMapper.FromBytes(bytes)
            : [];
        PowerUpItemsListView.SetCurrentItems(powerUps);
        App.Log.Info($"Power-ups: {powerUps.Count}");

        _roomName = network.RoomName;
        CurrentModeName = network.RoomProperties.TryGetValue(RoomProperties.Mode, out var mode) ? mode as string : null;
        var ranked = network.RoomProperties.TryGetValue(RoomProperties.Ranked, out var rankedValue) && rankedValue is string rankedText
            && string.Equals(rankedText, "true", StringComparison.OrdinalIgnoreCase);
        _gameEndedScreen = ranked ? GameEndedScreenRanked : GameEndedScreenNormal;

        switch (CurrentModeName)
        {
            case RoomProperties.ModeOneToOne:
                _currentMode = new OneToOneMode(this);
                break;
            case RoomProperties.ModeFfa:
                _currentMode = new FFAMode(this);
                break;
            default:
                App.Log.Info("Incorrect mode");
                LoadMenu();
                return;
        }

        if (!network.IsConnected)
        {
            LoadMenu();
            return;
        }

        if (_startArrivedEarly)
        {
            StartGame();
        }

        if (_completeArrivedEarly)
        {
            Complete();
        }
    }

    /// <summary>True when the room selected the ranked end screen.</summary>
    public bool IsRankedScreen => _gameEndedScreen is not null && ReferenceEquals(_gameEndedScreen, GameEndedScreenRanked);

    protected override void FixedUpdate()
    {
        _currentMode?.TickUpdate();
    }

    public bool TryInvokeRpc(string name, IReadOnlyList<object?> args, Player? sender)
    {
        // Only the host may start or end the match.
        switch (name)
        {
            case RemoteCalls.StartGame:
                if (IsFromHost(sender))
                {
                    StartGame();
                }

                return true;
            case RemoteCalls.Complete:
                if (IsFromHost(sender))
                {
                    Complete();
                }

                return true;
            default:
                return false;
        }
    }

    private static bool IsFromHost(Player? sender) => sender is { IsMasterClient: true };

    public void StartGame()
    {
        if (_currentMode is null)
        {
            // A buffered call replayed while the scene is still being built: run it once the
            // rules exist.
            _startArrivedEarly = true;
            return;
        }

        App.Log.Info("Game started");
        Analytics?.GameplayStarted();
        _currentMode.Start();
        if (_currentMode.GameStarted && !_matchStartedRaised)
        {
            _matchStartedRaised = true;
            MatchNotify.Raise(App, MatchStarted);
        }
    }

    public void Complete()
    {
        if (_currentMode is null)
        {
            _completeArrivedEarly = true;
            return;
        }

        if (_currentMode.GameCompleted)
        {
            return;
        }

        _currentMode.GameCompleted = true;
        App.Log.Info("Game completed");
        Analytics?.GameplayFinished();
        ReportStats();
        MatchNotify.Raise(App, MatchEnded);
        _ = FinishMatch(_currentMode, _gameEndedScreen);
    }

    // The end screen is drawn from the room's final state before the client leaves it: the
    // rules' completion (own birds destroyed, room left) waits for the render, as does the
    // notification that the end flow has run.
    private async Task FinishMatch(ModeManager mode, IGameEndedScreen? screen)
    {
        if (screen is not null)
        {
            screen.Show();
            try
            {
                await screen.Render();
            }
            catch (Exception ex)
            {
                App.Log.Exception(ex);
            }
        }

        if (IsDestroyed || !ReferenceEquals(mode, _currentMode))
        {
            return;
        }

        mode.Complete();
        MatchCompleted?.Invoke();
    }

    /// <summary>Adds a bird to the registry; false when its id is already there.</summary>
    public bool SetPlayerObject(RelayViewId id, PlayerMove avatar, RelayView view)
    {
        ArgumentNullException.ThrowIfNull(avatar);
        ArgumentNullException.ThrowIfNull(view);
        if (_currentMode is null)
        {
            return false;
        }

        if (!_currentMode.PlayerObjects.TryAdd(id, avatar))
        {
            return false;
        }

        MatchNotify.Raise(App, BirdRegistered, avatar);

        // The start spawned the birds there were; one of ours that comes later gets its spawn (shields, slingshot,
        // spawn invincibility) now rather than flying its first life without it.
        if (_currentMode.GameStarted && !_currentMode.GameCompleted && avatar.IsMine && !avatar.HasSpawned)
        {
            _currentMode.SpawnLate(id);
        }

        return true;
    }

    internal void RemovePlayerObject(PlayerMove avatar)
    {
        if (_currentMode is null)
        {
            return;
        }

        foreach (var (id, bird) in _currentMode.PlayerObjects)
        {
            if (ReferenceEquals(bird, avatar))
            {
                _currentMode.PlayerObjects.Remove(id);
                return;
            }
        }
    }

    /// <summary>The first bird this client controls that is not a bot.</summary>
    public PlayerMove? FindLocalHumanBird()
    {
        foreach (var bird in Birds.Values)
        {
            if (bird.IsMine && !bird.IsBot)
            {
                return bird;
            }
        }

        return null;
    }

    internal void RegisterBullet(BulletBase bullet) => _bullets.Register(bullet);

    internal void OnBulletContact(PlayerMove victim, BulletBase bullet) => BulletContact?.Invoke(victim, bullet);

    /// <summary>Another client claimed a hit on a bird this client controls that its bird's own track refutes.</summary>
    public event Action<PlayerMove, HitEventData>? HitRefused;

    internal void OnHitRefused(PlayerMove victim, HitEventData hit)
    {
        if (App.Log.IsEnabled(LogLevel.Info))
        {
            App.Log.Info($"Hit by bullet {hit.BulletId} on {victim.RelayViewId.Value} refused: the bullet never came near the bird here");
        }

        HitRefused?.Invoke(victim, hit);
    }

    internal void UnregisterBullet(BulletBase bullet) => _bullets.Unregister(bullet, Network.Time);

    /// <summary>The last live bullet copy with this id, or none.</summary>
    public BulletBase? FindBullet(int bulletId) => _bullets.Find(bulletId);

    public int BulletCount => _bullets.Count;

    /// <summary>The rules began a respawn wait for a bird this client controls.</summary>
    internal void OnRespawnStarted(PlayerMove bird, float seconds) => MatchNotify.Raise(App, RespawnStarted, bird, seconds);

    /// <summary>Called by a bird's controlling client when its lives reach 0.</summary>
    public void PlayerDiedEvent(RelayViewId? killer, RelayViewId player)
    {
        if (killer is not null)
        {
            Analytics?.PlayerKilled();
        }

        Network.RaiseEvent((byte)GameEvents.PlayerDead, new PlayerDeadEventData(killer, player).ToPayload(), addToRoomCache: false, webForward: true);
        Analytics?.PlayerDied();
        OnPlayerDied(killer, player);
    }

    /// <summary>The local handling of a death, for own birds and for death events.</summary>
    public void OnPlayerDied(RelayViewId? killer, RelayViewId player)
    {
        _currentMode?.OnPlayerDied(player, killer);
        PlaySound(killer is not null ? MatchSound.PlayerDied : MatchSound.PlayerCrashed);
        PlayerDied?.Invoke(player, killer);
    }

    /// <summary>The match's raised events: payload, authority check and handler of each code.</summary>
    public MatchEventTable Events => (_events ??= new MatchEventRules(this)).Table;

    private void OnEvent(byte code, object? payload, Player? sender)
    {
        if (_currentMode is null)
        {
            return;
        }

        if (!Events.Dispatch(code, payload, sender))
        {
            Dropped(code, sender);
        }
    }

    private void Dropped(byte code, Player? sender) =>
        App.Log.Info($"Dropped event {code} from player {sender?.ActorNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?"}");

    protected override void Update()
    {
        if (_network is not null)
        {
            _bullets.Expire(_network.Time);
        }
    }

    private void OnPlayerEnteredRoom(Player player) => _currentMode?.OnPlayerEnteredRoom(player);

    private void OnPlayerLeftRoom(Player player) => _currentMode?.OnPlayerLeftRoom(player);

    private void OnRoomPropertiesUpdate(IReadOnlyDictionary<string, object?> changed) => _currentMode?.OnRoomPropertiesUpdate(changed);

    private void OnMasterClientSwitched(Player newMaster) => _currentMode?.OnMasterClientSwitched(newMaster);

    private void OnDisconnected(string reason)
    {
        if (_currentMode is not null)
        {
            ReportStats();
        }

        // The room client already tried to win the room back (within its time-to-live) before saying so: the match is
        // gone for this player. An ended match keeps its end screen (the host closes the others' connections then);
        // a running one goes back to the menu, where the connection is kept and Start works again.
        if (_currentMode is not { GameCompleted: true })
        {
            App.Log.Warning("Room service: connection lost for good during the match (" + reason + "); back to the menu.");
            LoadMenu();
        }
    }

    private void OnWebRpcResponse(string message) => App.Log.Info(message);

    /// <summary>The end-of-match report, at most once per match.</summary>
    public void ReportStats()
    {
        if (_currentMode is null)
        {
            return;
        }

        if (_report.TrySend(Network, _roomName, _currentMode.PlayerObjects, LocalPlayerStats, App.Log) is { } sent)
        {
            StatsSent?.Invoke(sent.Payload, sent.Sent);
        }
    }

    // Sound hooks: each plays a one-shot on the match's audio source.
    public void OnPlayerShoot() => PlaySound(MatchSound.Shoot);

    public void OnPlayerHealed() => PlaySound(MatchSound.Heal);

    public void OnSniperPackCollected() => PlaySound(MatchSound.SniperCollected);

    public void OnSniperShoot() => PlaySound(MatchSound.SniperShoot);

    public void OnHitPlayer() => PlaySound(MatchSound.Hit);

    public void OnPlayerHit(Items? shield)
    {
        var sound = SoundForHit(shield);
        if (sound is not null)
        {
            PlaySound(sound.Value);
        }
    }

    /// <summary>The sound of a processed bullet hit: the shield's, or the plain hit when there is none.</summary>
    public static MatchSound? SoundForHit(Items? shield) => shield switch
    {
        null => MatchSound.PlayerHit,
        Items.WoodenShield => MatchSound.WoodenShield,
        Items.FeebleStickShield => MatchSound.FeebleStickShield,
        Items.GuardiansShield => MatchSound.GuardiansShield,
        _ => null,
    };

    /// <summary>Raises a match sound (the audio view plays it): a pickup's collection, or any of the hooks above.</summary>
    public void PlaySound(MatchSound sound) => SoundPlayed?.Invoke(sound);

    /// <summary>The shoot button shows the sniper face or the normal one.</summary>
    public void SetButtonImage(bool isSniper)
    {
        ShootButtonFace = isSniper ? ShootButtonFace.Sniper : ShootButtonFace.Normal;
        ShootButtonFaceChanged?.Invoke(ShootButtonFace);
    }

    public void GoToMenu() => Navigation.GoToMenu(_network);

    public void RestartNormal() => Navigation.RestartNormal(_network, Restart);

    public void RestartRanked() => Navigation.RestartRanked(_network, Restart);

    private MatchNavigation Navigation => _navigation ??= new MatchNavigation(App);

    private void LoadMenu() => Navigation.LoadMenu();
}
