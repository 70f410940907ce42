using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Routines;
using Game.Match;
using Game.Match.Bird;
using Game.Match.Input;
using Game.Match.Protocol;
using Rooms.Client;

namespace Gameplay;

/// <summary>
/// The networked bird. Exactly one client controls each bird (its player's client, or the host
/// for a bot): that client flies it, fires, applies damage and declares its death. Every other
/// client shows a smoothed replica led by the lag of the state it last received, and replays
/// shots, hits, lives and deaths from the match events. The bird joins the match, spawns and
/// answers its remote calls; its jobs are its parts: <see cref="Flight"/>, <see cref="Weapon"/>,
/// <see cref="HealthState"/>, <see cref="StateStream"/> and, for a bot, <see cref="Pilot"/>.
/// </summary>
public sealed class PlayerMove : Component, IRelayCreated, IRelayStateStream, IRelayRpcReceiver
{
    // The parts are plain data of this component: a copy of the bird gets copies of them, bound to it.
    private readonly FlightControl _flight;
    private readonly BirdWeapon _weapon;
    private readonly BirdHealth _health;
    private readonly BirdStateStream _stream;
    private readonly BotPilot _pilot;
    private BirdAimData? _aim;
    private readonly BirdTrack _track = new();
    private RelayView? _view;
    private RoomManager? _manager;
    private CircleCollider2D? _collider;
    private bool _started;
    private bool _spawning;

    public PlayerMove()
    {
        _flight = new FlightControl(this);
        _weapon = new BirdWeapon(this);
        _health = new BirdHealth(this);
        _stream = new BirdStateStream(this);
        _pilot = new BotPilot(this);
    }

    /// <summary>Speed, heading and position on the controlling client.</summary>
    public FlightControl Flight => _flight;

    /// <summary>Reload, bursts, the sniper shot and the bullet copies.</summary>
    public BirdWeapon Weapon => _weapon;

    /// <summary>Lives, shields, invincibility and memory-card charges.</summary>
    public BirdHealth HealthState => _health;

    /// <summary>The state stream and the replica's motion.</summary>
    public BirdStateStream StateStream => _stream;

    /// <summary>The bot pilot (also flies a human bird on autopilot).</summary>
    public BotPilot Pilot => _pilot;

    /// <summary>Seconds until the first shot of a human bird is allowed; each shot sets it to 2.</summary>
    public float ShootTimeout
    {
        get => _weapon.ShootTimeout;
        set => _weapon.ShootTimeout = value;
    }

    /// <summary>The current forward speed (before the first spawn: the designer value).</summary>
    public float Speed
    {
        get => _flight.Speed;
        set => _flight.Speed = value;
    }

    /// <summary>The balance this bird plays by.</summary>
    public MatchRules Rules { get; set; } = MatchRules.Standard;

    public float MaxSpeed
    {
        get => _flight.MaxSpeed;
        set => _flight.MaxSpeed = value;
    }

    public WorldBounds WorldBounds
    {
        get => _flight.WorldBounds;
        set => _flight.WorldBounds = value;
    }

    public Bullet? BulletTemplate
    {
        get => _weapon.BulletTemplate;
        set => _weapon.BulletTemplate = value;
    }

    public SniperBullet? SniperBulletTemplate
    {
        get => _weapon.SniperBulletTemplate;
        set => _weapon.SniperBulletTemplate = value;
    }

    /// <summary>
    /// The bird has joined the match on this copy: registered, its property table ready to draw it
    /// from, and alive (a bird whose owner had already spawned) or waiting for its first spawn.
    /// </summary>
    public event Action<PlayerMove>? Started;

    /// <summary>The spawn routine ended on this copy: the bird is alive, with its full lives, and shown.</summary>
    public event Action<PlayerMove>? Spawned;

    /// <summary>The bird's lives fell to 0 or less on this copy: the bird and its killer (none for a crash).</summary>
    public event Action<PlayerMove, RelayViewId?>? Died
    {
        add => _health.Died += value;
        remove => _health.Died -= value;
    }

    /// <summary>A bullet struck a shield: the lives before the hit and the damage.</summary>
    public event Action<int, int>? ShieldHit
    {
        add => _health.ShieldHit += value;
        remove => _health.ShieldHit -= value;
    }

    /// <summary>This copy made a bullet (normal or sniper).</summary>
    public event Action? BulletFired
    {
        add => _weapon.BulletFired += value;
        remove => _weapon.BulletFired -= value;
    }

    public event Action<bool>? SniperEyesChanged
    {
        add => _weapon.SniperEyesChanged += value;
        remove => _weapon.SniperEyesChanged -= value;
    }

    /// <summary>The bird became invincible (after a spawn or a hit) or stopped being so, on this copy.</summary>
    public event Action<bool>? InvincibilityChanged
    {
        add => _health.InvincibilityChanged += value;
        remove => _health.InvincibilityChanged -= value;
    }

    /// <summary>Raised on the controlling client when the bird starts a shot (a burst or a sniper shot).</summary>
    public event Action<PlayerMove>? ShotStarted
    {
        add => _weapon.ShotStarted += value;
        remove => _weapon.ShotStarted -= value;
    }

    /// <summary>Raised on every copy as a hit is processed, before its damage: the victim, the shooter (none for the ground or an unknown bullet), the bullet id and the damage.</summary>
    public event Action<PlayerMove, PlayerMove?, int, int>? WasHit
    {
        add => _health.WasHit += value;
        remove => _health.WasHit -= value;
    }

    /// <summary>Raised on every copy when its lives are set (damage, heal, death): the bird, the lives before and the lives now.</summary>
    public event Action<PlayerMove, int, int>? LivesChanged
    {
        add => _health.LivesChanged += value;
        remove => _health.LivesChanged -= value;
    }

    public int Health => _health.Health;

    public bool IsAlive => _health.IsAlive;

    public bool IsInvincible => _health.IsInvincible;

    public bool IsSniperBulletActive => _weapon.IsSniperBulletActive;

    public bool IsBot { get; private set; }

    public BirdAIModel? AiModel { get; private set; }

    public int MemoryCardCharges => _health.MemoryCardCharges;

    /// <summary>True while the spawn routine runs (between "Spawn" and the bird coming alive).</summary>
    public bool IsSpawning => _spawning;

    public RelayView View => _view ?? throw new InvalidOperationException("The bird has no networked view.");

    internal bool HasView => _view is not null;

    /// <summary>The match controller this bird registered with (none before it joined).</summary>
    internal RoomManager? Manager => _manager;

    internal CircleCollider2D? Collider => _collider;

    public RelayViewId RelayViewId => RelayViewId.FromRelayView(View);

    /// <summary>True on the client that flies this bird.</summary>
    public bool IsMine => _view is { IsMine: true };

    /// <summary>
    /// How far the replica's hit area leads its drawn body, in world units: the hit area sits on
    /// the last state extrapolated by the lag, which the drawn body reaches within a blend.
    /// </summary>
    public Vector2 ColliderOffset => _collider?.WorldOffset ?? Vector2.Zero;

    /// <summary>How the replica moves between states (unused on the controlling client).</summary>
    public ReplicaMotion Replica => _stream.Replica;

    public Vector2 NetworkPosition => _stream.NetworkPosition;

    /// <summary>The centre of the bird's hit area in world coordinates, as of the last physics step.</summary>
    public Vector2 HitAreaCenter => _collider is null ? Position : _collider.Bounds.Center;

    public float Lag => _stream.Lag;

    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);

    public float Rotation => Transform.Rotation;

    /// <summary>The bird's property table: its owner's player properties, or the bot record's table.</summary>
    public IReadOnlyDictionary<string, object?> GetProperties()
    {
        if (IsBot)
        {
            return AiModel?.GetProperties() ?? new Dictionary<string, object?>();
        }

        return _view?.Owner?.CustomProperties ?? new Dictionary<string, object?>();
    }

    protected override void Awake()
    {
        _view = GetComponent<RelayView>();
        _collider = GetComponent<CircleCollider2D>();
    }

    /// <summary>Creation step, on every client's copy, before start.</summary>
    public void OnRelayCreated(RelayView view, object?[]? data)
    {
        _view = view;
        if (AvatarCreationData.TryRead(data, out var creation))
        {
            IsBot = creation.IsBot;
            AiModel = string.IsNullOrWhiteSpace(creation.BotJson) ? null : BirdAIModel.TryFromJson(creation.BotJson);
            if (IsBot && AiModel is null && !string.IsNullOrWhiteSpace(creation.BotJson))
            {
                App.Log.Warning("Unreadable bot record; the bot flies with the default bird and no power-ups.");
            }
        }

        ScoreExtensions.SetScore(RelayViewId, 0);
    }

    protected override void Start() => TryStart();

    // Registers with the match once its rules exist (a copy made before the rules waits).
    private bool TryStart()
    {
        if (_started)
        {
            return true;
        }

        _manager ??= RoomManager.Current;
        if (_manager?.CurrentMode is null || _view is null || _view.ViewId == 0)
        {
            return false;
        }

        if (!_manager.SetPlayerObject(RelayViewId, this, _view))
        {
            App.Log.Warning($"Bird {RelayViewId} is already registered; this copy stays idle.");
            Enabled = false;
            return false;
        }

        _started = true;
        var owner = _view.Owner;
        if (owner?.CustomProperties.TryGetValue(PlayerProperties.Team, out var team) == true && team is PlayerProperties.TeamRed)
        {
            Transform.LocalScale = new Vector2(Transform.LocalScale.X, -MathF.Abs(Transform.LocalScale.Y));
        }

        // A bird whose owner has not spawned yet waits invisible, untouchable and still.
        var waiting = owner is null || !owner.CustomProperties.ContainsKey(PlayerProperties.Spawned);
        if (waiting)
        {
            Speed = 0;
        }

        _pilot.Join(WorldBounds);
        _health.Join(PowerUpExtensions.GetPowerUps(this), waiting);
        _flight.Step();
        _stream.TakeBodyPose();
        MatchNotify.Raise(App, Started, this);
        return true;
    }

    protected override void Update()
    {
        if (!TryStart())
        {
            return;
        }

        var dt = App.Time.DeltaTime;
        if (IsMine)
        {
            _stream.HoldOnController();
            if (Health < 1)
            {
                _flight.Hold();
                return;
            }

            var autopilot = IsBot || (_manager?.AutopilotHumans ?? false);
            var command = autopilot ? _pilot.Command() : _manager?.Input?.Command(Rotation) ?? FlightCommand.None;
            _flight.Fly(command, dt);
            _aim = autopilot ? _pilot.Aim : null;
            if (_manager is not null)
            {
                _track.Record(_manager.Network.Time, Position);
            }

            _weapon.Tick(command.Fire, autopilot, dt);
        }
        else if (Replica.HasState && _manager is not null)
        {
            _stream.Follow(_manager.Network.Time, dt);
        }

        _health.Tick(dt);
    }

    protected override void FixedUpdate()
    {
        if (!TryStart())
        {
            return;
        }

        _flight.Step();
    }

    /// <summary>
    /// Whether a hit another client claims on this bird (which this client controls) is true to where the bird was:
    /// at the shooter's moment of contact the claimed bullet must have touched it, give or take <see cref="HitSlack"/>
    /// (at some moment of the last second when the claim carries none). A bird that is dead or spawning here takes no
    /// hit; a claim this client cannot check (the bullet is gone here, or the bird has no track yet) is taken.
    /// </summary>
    public bool IsTrueHit(HitEventData hit, BulletBase? bullet)
    {
        if (!IsAlive || IsSpawning)
        {
            return false;
        }

        if (bullet is null || _manager is null || _track.Count == 0)
        {
            return true;
        }

        var now = _manager.Network.Time;
        var (from, to) = hit.ContactTime is { } contact ? (contact, contact) : (now - BirdTrack.Span, now);
        var (origin, originTime) = bullet.PathOrigin ?? (bullet.Transform.Position, now);
        var approach = _track.ClosestApproach(origin, bullet.Velocity, originTime, from, to);
        return approach is not { } distance || distance <= MatchScene.BirdRadius + MatchScene.BulletRadius + HitSlack;
    }

    /// <summary>Units a checked hit may miss by: the two clients' clocks differ by a few milliseconds.</summary>
    public const float HitSlack = 0.05f;

    public void WriteState(IList<object?> values) => _stream.Write(values, _flight.Velocity, _flight.Control, _flight.Control is null ? null : _aim);

    /// <summary>How this bird moves as this client sees it: its flight on its controller, its last state on a replica.</summary>
    public Vector2 SeenVelocity => IsMine ? _flight.Velocity : (Replica.HasState ? Replica.Velocity : Vector2.Zero);

    /// <summary>How fast this bird turns as this client sees it (degrees per second, counter-clockwise positive).</summary>
    public float SeenTurnRate => IsMine
        ? (_flight.Control is { } control ? -control.Turn * MatchRules.Standard.TurnRate : 0f)
        : (Replica.HasState ? Replica.TurnRate : 0f);

    public void ReadState(IReadOnlyList<object?> values, double sendTime, double now) => _stream.Read(values, sendTime, now);

    public bool TryInvokeRpc(string name, IReadOnlyList<object?> args, Player? sender)
    {
        switch (name)
        {
            case RemoteCalls.Spawn:
                if (!IsFromController(sender))
                {
                    return true;
                }

                var position = args.Count > 0 && args[0] is Vector3 p ? p : Vector3.Zero;
                var rotation = args.Count > 1 && args[1] is Quaternion q ? q : Quaternion.Identity;
                Spawn(position, rotation);
                return true;
            case RemoteCalls.SetSniperEyes:
                if (IsFromController(sender) && args.Count > 0 && args[0] is bool enabled)
                {
                    SetSniperEyes(enabled);
                }

                return true;
            default:
                return false;
        }
    }

    // A spawn or eyes call comes from the bird's controller; one from anybody else, or from a
    // sender the room does not know, is dropped.
    private bool IsFromController(Player? sender) =>
        sender is not null && _view is not null && _view.IsControlledBy(sender.ActorNumber);

    /// <summary>True once this copy has had a "Spawn".</summary>
    public bool HasSpawned { get; private set; }

    /// <summary>"Spawn" (every copy): place the bird and start its spawn.</summary>
    public void Spawn(Vector3 position, Quaternion rotation)
    {
        HasSpawned = true;
        if (IsMine)
        {
            _flight.Place(position, rotation);
            _track.Clear();
        }

        var network = RelayNetwork.Current;
        if (network.LocalPlayer is { } local && !local.CustomProperties.ContainsKey(PlayerProperties.Spawned))
        {
            network.SetLocalPlayerProperties(new Dictionary<string, object?> { [PlayerProperties.Spawned] = network.Time }, webForward: true);
        }

        StartRoutine(SpawnAnimation());
    }

    private IEnumerator SpawnAnimation()
    {
        _spawning = true;
        yield return new WaitForSecondsRealtime(Rules.SpawnDelay);
        _spawning = false;
        var powerUps = PowerUpExtensions.GetPowerUps(this);
        _weapon.Arm(powerUps);
        _health.Revive(powerUps);
        Speed = Rules.SpawnSpeed;
        MatchNotify.Raise(App, Spawned, this);
    }

    /// <summary>Makes a local copy of a normal bullet, led forward by the lag.</summary>
    public void Shoot(int bulletId, int bulletDamage, Vector2 position, float rotation, float bulletLag) =>
        _weapon.Shoot(bulletId, bulletDamage, position, rotation, bulletLag);

    /// <summary>Makes a local copy of a sniper bullet, led forward by the lag.</summary>
    public void SniperShoot(int bulletId, Vector2 position, float rotation, float bulletLag) =>
        _weapon.SniperShoot(bulletId, position, rotation, bulletLag);

    /// <summary>Reports a hit on this bird (on the client that detected the contact).</summary>
    public void HitEvent(int bulletId, int liveCount) => _health.HitEvent(bulletId, liveCount);

    /// <summary>Processes a hit: the controller applies the damage; every copy plays it and drops the bullet.</summary>
    public void Hit(int bulletId, int liveCount) => _health.Hit(bulletId, liveCount);

    /// <summary>Publishes new lives (controller) and applies them here.</summary>
    public void SetLivesEvent(int lives, RelayViewId? killer) => _health.SetLivesEvent(lives, killer);

    /// <summary>Applies lives on this copy, and the death at 0 or less.</summary>
    public void SetLives(int lives, RelayViewId? killer) => _health.SetLives(lives, killer);

    /// <summary>A health pack restores one base life, never a shield.</summary>
    public void Heal() => _health.Heal();

    public void SniperPackCollected() => _weapon.SniperPackCollected();

    public void SniperPackUsed() => _weapon.SniperPackUsed();

    public void SetSniperEyes(bool enabled) => _weapon.SetSniperEyes(enabled);

    /// <summary>Spends one memory-card charge when one is left.</summary>
    public bool UseMemoryCardCharge() => _health.UseMemoryCardCharge();

    /// <summary>The nearest other bird of the match (dead, waiting and bot birds included).</summary>
    public PlayerMove? FindNearestPlayerForBot() => _pilot.FindNearestPlayerForBot();

    protected override void OnDestroy()
    {
        _manager?.RemovePlayerObject(this);
    }
}
