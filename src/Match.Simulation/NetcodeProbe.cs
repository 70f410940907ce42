using Game.Match;
using Rooms.Transport;

namespace Gameplay.Simulation;

/// <summary>
/// Measures how fair a simulated match is. After every frame of every client it compares each
/// client's copy of every bird with the copy on the client that controls it (the same moment on
/// the shared clock, since every client steps at the same instant), reads each client's error on
/// the shared clock, notes when each client's rules started, and checks every hit a shooter's
/// client counts against the victim as its controller had it at that moment.
/// </summary>
public sealed class NetcodeProbe
{
    /// <summary>A counted hit is a real contact when the bullet and the victim's body on its controller overlap.</summary>
    public const float ContactDistance = MatchScene.BirdRadius + MatchScene.BulletRadius;

    private readonly IRoomClock _clock;
    private readonly List<float> _humanDrawn = [];
    private readonly List<float> _botDrawn = [];
    private readonly List<float> _humanHitArea = [];
    private readonly List<float> _botHitArea = [];
    private readonly List<float> _clockError = [];
    private readonly List<float> _missDistance = [];
    private readonly List<float> _stepError = [];
    private readonly Dictionary<(int Client, RelayViewId Id), (System.Numerics.Vector2 Replica, System.Numerics.Vector2 Controller)> _lastSeen = [];
    private readonly Dictionary<RelayViewId, PlayerMove> _controllers = [];
    private readonly Dictionary<RelayViewId, System.Numerics.Vector2> _lastControllerPositions = [];
    private readonly Dictionary<int, double> _startedAt = [];
    private readonly Dictionary<RelayViewId, (float Turn, double Since)> _turns = [];
    private readonly Dictionary<RelayViewId, (RelayViewId? Chase, double Since)> _chases = [];
    private long _causeSamples;
    private long _over;
    private long _blendOnly;
    private long _turnChanged;
    private long _chaseChanged;
    private long _neither;
    private long _noAim;
    private long _hitsCounted;
    private long _hitsBetweenClients;
    private long _realContacts;
    private long _refused;
    private long _refusedReal;
    private long _refusedDead;
    private readonly Dictionary<(int BulletId, RelayViewId Victim), bool> _claims = [];

    public NetcodeProbe(IRoomClock clock)
    {
        _clock = clock;
    }

    /// <summary>Called on the shooter's client when its bullet touches a valid target (a counted hit unless its victim's controller refuses it).</summary>
    public void OnBulletContact(PlayerMove victim, BulletBase bullet)
    {
        ArgumentNullException.ThrowIfNull(victim);
        ArgumentNullException.ThrowIfNull(bullet);
        _hitsCounted++;
        if (bullet.Owner?.View is not { } shooterView || victim.View.ControllerActorNumber == shooterView.ControllerActorNumber)
        {
            return;
        }

        _hitsBetweenClients++;

        // The contact is decided in the physics step, before this frame moves anything: the
        // positions it compares are those at the end of the previous frame, which is when the
        // probe last noted every controller's bird.
        if (!_lastControllerPositions.TryGetValue(victim.RelayViewId, out var truth))
        {
            return;
        }

        var bulletPosition = bullet.Transform.Position;
        var miss = System.Numerics.Vector2.Distance(truth, bulletPosition);
        _missDistance.Add(miss);
        var real = miss <= ContactDistance;
        if (real)
        {
            _realContacts++;
        }

        _claims[(bullet.Id, victim.RelayViewId)] = real;
    }

    /// <summary>
    /// Called on the victim's controller when it refuses a claimed hit: the claim is no longer a counted hit. Refused
    /// claims that were real contacts are counted apart (a check that refused the truth would show there), and so are
    /// claims on a bird already dead (or not yet spawned) on its controller, whose position still counts as touched.
    /// </summary>
    public void OnHitRefused(PlayerMove victim, HitEventData hit)
    {
        ArgumentNullException.ThrowIfNull(victim);
        _hitsCounted--;
        _refused++;
        if (!victim.IsAlive || victim.IsSpawning)
        {
            _refusedDead++;
        }

        if (!_claims.Remove((hit.BulletId, victim.RelayViewId), out var real))
        {
            return;
        }

        _hitsBetweenClients--;
        if (real)
        {
            _realContacts--;
            _refusedReal++;
        }
    }

    /// <summary>After a frame of every client.</summary>
    public void Sample(IReadOnlyList<SimulatedClient> clients)
    {
        ArgumentNullException.ThrowIfNull(clients);
        var now = _clock.Now;
        _controllers.Clear();
        foreach (var c in clients)
        {
            if (c.Left || !c.Client.InRoom || c.Manager?.CurrentMode is not { } mode)
            {
                continue;
            }

            if (mode.GameStarted && !_startedAt.ContainsKey(c.Index))
            {
                _startedAt[c.Index] = now;
            }

            _clockError.Add((float)Math.Abs(c.Client.ServerTime - now));
            foreach (var (id, bird) in mode.PlayerObjects)
            {
                if (bird.IsMine)
                {
                    _controllers[id] = bird;
                }
            }
        }

        foreach (var c in clients)
        {
            if (c.Left || !c.Client.InRoom || c.Manager?.CurrentMode is not { GameStarted: true, GameCompleted: false } mode)
            {
                continue;
            }

            foreach (var (id, replica) in mode.PlayerObjects)
            {
                if (replica.IsMine || !Shown(replica) || !_controllers.TryGetValue(id, out var controller) || !Shown(controller))
                {
                    _lastSeen.Remove((c.Index, id));
                    continue;
                }

                var drawn = System.Numerics.Vector2.Distance(replica.Position, controller.Position);
                (replica.IsBot ? _botDrawn : _humanDrawn).Add(drawn);
                SortCause(id, replica, controller, drawn, now);

                // Smoothness: how far this frame's move of the replica differs from the bird's own
                // move; a replica that jumps or stutters shows here even when it is close.
                var key = (c.Index, id);
                if (_lastSeen.TryGetValue(key, out var last))
                {
                    var step = (replica.Position - last.Replica) - (controller.Position - last.Controller);
                    _stepError.Add(step.Length());
                }

                _lastSeen[key] = (replica.Position, controller.Position);

                // Hit areas are placed by the physics step, from the positions of the previous
                // frame: compare them with the controller's bird of that frame.
                if (_lastControllerPositions.TryGetValue(id, out var previous))
                {
                    var hitArea = System.Numerics.Vector2.Distance(replica.HitAreaCenter, previous);
                    (replica.IsBot ? _botHitArea : _humanHitArea).Add(hitArea);
                }
            }
        }

        _lastControllerPositions.Clear();
        foreach (var (id, bird) in _controllers)
        {
            _lastControllerPositions[id] = bird.Position;

            // When each controller's pilot last changed its turn, and an autopilot the bird it chases.
            var turn = bird.Flight.Control?.Turn ?? float.NaN;
            if (!_turns.TryGetValue(id, out var was) || !was.Turn.Equals(turn))
            {
                _turns[id] = (turn, now);
            }

            // The bird an autopilot chases (the nearest other bird, as its pilot finds it).
            var chase = bird.Pilot.Aim is null ? (RelayViewId?)null : bird.Pilot.FindNearestPlayerForBot()?.RelayViewId;
            if (!_chases.TryGetValue(id, out var chased) || chased.Chase != chase)
            {
                _chases[id] = (chase, now);
            }
        }
    }

    // Sorts a replica's error by what went on since the state it flies on was sent.
    private void SortCause(RelayViewId id, PlayerMove replica, PlayerMove controller, float drawn, double now)
    {
        _causeSamples++;
        if (drawn <= ReplicaErrorCauses.Threshold)
        {
            return;
        }

        _over++;
        var motion = replica.Replica;
        var extrapolated = System.Numerics.Vector2.Distance(motion.Predict(now, replica.WorldBounds).Position, controller.Position);
        if (extrapolated <= ReplicaErrorCauses.Threshold)
        {
            _blendOnly++;
        }

        // The turn and the chase the probe noted last frame are those the controller's pilot flies with now.
        var turned = _turns.TryGetValue(id, out var turn) && turn.Since > motion.StateTime;
        var switched = _chases.TryGetValue(id, out var chase) && chase.Since > motion.StateTime;
        _turnChanged += turned ? 1 : 0;
        _chaseChanged += switched ? 1 : 0;
        _neither += !turned && !switched ? 1 : 0;
        _noAim += motion.HasAim ? 0 : 1;
    }

    // A bird that players can see and hit on that copy: alive and past its spawn.
    private static bool Shown(PlayerMove bird) => bird.IsAlive && !bird.IsSpawning;

    public NetcodeReport Report()
    {
        var starts = _startedAt.Values.ToList();
        return new NetcodeReport
        {
            HumanReplicaError = Percentiles.Of(_humanDrawn),
            BotReplicaError = Percentiles.Of(_botDrawn),
            HumanHitAreaError = Percentiles.Of(_humanHitArea),
            BotHitAreaError = Percentiles.Of(_botHitArea),
            ClockErrorMs = Percentiles.Of(_clockError, 1000),
            StartSpreadMs = starts.Count > 1 ? (starts.Max() - starts.Min()) * 1000 : 0,
            HitsCounted = _hitsCounted,
            HitsBetweenClients = _hitsBetweenClients,
            RealContacts = _realContacts,
            RefusedHits = _refused,
            RefusedRealContacts = _refusedReal,
            RefusedOnDeadBirds = _refusedDead,
            HitMissDistance = Percentiles.Of(_missDistance),
            ReplicaStepError = Percentiles.Of(_stepError),
            ReplicaErrorCauses = new ReplicaErrorCauses
            {
                Samples = _causeSamples,
                Over = _over,
                BlendOnly = _blendOnly,
                TurnChanged = _turnChanged,
                ChaseChanged = _chaseChanged,
                Neither = _neither,
                NoAim = _noAim,
            },
            Raw = new NetcodeSamples(_humanDrawn, _botDrawn, _humanHitArea, _botHitArea, _clockError, _missDistance, _stepError),
        };
    }
}
