using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Routines;
using Rooms.Client;
using UI;
using Utils;

namespace Gameplay;

/// <summary>
/// The match controller of the gameplay scene: builds the rules of the room's mode, forwards
/// every physics tick and room notification to them, receives the match events, runs the
/// match-wide "StartGame" and "Complete" calls and sends the end-of-match report once. It never
/// drives the display: it raises what happens (match started and ended, birds registered, deaths,
/// respawns, sounds, the shoot button's face) and the views listen.
/// </summary>
public sealed class RoomManager : Component, IRelayRpcReceiver
{
    public const string MenuScene = "Menu";

    private readonly List<BulletBase> _bullets = [];
    private readonly Dictionary<int, (int ShooterController, int Damage, double Until)> _recentBullets = [];
    private readonly List<int> _expired = [];
    private ModeManager? _currentMode;
    private IGameEndedScreen? _gameEndedScreen;
    private string _roomName = string.Empty;
    private bool _statsReported;
    private RelayNetwork? _network;
    private RelayView? _view;
    private LocalPlayerStats? _localPlayerStats;
    private MatchEventTable? _events;
    private bool _startArrivedEarly;
    private bool _completeArrivedEarly;
    private bool _matchStartedRaised;

    public static RoomManager? Current =>
        App.Current.Services.TryGet<RoomManager>(out var manager) ? manager : null;

    public string AvatarTemplateName { get; set; } = "Bird";

    public string? HealthPackTemplateName { get; set; } = "HealthPack";

    public string? SniperPackTemplateName { get; set; } = "SniperPack";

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

    public bool StatsReported => _statsReported;

    public ShootButtonFace ShootButtonFace { get; private set; }

    public RelayNetwork Network => _network ?? throw new InvalidOperationException("The match controller has not woken.");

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
        App.Services.Set(this);
        _network = App.Services.TryGet<RelayNetwork>(out var network) ? network : null;
        _view = GetComponent<RelayView>();
        _localPlayerStats = GetComponent<LocalPlayerStats>();
        Input ??= new PlayerInput(TouchControls.For(App));
        Analytics ??= new MatchAnalytics(GameServerServices.Analytics(App));
    }

    protected override void OnDestroy()
    {
        if (App.Services.TryGet<RoomManager>(out var current) && ReferenceEquals(current, this))
        {
            App.Services.Remove<RoomManager>();
        }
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

    internal void RegisterBullet(BulletBase bullet) => _bullets.Add(bullet);

    internal void OnBulletContact(PlayerMove victim, BulletBase bullet) => BulletContact?.Invoke(victim, bullet);

    internal void UnregisterBullet(BulletBase bullet)
    {
        _bullets.Remove(bullet);
        if (bullet.Owner?.View is { } view)
        {
            _recentBullets[bullet.Id] = (view.ControllerActorNumber, bullet.Damage, Network.Time + 1.0);
        }
    }

    /// <summary>The last live bullet copy with this id, or none.</summary>
    public BulletBase? FindBullet(int bulletId)
    {
        BulletBase? found = null;
        foreach (var bullet in _bullets)
        {
            if (bullet.Id == bulletId && bullet.Owner is not null)
            {
                found = bullet;
            }
        }

        return found;
    }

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
        Play(killer is not null ? MatchSound.PlayerDied : MatchSound.PlayerCrashed);
        PlayerDied?.Invoke(player, killer);
    }

    /// <summary>The match's raised events: payload, authority check and handler of each code.</summary>
    public MatchEventTable Events => _events ??= BuildEvents();

    private MatchEventTable BuildEvents() => new MatchEventTable()
        .Ignore(GameEvents.Spawn, "no client raises it; spawns travel as the \"Spawn\" remote call")
        .Ignore(GameEvents.GameStarted, "the lobby's start, forwarded to the game server; the match starts on \"StartGame\"")
        .On<ShootEventData>(
            GameEvents.Shoot,
            ShootEventData.TryRead,
            (shot, sender) => ControlledBy(shot.Shooter, sender),
            shot => Bird(shot.Shooter).Shoot(shot.BulletId, shot.Damage, shot.Position, shot.Rotation, (float)Math.Abs(Network.Time - shot.FireTime)))
        .On<SniperShootEventData>(
            GameEvents.SniperShoot,
            SniperShootEventData.TryRead,
            (shot, sender) => ControlledBy(shot.Shooter, sender),
            shot => Bird(shot.Shooter).SniperShoot(shot.BulletId, shot.Position, shot.Rotation, (float)Math.Abs(Network.Time - shot.FireTime)))
        .On<HitEventData>(
            GameEvents.Hit,
            HitEventData.TryRead,
            (hit, sender) => TryBird(hit.Victim) is { } victim && IsEntitledToHit(victim, hit.BulletId, sender) && HitDamage(victim, hit) is not null,
            hit =>
            {
                var victim = Bird(hit.Victim);
                victim.Hit(hit.BulletId, HitDamage(victim, hit)!.Value);
                Analytics?.PlayerHit();
            })
        .On<SetLivesEventData>(
            GameEvents.SetLives,
            SetLivesEventData.TryRead,
            (lives, sender) => ControlledBy(lives.Avatar, sender),
            lives => Bird(lives.Avatar).SetLives(lives.Lives, lives.Killer))
        .On<PlayerDeadEventData>(
            GameEvents.PlayerDead,
            PlayerDeadEventData.TryRead,
            (death, sender) => ControlledBy(death.Dead, sender),
            death => OnPlayerDied(death.Killer, death.Dead))
        .On<PackCollectedEventData>(
            GameEvents.HealthPackCollected,
            PackCollectedEventData.TryRead,
            (pack, sender) => ControlsAnyBird(sender) && FindPack(pack.PackViewId) is HealthPack,
            pack => FindPack(pack.PackViewId)!.OnCollected())
        .On<PackCollectedEventData>(
            GameEvents.SniperPackCollected,
            PackCollectedEventData.TryRead,
            (pack, sender) => ControlsAnyBird(sender) && FindPack(pack.PackViewId) is SniperPack,
            pack => FindPack(pack.PackViewId)!.OnCollected());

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

    private PlayerMove? TryBird(RelayViewId id) =>
        _currentMode is not null && _currentMode.PlayerObjects.TryGetValue(id, out var bird) ? bird : null;

    private PlayerMove Bird(RelayViewId id) => TryBird(id) ?? throw new InvalidOperationException($"Bird {id} is not registered.");

    // The bird is registered here and the sender is the client that controls it.
    private bool ControlledBy(RelayViewId id, Player? sender) => TryBird(id) is { } bird && IsController(bird, sender);

    private PackBase? FindPack(int viewId) => Network.Find(viewId)?.GetComponent<PackBase>();

    private void Dropped(byte code, Player? sender) =>
        App.Log.Info($"Dropped event {code} from player {sender?.ActorNumber.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?"}");

    // The sender of a bird's shots, lives and death is the client that controls that bird.
    private static bool IsController(PlayerMove bird, Player? sender) =>
        sender is not null && bird.View.IsControlledBy(sender.ActorNumber);

    // A hit comes from the victim's controller (ground contact) or from the client that owns the shooter.
    private bool IsEntitledToHit(PlayerMove victim, int bulletId, Player? sender)
    {
        if (sender is null)
        {
            return false;
        }

        if (victim.View.IsControlledBy(sender.ActorNumber))
        {
            return true;
        }

        if (bulletId == HitEventData.GroundBulletId)
        {
            return false;
        }

        var bullet = FindBullet(bulletId);
        if (bullet?.Owner is { } shooter)
        {
            return shooter.View.IsControlledBy(sender.ActorNumber);
        }

        return _recentBullets.TryGetValue(bulletId, out var recent) && recent.ShooterController == sender.ActorNumber;
    }

    // The damage a hit deals. The victim's controller, which applies it, takes it from its own
    // copy of the bullet (or the record of a bullet that just ended), never from the sender's
    // word: a hit naming a bullet it never saw is refused. A ground contact comes only from the
    // controller itself. Other copies only play the hit, with the damage held to a bullet's range.
    private int? HitDamage(PlayerMove victim, HitEventData hit)
    {
        if (hit.BulletId == HitEventData.GroundBulletId)
        {
            return MatchRules.Standard.GroundDamage;
        }

        if (FindBullet(hit.BulletId) is { } bullet)
        {
            return bullet.Damage;
        }

        if (_recentBullets.TryGetValue(hit.BulletId, out var recent))
        {
            return recent.Damage;
        }

        return victim.IsMine ? null : Math.Clamp(hit.Damage, 1, MatchRules.Standard.SniperDamage);
    }

    private bool ControlsAnyBird(Player? sender)
    {
        if (sender is null || _currentMode is null)
        {
            return false;
        }

        foreach (var bird in _currentMode.PlayerObjects.Values)
        {
            if (bird.View.IsControlledBy(sender.ActorNumber))
            {
                return true;
            }
        }

        return false;
    }

    protected override void Update()
    {
        if (_recentBullets.Count > 0 && _network is not null)
        {
            var now = _network.Time;
            foreach (var (id, entry) in _recentBullets)
            {
                if (entry.Until < now)
                {
                    _expired.Add(id);
                }
            }

            foreach (var id in _expired)
            {
                _recentBullets.Remove(id);
            }

            _expired.Clear();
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
        if (_statsReported || _currentMode is null)
        {
            return;
        }

        var network = Network;
        var bots = new Dictionary<string, int>(StringComparer.Ordinal);
        PlayerMove? local = null;
        foreach (var (id, bird) in _currentMode.PlayerObjects)
        {
            if (!bird.View.IsOwnedLocally)
            {
                continue;
            }

            if (bird.IsBot)
            {
                if (bird.AiModel is { } model)
                {
                    bots[model.Address] = ScoreExtensions.GetScore(id);
                }
            }
            else
            {
                local ??= bird;
            }
        }

        if (local is null)
        {
            App.Log.Warning("No local bird to report.");
            return;
        }

        _statsReported = true;
        var report = new SetStatsPayload(
            _roomName,
            LocalPlayerStats.Stats,
            ScoreExtensions.GetScore(local.RelayViewId),
            PowerUpItemsListView.CurrentPowerUpIds,
            bots);
        var payload = report.ToPayload();
        var sent = network.WebRpc(RemoteCalls.SetStats, payload);
        App.Log.Info($"Sent: {sent}");
        StatsSent?.Invoke(payload, sent);
    }

    // Sound hooks: each plays a one-shot on the match's audio source.
    public void OnPlayerShoot() => Play(MatchSound.Shoot);

    public void OnPlayerHealed() => Play(MatchSound.Heal);

    public void OnSniperPackCollected() => Play(MatchSound.SniperCollected);

    public void OnSniperShoot() => Play(MatchSound.SniperShoot);

    public void OnHitPlayer() => Play(MatchSound.Hit);

    public void OnPlayerHit(Items? shield)
    {
        var sound = SoundForHit(shield);
        if (sound is not null)
        {
            Play(sound.Value);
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

    // The match's sounds are events: the audio view plays them.
    private void Play(MatchSound sound) => SoundPlayed?.Invoke(sound);

    /// <summary>The shoot button shows the sniper face or the normal one.</summary>
    public void SetButtonImage(bool isSniper)
    {
        ShootButtonFace = isSniper ? ShootButtonFace.Sniper : ShootButtonFace.Normal;
        ShootButtonFaceChanged?.Invoke(ShootButtonFace);
    }

    public void GoToMenu()
    {
        if (_network is { InRoom: true } network)
        {
            network.LeaveRoom(becomeInactive: true);
        }

        LoadMenu();
    }

    public void RestartNormal()
    {
        Restart?.RequestNormal();
        GoToMenu();
    }

    public void RestartRanked()
    {
        Restart?.RequestRanked();
        GoToMenu();
    }

    private void LoadMenu() => App.Scenes.Load(MenuScene);
}
