using System.Collections;
using System.Numerics;
using Engine;
using Engine.Logging;
using Engine.Physics;
using Engine.Routines;
using Rooms.Client;
using Rooms.Wire;
using Utils;

namespace Gameplay;

/// <summary>
/// The networked bird. Exactly one client controls each bird (its player's client, or the host
/// for a bot): that client flies it, fires, applies damage and declares its death. Every other
/// client shows a smoothed replica led by the lag of the state it last received, and replays
/// shots, hits, lives and deaths from the match events.
/// </summary>
public sealed class PlayerMove : Component, IRelayCreated, IRelayStateStream, IRelayRpcReceiver
{
    private RelayView? _view;
    private RoomManager? _manager;
    private CircleCollider2D? _collider;
    private bool _tinted;
    private ShieldHealthModel _shields = new([]);
    [NonSerialized]
    private readonly ReplicaMotion _replica = new();

    private Vector2 _networkPosition;
    private float _networkRotation;
    private Vector2 _prevPosition;
    private float _lag;
    private Vector2 _movementVelocity;
    private float _invincibilityTime;
    private bool _isSniperBulletActive;
    private bool _hasSlingShot;
    private int _memoryCardCharges;
    private bool _isBotFirstShoot = true;
    private Vector3 _worldBoundsCenter;
    private bool _started;
    private bool _spawning;

    /// <summary>Seconds until the first shot of a human bird is allowed; each shot sets it to 2.</summary>
    public float ShootTimeout { get; set; }

    /// <summary>The current forward speed (before the first spawn: the designer value).</summary>
    public float Speed { get; set; }

    /// <summary>The balance this bird plays by.</summary>
    public MatchRules Rules { get; set; } = MatchRules.Standard;

    public float MaxSpeed { get; set; } = MatchRules.Standard.MaxSpeed;

    public WorldBounds WorldBounds { get; set; } = WorldBounds.Default;

    public Bullet? BulletTemplate { get; set; }

    public SniperBullet? SniperBulletTemplate { get; set; }

    /// <summary>
    /// The bird has joined the match on this copy: registered, its property table ready to draw it
    /// from, and alive (a bird whose owner had already spawned) or waiting for its first spawn.
    /// </summary>
    public event Action<PlayerMove>? Started;

    /// <summary>The spawn routine ended on this copy: the bird is alive, with its full lives, and shown.</summary>
    public event Action<PlayerMove>? Spawned;

    /// <summary>The bird's lives fell to 0 or less on this copy: the bird and its killer (none for a crash).</summary>
    public event Action<PlayerMove, RelayViewId?>? Died;

    /// <summary>A bullet struck a shield: the lives before the hit and the damage.</summary>
    public event Action<int, int>? ShieldHit;

    /// <summary>This copy made a bullet (normal or sniper).</summary>
    public event Action? BulletFired;

    public event Action<bool>? SniperEyesChanged;

    /// <summary>The bird became invincible (after a spawn or a hit) or stopped being so, on this copy.</summary>
    public event Action<bool>? InvincibilityChanged;

    public int Health { get; private set; } = MatchRules.Standard.BaseLives;

    public bool IsAlive => Health > 0;

    public bool IsInvincible => _invincibilityTime > 0;

    public bool IsSniperBulletActive => _isSniperBulletActive;

    public bool IsBot { get; private set; }

    public BirdAIModel? AiModel { get; private set; }

    public int MemoryCardCharges => _memoryCardCharges;

    /// <summary>True while the spawn routine runs (between "Spawn" and the bird coming alive).</summary>
    public bool IsSpawning => _spawning;

    public RelayView View => _view ?? throw new InvalidOperationException("The bird has no networked view.");

    public RelayViewId RelayViewId => RelayViewId.FromRelayView(View);

    /// <summary>True on the client that flies this bird.</summary>
    public bool IsMine => _view is { IsMine: true };

    /// <summary>
    /// How far the replica's hit area leads its drawn body, in world units: the hit area sits on
    /// the last state extrapolated by the lag, which the drawn body reaches within a blend.
    /// </summary>
    public Vector2 ColliderOffset => _collider?.WorldOffset ?? Vector2.Zero;

    /// <summary>How the replica moves between states (unused on the controlling client).</summary>
    public ReplicaMotion Replica => _replica;

    public Vector2 NetworkPosition => _networkPosition;

    /// <summary>The centre of the bird's hit area in world coordinates, as of the last physics step.</summary>
    public Vector2 HitAreaCenter => _collider is null ? Position : _collider.Bounds.Center;

    public float Lag => _lag;

    public Vector2 Position => new(Transform.Position.X, Transform.Position.Y);

    public float Rotation => Transform.Rotation;

    /// <summary>Raised on the controlling client when the bird starts a shot (a burst or a sniper shot).</summary>
    public event Action<PlayerMove>? ShotStarted;

    /// <summary>Raised on every copy as a hit is processed, before its damage: the victim, the shooter (none for the ground or an unknown bullet), the bullet id and the damage.</summary>
    public event Action<PlayerMove, PlayerMove?, int, int>? WasHit;

    /// <summary>Raised on every copy when its lives are set (damage, heal, death): the bird, the lives before and the lives now.</summary>
    public event Action<PlayerMove, int, int>? LivesChanged;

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

        if (owner is null || !owner.CustomProperties.ContainsKey(PlayerProperties.Spawned))
        {
            Health = 0;
            Speed = 0;
        }

        _worldBoundsCenter = new Vector3((WorldBounds.PlayerLeft + WorldBounds.PlayerRight) / 2f, (WorldBounds.PlayerTop + WorldBounds.Bottom) / 2f, 0f);
        var powerUps = PowerUpExtensions.GetPowerUps(this);
        _memoryCardCharges = powerUps.Contains(Items.MemoryCard) ? Rules.MemoryCardCharges : 0;
        _shields = new ShieldHealthModel(powerUps);
        _prevPosition = Position;
        _networkPosition = Position;
        _networkRotation = Rotation;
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
            if (_collider is not null && _collider.WorldOffset != Vector2.Zero)
            {
                _collider.WorldOffset = Vector2.Zero;
            }

            _networkPosition = Position;
            _networkRotation = Rotation;
            if (Health < 1)
            {
                _movementVelocity = Vector2.Zero;
                return;
            }

            Fly(dt);
        }
        else if (_replica.HasState && _manager is not null)
        {
            FollowState(dt);
        }

        _invincibilityTime -= dt;
        var tinted = _invincibilityTime > 0;
        if (tinted != _tinted)
        {
            _tinted = tinted;
            InvincibilityChanged?.Invoke(tinted);
        }
    }

    private void Fly(float dt)
    {
        var autopilot = IsBot || (_manager?.AutopilotHumans ?? false);
        FlightCommand command;
        if (autopilot)
        {
            var nearest = FindNearestPlayerForBot();
            var direction = BirdFlight.BotDirection(Position, nearest?.Position, WorldBounds, new Vector2(_worldBoundsCenter.X, _worldBoundsCenter.Y));
            command = new FlightCommand(BirdFlight.TurnToward(Rotation, direction), 1f, true);
        }
        else
        {
            command = _manager?.Input?.Command(Rotation) ?? FlightCommand.None;
        }

        var turn = command.Turn;
        var throttle = command.Throttle;
        Speed = BirdFlight.Accelerate(Speed, throttle, dt, MaxSpeed);
        Transform.Rotation = BirdFlight.Turn(Rotation, turn, dt);
        var before = Position;
        var moved = BirdFlight.Move(Position, Transform.Rotation, Speed, MaxSpeed, dt, WorldBounds);
        Transform.Position = moved;

        // The velocity streamed with this frame's position: how the bird moved this frame (the
        // arena's edges included), so a replica extrapolates from where the bird is now.
        if (dt > 0)
        {
            _movementVelocity = (moved - before) / dt;
        }

        var fire = command.Fire;
        ShootTimeout -= dt;
        if (autopilot && _isBotFirstShoot)
        {
            ShootTimeout = Rules.BotFirstShotMin + (App.Random.NextSingle() * (Rules.BotFirstShotMax - Rules.BotFirstShotMin));
            _isBotFirstShoot = false;
        }

        if (fire && ShootTimeout <= 0)
        {
            ShootTimeout = Rules.ShootCooldown;
            ShotStarted?.Invoke(this);
            StartRoutine(ShootPressed());
        }
    }

    protected override void FixedUpdate()
    {
        if (!TryStart())
        {
            return;
        }

        _prevPosition = Position;
    }

    // A replica moves every frame by its last state's velocity and turn, blending out the
    // correction each new state brings; its hit area stays on the extrapolated state.
    private void FollowState(float dt)
    {
        var now = _manager!.Network.Time;
        var (position, rotation) = _replica.Advance(now, dt, WorldBounds);
        Transform.Position = position;
        Transform.Rotation = rotation;
        if (_collider is not null)
        {
            _collider.WorldOffset = _replica.Predict(now, WorldBounds).Position - position;
        }
    }

    public void WriteState(IList<object?> values)
    {
        values.Add(Position);
        values.Add(Rotation);
        values.Add(_movementVelocity);
    }

    public void ReadState(IReadOnlyList<object?> values, double sendTime, double now)
    {
        if (values.Count < 3
            || !PayloadReader.TryVector2(values[0], out var position)
            || !PayloadReader.TryFloat(values[1], out var rotation)
            || !PayloadReader.TryVector2(values[2], out var velocity))
        {
            return;
        }

        _lag = (float)Math.Abs(now - sendTime);
        _networkPosition = position + (velocity * _lag);
        _networkRotation = rotation;
        _replica.Receive(position, rotation, velocity, sendTime, now, Position, Rotation, MaxSpeed, WorldBounds);

        // A new controller (after a host change) takes the bird on at the speed it had.
        Speed = _replica.Speed;
        if (_collider is not null)
        {
            _collider.WorldOffset = _replica.Predict(now, WorldBounds).Position - Position;
        }
    }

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

    /// <summary>"Spawn" (every copy): place the bird and start its spawn.</summary>
    public void Spawn(Vector3 position, Quaternion rotation)
    {
        if (IsMine)
        {
            Transform.Position = new Vector2(position.X, position.Y);
            Transform.Rotation = 2f * MathF.Atan2(rotation.Z, rotation.W) * (180f / MathF.PI);
            _prevPosition = Position;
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
        var shields = powerUps.Count(ItemsMapper.IsShield);
        _hasSlingShot = powerUps.Contains(Items.Slingshot);
        _shields = new ShieldHealthModel(powerUps);
        Health = Rules.BaseLives + shields;
        Speed = Rules.SpawnSpeed;
        _invincibilityTime = Rules.InvincibilityTime;
        MatchNotify.Raise(App, Spawned, this);
    }

    private IEnumerator ShootPressed()
    {
        var manager = _manager;
        if (manager is null || _view is null)
        {
            yield break;
        }

        var network = RelayNetwork.Current;
        if (_isSniperBulletActive)
        {
            SniperPackUsed();
            var id = DrawBulletId();
            if (!IsBot)
            {
                manager.LocalPlayerStats.Increase(StatsType.SniperShoot, 1);
            }

            var shot = new SniperShootEventData(Position, Rotation, id, network.Time, RelayViewId);
            network.RaiseEvent((byte)GameEvents.SniperShoot, shot.ToPayload(), addToRoomCache: false, webForward: false);
            manager.OnPlayerShoot();
            SniperShoot(id, shot.Position, shot.Rotation, 0f);
            yield break;
        }

        var bullets = _hasSlingShot ? Rules.SlingshotBurstBullets : Rules.BurstBullets;
        var damage = _hasSlingShot && App.Random.NextSingle() < Rules.SlingshotDoubleDamageChance ? 2 : 1;
        for (var i = 0; i < bullets; i++)
        {
            if (!IsAlive)
            {
                yield break;
            }

            var id = DrawBulletId();
            if (!IsBot)
            {
                manager.LocalPlayerStats.Increase(StatsType.Shoot, 1);
            }

            var shot = new ShootEventData(Position, Rotation, id, damage, network.Time, RelayViewId);
            network.RaiseEvent((byte)GameEvents.Shoot, shot.ToPayload(), addToRoomCache: false, webForward: false);
            Shoot(id, damage, shot.Position, shot.Rotation, 0f);
            manager.OnPlayerShoot();
            yield return new WaitForSecondsRealtime(Rules.BurstInterval);
        }
    }

    // Uniform over the int range, lowest included, highest excluded; −1 stands for the ground.
    private int DrawBulletId()
    {
        int id;
        do
        {
            id = App.Random.Next(int.MinValue, int.MaxValue);
        }
        while (id == HitEventData.GroundBulletId);
        return id;
    }

    /// <summary>Makes a local copy of a normal bullet, led forward by the lag.</summary>
    public void Shoot(int bulletId, int bulletDamage, Vector2 position, float rotation, float bulletLag)
    {
        if (BulletTemplate is null)
        {
            return;
        }

        var offset = BirdFlight.Direction(rotation) * Rules.BulletPredictionSpeed * bulletLag;
        if (App.Log.IsEnabled(LogLevel.Info))
        {
            App.Log.Info($"Predicted bullet pos:{offset}");
        }

        var bullet = GameObject.Instantiate(BulletTemplate);
        bullet.Transform.Position = position + offset;
        bullet.Transform.Rotation = rotation;
        bullet.Initialize(this, bulletId, bulletDamage, bulletLag);
        BulletFired?.Invoke();
    }

    /// <summary>Makes a local copy of a sniper bullet, led forward by the lag.</summary>
    public void SniperShoot(int bulletId, Vector2 position, float rotation, float bulletLag)
    {
        if (SniperBulletTemplate is not null)
        {
            var offset = BirdFlight.Direction(rotation) * Rules.BulletPredictionSpeed * bulletLag;
            if (App.Log.IsEnabled(LogLevel.Info))
            {
                App.Log.Info($"Predicted bullet pos:{offset}");
            }

            var bullet = GameObject.Instantiate(SniperBulletTemplate);
            bullet.Transform.Position = position + offset;
            bullet.Transform.Rotation = rotation;
            bullet.Initialize(this, bulletId, bulletLag);
            BulletFired?.Invoke();
        }

        _manager?.OnSniperShoot();
    }

    /// <summary>Reports a hit on this bird (on the client that detected the contact).</summary>
    public void HitEvent(int bulletId, int liveCount)
    {
        var hit = new HitEventData(bulletId, liveCount, RelayViewId);
        RelayNetwork.Current.RaiseEvent((byte)GameEvents.Hit, hit.ToPayload(), addToRoomCache: false, webForward: false);
        _manager?.OnHitPlayer();
        Hit(bulletId, liveCount);
    }

    /// <summary>Processes a hit: the controller applies the damage; every copy plays it and drops the bullet.</summary>
    public void Hit(int bulletId, int liveCount)
    {
        var health = Health;
        var found = _manager?.FindBullet(bulletId);
        var shooter = found?.Owner;
        WasHit?.Invoke(this, shooter, bulletId, liveCount);
        if (IsMine && health > 0)
        {
            SetLivesEvent(health - liveCount, shooter?.RelayViewId);
        }

        if (shooter is not null && shooter.IsMine && !shooter.IsBot)
        {
            _manager?.LocalPlayerStats.Increase(StatsType.Hit, 1);
        }

        if (bulletId != HitEventData.GroundBulletId && liveCount != Rules.GroundDamage)
        {
            var log = App.Log.IsEnabled(LogLevel.Info);
            if (log)
            {
                App.Log.Info($"lastHealth: {health}");
            }

            var shield = _shields.GetCurrentShield(health);
            _manager?.OnPlayerHit(shield);
            if (log)
            {
                App.Log.Info($"sound: {shield}");
            }

            if (shield is not null)
            {
                ShieldHit?.Invoke(health, liveCount);
            }
        }

        if (found is not null)
        {
            GameObject.Destroy(found.GameObject);
        }

        _invincibilityTime = Rules.InvincibilityTime;
    }

    /// <summary>Publishes new lives (controller) and applies them here.</summary>
    public void SetLivesEvent(int lives, RelayViewId? killer)
    {
        var data = new SetLivesEventData(lives, killer, RelayViewId);
        RelayNetwork.Current.RaiseEvent((byte)GameEvents.SetLives, data.ToPayload(), addToRoomCache: true, webForward: false);
        SetLives(lives, killer);
    }

    /// <summary>Applies lives on this copy, and the death at 0 or less: every copy announces it and loses its sniper shot, and the controller declares it to the match.</summary>
    public void SetLives(int lives, RelayViewId? killer)
    {
        var wasAlive = Health > 0;
        var before = Health;
        Health = lives;
        LivesChanged?.Invoke(this, before, lives);
        if (lives <= 0 && wasAlive)
        {
            MatchNotify.Raise(App, Died, this, killer);
            if (IsMine)
            {
                _manager?.PlayerDiedEvent(killer, RelayViewId);
            }

            SniperPackUsed();
        }
    }

    /// <summary>A health pack restores one base life, never a shield.</summary>
    public void Heal()
    {
        if (!IsBot)
        {
            _manager?.LocalPlayerStats.Increase(StatsType.HealthPackCollected, 1);
        }

        _manager?.OnPlayerHealed();
        SetLivesEvent(Health < Rules.BaseLives ? Health + 1 : Health, null);
    }

    public void SniperPackCollected()
    {
        if (!IsBot)
        {
            _manager?.LocalPlayerStats.Increase(StatsType.SniperPackCollected, 1);
            _manager?.SetButtonImage(true);
        }

        _isSniperBulletActive = true;
        _manager?.OnSniperPackCollected();
        View.Rpc(RemoteCalls.SetSniperEyes, RpcTarget.All, true);
    }

    public void SniperPackUsed()
    {
        _isSniperBulletActive = false;
        if (IsMine)
        {
            if (!IsBot)
            {
                _manager?.SetButtonImage(false);
            }

            _view?.Rpc(RemoteCalls.SetSniperEyes, RpcTarget.All, false);
        }
    }

    public void SetSniperEyes(bool enabled) => SniperEyesChanged?.Invoke(enabled);

    /// <summary>Spends one memory-card charge when one is left.</summary>
    public bool UseMemoryCardCharge()
    {
        if (_memoryCardCharges <= 0)
        {
            return false;
        }

        _memoryCardCharges--;
        return true;
    }

    /// <summary>The nearest other bird of the match (dead, waiting and bot birds included).</summary>
    public PlayerMove? FindNearestPlayerForBot()
    {
        if (_manager is null)
        {
            return null;
        }

        PlayerMove? nearest = null;
        var best = float.MaxValue;
        var me = RelayViewId;
        var position = Position;
        // Every bot asks every frame: walk the rules' registry itself (a struct enumerator, no interface calls).
        if (_manager.CurrentMode?.PlayerObjects is not { } birds)
        {
            return null;
        }

        foreach (var (id, bird) in birds)
        {
            Closer(id, bird);
        }

        return nearest;

        void Closer(RelayViewId id, PlayerMove bird)
        {
            if (id == me)
            {
                return;
            }

            var distance = Vector2.DistanceSquared(position, bird.Position);
            if (distance < best)
            {
                best = distance;
                nearest = bird;
            }
        }
    }

    protected override void OnDestroy()
    {
        _manager?.RemovePlayerObject(this);
    }
}
