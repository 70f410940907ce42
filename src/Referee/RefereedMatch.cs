using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Gameplay;
using Rooms.Server;
using Utils;

namespace Referee;

/// <summary>
/// The referee of one room's match. It keeps its own tally from what the room relays (shots, hits, lives, deaths and
/// their killers, spawns, pickups, the birds' states) and writes the scores itself: a "score_…" write that does not
/// match its tally is refused and the tally stands. "mode" and "ranked" are fixed at the room's creation, the start
/// times are the host's and must make sense, and power-ups are what the room recorded at the start. Events that break
/// the protocol's authority (a bird's shots, lives and death come from its controller) or the rules of flight and
/// fire are refused, and the players who broke a rule are flagged; the report beside a player's "set-stats" is this
/// tally, never the client's word.
/// </summary>
internal sealed class RefereedMatch : IRoomWatch
{
    private const double TrackSeconds = 4;

    // A gap in a bird's streamed track longer than this says too little of where it was in between.
    private const double MaxTrackGapSeconds = 0.25;
    private const double ShotMemorySeconds = 8;

    /// <summary>A player silent this long (its link cut, or lost and rejoined) has missed events and sends held ones late.</summary>
    private const double SilenceSeconds = 1.0;

    /// <summary>Seconds after a silence during which its birds' lives are not held against it.</summary>
    private const double LinkSettleSeconds = 8;

    /// <summary>Seconds the referee waits for the scoring client's own write of a new score before writing it itself.</summary>
    private const double ScorePublishSeconds = 1.5;

    /// <summary>
    /// Seconds a score the tally has just left may still come from the bird's controller: two kills in quick succession
    /// reach the referee before the first one's score write does.
    /// </summary>
    private const double FormerScoreSeconds = 3;

    private static readonly MatchRules Rules = MatchRules.Standard;
    private static readonly WorldBounds Bounds = WorldBounds.Default;

    private readonly HookedRoom _room;
    private readonly MatchReferee _referee;
    private readonly RefereeTolerances _tolerances;
    private readonly Dictionary<int, BirdTally> _birds = [];
    private readonly Dictionary<int, ShotRecord> _shots = [];
    private readonly Queue<(double Time, int BulletId)> _shotOrder = new();
    private readonly HashSet<int> _refusedShots = [];
    private readonly Dictionary<int, double> _lastHeard = [];
    private readonly Dictionary<int, double> _disruptedUntil = [];
    private readonly Dictionary<int, ActorRecord> _actors = [];
    private readonly Dictionary<int, HashSet<int>> _packCollectors = [];
    private readonly string _mode;
    private readonly bool _createdRanked;
    private double? _startedAt;
    private double? _completedAt;
    private int _playersAtStart;

    public RefereedMatch(HookedRoom room, MatchReferee referee)
    {
        _room = room;
        _referee = referee;
        _tolerances = referee.Tolerances;
        _mode = room.Properties.GetValueOrDefault(RoomProperties.Mode) as string ?? "";
        _createdRanked = room.Properties.GetValueOrDefault(RoomProperties.Ranked) is string ranked
                         && ranked.Equals("true", StringComparison.OrdinalIgnoreCase);
    }

    private double Now => _room.Now;

    private double? StartGameplay =>
        PayloadReader.TryDouble(_room.Properties.GetValueOrDefault(RoomProperties.StartGameplay), out var start) ? start : null;

    public HookVerdict EventRequested(int actor, byte code, object? content)
    {
        Heard(actor);
        Expire();
        return (GameEvents)code switch
        {
            GameEvents.Shoot => ShootEventData.TryRead(content, out var shot)
                ? Remember(shot.BulletId, OnShoot(actor, shot.Shooter.Value, shot.Position, shot.Rotation, shot.BulletId, shot.Damage, shot.FireTime, sniper: false))
                : Malformed(code),
            GameEvents.SniperShoot => SniperShootEventData.TryRead(content, out var sniper)
                ? Remember(sniper.BulletId, OnShoot(actor, sniper.Shooter.Value, sniper.Position, sniper.Rotation, sniper.BulletId, Rules.SniperDamage, sniper.FireTime, sniper: true))
                : Malformed(code),
            GameEvents.Hit => HitEventData.TryRead(content, out var hit) ? OnHit(actor, hit) : Malformed(code),
            GameEvents.SetLives => SetLivesEventData.TryRead(content, out var lives) ? OnSetLives(actor, lives) : Malformed(code),
            GameEvents.PlayerDead => PlayerDeadEventData.TryRead(content, out var death) ? OnPlayerDead(actor, death) : Malformed(code),
            GameEvents.HealthPackCollected or GameEvents.SniperPackCollected =>
                PackCollectedEventData.TryRead(content, out var pack) ? OnPackCollected(actor, (GameEvents)code, pack.PackViewId) : Malformed(code),
            GameEvents.GameStarted => actor == _room.MasterActor ? HookVerdict.Allow : HookVerdict.Refuse("only the host announces the start"),
            _ => HookVerdict.Allow,
        };
    }

    public HookVerdict CallRequested(int actor, int viewId, string method, object?[]? args)
    {
        Heard(actor);
        Expire();
        var obj = _room.Object(viewId);
        if (obj is null)
        {
            return HookVerdict.Allow;
        }

        if (obj.TemplateName == MatchTemplates.MatchController)
        {
            return method switch
            {
                RemoteCalls.StartGame => OnStartGame(actor),
                RemoteCalls.Complete => OnComplete(actor),
                _ => HookVerdict.Allow,
            };
        }

        if (method == RemoteCalls.Spawn && Bird(viewId) is { } bird)
        {
            return OnSpawn(actor, bird, args);
        }

        return HookVerdict.Allow;
    }

    public HookVerdict PropertiesRequested(int actor, int targetActor, IReadOnlyDictionary<string, object?> changes)
    {
        Expire();
        return targetActor == 0 ? RoomPropertiesRequested(actor, changes) : PlayerPropertiesRequested(actor, targetActor, changes);
    }

    /// <summary>A client's state message: the states of the birds it controls (anybody else's entry counts for nothing).</summary>
    public void StateRelayed(int actor, int viewId, double sendTime, object?[]? values)
    {
        Heard(actor);
        var now = Now;
        foreach (var entry in StateBundleEntry.Read(values))
        {
            if (Controlled(actor, entry.ViewId) is not { } bird || !BirdStateData.TryRead(entry.Values, out var state))
            {
                continue;
            }

            MeasureFlight(actor, bird, state, now);
            bird.Track.Enqueue((now, state.Position));
            while (bird.Track.Count > 0 && bird.Track.Peek().Time < now - TrackSeconds)
            {
                bird.Track.Dequeue();
            }

            if (double.IsFinite(sendTime) && (bird.SentTrack.Count == 0 || sendTime > bird.SentTrack.Last().Time))
            {
                bird.SentTrack.Enqueue((sendTime, state.Position));
                while (bird.SentTrack.Count > 0 && bird.SentTrack.Peek().Time < sendTime - TrackSeconds)
                {
                    bird.SentTrack.Dequeue();
                }
            }

            CheckOwedDamage(bird, now);
        }
    }

    public void PlayerLeft(int actor, bool inactive)
    {
        Disrupt(actor);
        // Hits relayed to a controller that was losing its connection never reached it: what its birds owe is forgiven.
        foreach (var bird in _birds.Values)
        {
            if (bird.Owner == actor || (bird.IsBot && actor == _room.MasterActor))
            {
                bird.DamageOwed = 0;
                bird.LethalSince = null;
                bird.HealPendingSince = null;
                bird.LastStateActor = 0;
                bird.LivesUnknown = true;
            }
        }
    }

    public Dictionary<string, object?>? WebCallForwarded(int actor, string name, object? payload)
    {
        if (name != RemoteCalls.SetStats)
        {
            return null;
        }

        Expire();
        var own = _birds.Values.Where(b => !b.IsBot && b.Owner == actor).OrderBy(b => b.ViewId).FirstOrDefault()
                  ?? FindBirds().FirstOrDefault(b => !b.IsBot && b.Owner == actor);
        var record = Actor(actor);
        var start = StartGameplay;
        var end = _completedAt ?? Now;
        var durationMs = start is { } s ? (long)Math.Clamp((end - s) * 1000, 0, MatchClock.MatchDuration * 1000) : 0;
        var report = new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [RefereeReportKeys.ViewId] = own?.ViewId ?? 0,
            [RefereeReportKeys.Score] = own?.Score ?? 0,
            [RefereeReportKeys.Kills] = own?.Kills ?? 0,
            [RefereeReportKeys.Deaths] = own?.Deaths ?? 0,
            [RefereeReportKeys.Hits] = own?.Hits ?? 0,
            [RefereeReportKeys.Place] = own is null ? 0 : PlaceOf(own),
            [RefereeReportKeys.DurationMs] = durationMs,
            [RefereeReportKeys.Completed] = _completedAt is not null,
            [RefereeReportKeys.Ranked] = _createdRanked && _mode == RoomProperties.ModeFfa && _playersAtStart >= 2,
            [RefereeReportKeys.Players] = _playersAtStart,
            [RefereeReportKeys.PowerUps] = record.PowerUps ?? PowerUpsOf(actor),
            [RefereeReportKeys.Flags] = record.Flags.Select(f => f.Key + ": " + f.Value).ToArray(),
        };
        if (actor == _room.MasterActor)
        {
            report[RefereeReportKeys.Bots] = _birds.Values.Where(b => b.IsBot && b.BotAddress is not null)
                .GroupBy(b => b.BotAddress!, StringComparer.OrdinalIgnoreCase)
                .ToDictionary(g => g.Key, g => (object?)g.First().Score, StringComparer.OrdinalIgnoreCase);
        }

        return report;
    }

    public void RoomRemoved()
    {
        _birds.Clear();
        _shots.Clear();
        _shotOrder.Clear();
        _refusedShots.Clear();
        _actors.Clear();
    }

    // ---- Events ----

    // A refused shot is remembered as such: its hits are refused too, without counting against a client that only
    // learnt late that it no longer flies the bird (a host change while it was away).
    private HookVerdict Remember(int bulletId, HookVerdict verdict)
    {
        if (!verdict.IsAllowed)
        {
            _refusedShots.Add(bulletId);
            _shotOrder.Enqueue((Now, bulletId));
        }

        return verdict;
    }

    private HookVerdict OnShoot(int actor, int shooterId, Vector2 position, float rotation, int bulletId, int damage, double fireTime, bool sniper)
    {
        if (Controlled(actor, shooterId) is not { } shooter)
        {
            return HookVerdict.Refuse("a bird's shots come from the client that controls it");
        }

        var now = Now;
        var record = Actor(actor);
        var slingshot = PowerUpsOfBird(shooter).Contains((byte)Items.Slingshot);
        if (!sniper && (damage < 1 || damage > (slingshot ? 2 : 1)))
        {
            Flag(actor, RefereeRules.Shot, $"a bullet of damage {damage}");
            return HookVerdict.Refuse("no gun deals that damage");
        }

        // A shot held back by a lost link and sent on its return was fired where the bird was then, not where its
        // latest state (which may have come first) puts it; a spawn moves the bird at once.
        var delayed = now - fireTime > 0.6;
        if (shooter.LastPosition is { } last && !delayed && now - shooter.LastSpawn > 1.5)
        {
            var reach = (Rules.MaxSpeed * (now - shooter.LastStateTime)) + _tolerances.FirePositionSlack;
            var off = Vector2.Distance(last, position);
            var judged = !Disrupted(actor);
            if (judged)
            {
                _referee.Measurements.Observe(RefereeRules.Shot, off / reach);
            }

            if (off > reach)
            {
                if (judged)
                {
                    Strike(actor, RefereeRules.Shot, _tolerances.HitStrikes, $"a shot {off:F1} units from where bird {shooterId} was");
                }

                return HookVerdict.Refuse("a shot from where the bird is not");
            }
        }

        // A burst's later bullets come within its own length; a new burst may start once the cooldown has passed.
        var bulletsPerBurst = slingshot ? Rules.SlingshotBurstBullets : Rules.BurstBullets;
        var burstLength = (Rules.SlingshotBurstBullets * Rules.BurstInterval) + 0.5;
        if (sniper || now - shooter.BurstStart > burstLength || shooter.BulletsInBurst >= bulletsPerBurst)
        {
            if (sniper)
            {
                if (record.SniperCharges <= 0 && !record.PacksMayBeMissed)
                {
                    Flag(actor, RefereeRules.FireRate, $"a sniper shot of bird {shooterId} without a sniper pack");
                    return HookVerdict.Refuse("a sniper shot needs a sniper pack");
                }

                // After a silence, one sniper shot may be of a pack whose collection the link lost.
                record.PacksMayBeMissed = false;
                record.SniperCharges = Math.Max(0, record.SniperCharges - 1);
            }

            shooter.Bursts.Enqueue(now);
            while (shooter.Bursts.Peek() < now - _tolerances.FireWindowSeconds)
            {
                shooter.Bursts.Dequeue();
            }

            var allowed = (int)Math.Floor(_tolerances.FireWindowSeconds / Rules.ShootCooldown) + 1 + _tolerances.ExtraBursts;
            _referee.Measurements.Observe(RefereeRules.FireRate, shooter.Bursts.Count / (double)allowed);
            if (shooter.Bursts.Count > allowed)
            {
                Flag(actor, RefereeRules.FireRate, $"bird {shooterId} fired {shooter.Bursts.Count} bursts in {_tolerances.FireWindowSeconds:F0} s");
                return HookVerdict.Refuse("more bursts than the cooldown allows");
            }

            shooter.BurstStart = now;
            shooter.BulletsInBurst = sniper ? int.MaxValue : 1;
        }
        else
        {
            shooter.BulletsInBurst++;
        }

        _shots[bulletId] = new ShotRecord
        {
            Shooter = shooterId,
            Controller = actor,
            Position = position,
            Rotation = rotation,
            Damage = damage,
            Time = Math.Clamp(fireTime, now - 3, now),
            LifeTime = sniper ? Rules.SniperBulletLifeTime : Rules.BulletLifeTime,
        };
        _shotOrder.Enqueue((now, bulletId));
        return HookVerdict.Allow;
    }

    private HookVerdict OnHit(int actor, HitEventData hit)
    {
        if (Bird(hit.Victim.Value) is not { } victim)
        {
            return HookVerdict.Refuse("a hit on no bird of the room");
        }

        var now = Now;
        if (hit.BulletId == HitEventData.GroundBulletId)
        {
            // The ground is the victim's controller's own report; its lives follow from it.
            return ControllerOf(victim) == actor ? HookVerdict.Allow : HookVerdict.Refuse("only a bird's controller reports its ground contact");
        }

        if (_refusedShots.Contains(hit.BulletId))
        {
            return HookVerdict.Refuse("a hit by a bullet that was refused");
        }

        // After a silence of the shooter's or the victim's link, the shooter's copy of the victim was stale, the referee's
        // track of it has a gap and the shot itself may have been lost: such a hit is refused when it does not fit, but
        // held against nobody, and the victim's controller is not bound to take it.
        var judged = !Disrupted(actor) && !Disrupted(ControllerOf(victim)) && !Silent(ControllerOf(victim));
        if (!_shots.TryGetValue(hit.BulletId, out var shot))
        {
            if (judged)
            {
                Strike(actor, RefereeRules.Hit, _tolerances.HitStrikes, $"a hit on bird {victim.ViewId} by a bullet never fired");
            }

            return HookVerdict.Refuse("a hit by a bullet never fired");
        }

        var shooterController = Bird(shot.Shooter) is { } shooterBird ? ControllerOf(shooterBird) : 0;
        if (actor != shot.Controller && actor != shooterController)
        {
            return HookVerdict.Refuse("a bullet's hits come from the client that owns its shooter");
        }

        if (shot.Shooter == victim.ViewId || !shot.Victims.Add(victim.ViewId))
        {
            return HookVerdict.Refuse("a bullet hits a bird once, and never its shooter");
        }

        var age = now - shot.Time;
        var late = age / (shot.LifeTime + _tolerances.HitLateSeconds);
        if (judged)
        {
            _referee.Measurements.Observe(RefereeRules.Hit + "-age", late);
        }

        if (late > 1)
        {
            if (judged)
            {
                Strike(actor, RefereeRules.Hit, _tolerances.HitStrikes, $"a hit on bird {victim.ViewId} {age:F1} s after its bullet was fired");
            }

            return HookVerdict.Refuse("a hit by a bullet that had ended");
        }

        if (Reach(shot, victim, now) is { } distance)
        {
            if (judged)
            {
                _referee.Measurements.Observe(RefereeRules.Hit, distance / _tolerances.HitReach);
            }

            if (distance > _tolerances.HitReach)
            {
                if (judged)
                {
                    Strike(actor, RefereeRules.Hit, _tolerances.HitStrikes, $"a hit on bird {victim.ViewId} {distance:F1} units off its bullet's path");
                }

                return HookVerdict.Refuse("a hit by a bullet that could not have reached the bird");
            }
        }

        if (Bird(shot.Shooter) is { IsBot: false } shooterOfHit)
        {
            shooterOfHit.Hits++;
        }

        victim.Hitters[shot.Shooter] = now;
        var controller = ControllerOf(victim);
        if (judged && victim.IsAlive(now) && controller != 0 && _room.IsActive(controller))
        {
            if (victim.DamageOwed == 0)
            {
                victim.OwedHits.Clear();
            }

            victim.DamageOwed += shot.Damage;

            // The shooter's moment of contact, or the bullet's whole flight so far when the claim names none.
            var (from, to) = hit.ContactTime is { } contact ? (Math.Clamp(contact, shot.Time, now), Math.Clamp(contact, shot.Time, now)) : (shot.Time, now);
            victim.OwedHits.Add((shot, from, to));

            if (victim.DamageOwed >= victim.Lives && victim.LethalSince is null)
            {
                victim.LethalSince = now;
            }
        }

        return HookVerdict.Allow;
    }

    private HookVerdict OnSetLives(int actor, SetLivesEventData data)
    {
        if (Controlled(actor, data.Avatar.Value) is not { } bird)
        {
            return HookVerdict.Refuse("a bird's lives come from the client that controls it");
        }

        var now = Now;
        if (bird.LivesUnknown)
        {
            // The first word on the bird's lives after its controller's link went silent (or the bird passed to a new
            // host): it stands for what the referee may have missed, a spawn that brought the bird back to life included.
            if (data.Lives > FullLives(bird))
            {
                Flag(actor, RefereeRules.Lives, $"bird {bird.ViewId} went from {bird.Lives} to {data.Lives} lives");
                return HookVerdict.Refuse("lives rise only by a spawn or a health pack");
            }

            bird.LivesUnknown = false;
            if (bird.IsDead || bird.Lives <= 0)
            {
                Respawned(bird, now);
            }

            bird.DamageOwed = 0;
        }
        else if (data.Lives > bird.Lives)
        {
            if (bird.Lives <= 0 || data.Lives != bird.Lives + 1 || data.Lives > Rules.BaseLives || bird.HealPendingSince is not null)
            {
                Flag(actor, RefereeRules.Lives, $"bird {bird.ViewId} went from {bird.Lives} to {data.Lives} lives");
                return HookVerdict.Refuse("lives rise only by a spawn or a health pack");
            }

            bird.HealPendingSince = now;
        }
        else
        {
            bird.DamageOwed = Math.Max(0, bird.DamageOwed - (bird.Lives - data.Lives));
        }

        bird.Lives = data.Lives;
        if (data.Lives <= 0)
        {
            bird.AliveFrom = double.PositiveInfinity;
            bird.DamageOwed = 0;
        }

        if (bird.DamageOwed < Math.Max(bird.Lives, 1))
        {
            bird.LethalSince = null;
        }

        return HookVerdict.Allow;
    }

    private HookVerdict OnPlayerDead(int actor, PlayerDeadEventData death)
    {
        if (Controlled(actor, death.Dead.Value) is not { } dead)
        {
            return HookVerdict.Refuse("a bird's death comes from the client that controls it");
        }

        // A client that lost its link and rejoined sends again what it could not know had arrived: relayed, a second
        // death of one life would credit its killer twice on every client.
        if (dead.IsDead)
        {
            return HookVerdict.Refuse("that bird is already dead");
        }

        var now = Now;
        var killerHitAt = death.Killer is { } named && dead.Hitters.TryGetValue(named.Value, out var at) ? at : (double?)null;
        dead.Hitters.Clear();
        dead.IsDead = true;
        dead.Deaths++;
        dead.Lives = 0;
        dead.AliveFrom = double.PositiveInfinity;
        dead.DamageOwed = 0;
        dead.LethalSince = null;
        if (_completedAt is not null)
        {
            return HookVerdict.Allow;
        }

        if (death.Killer is { } killerId)
        {
            // A kill is credited to the bird its controller names, when that bird's bullet hit the dead one lately.
            if (Bird(killerId.Value) is { } killer && killer != dead && killerHitAt is { } hitAt && now - hitAt < 6)
            {
                killer.Kills++;
                SetScore(killer, killer.Score + 1);
            }
        }
        else if (dead.Score >= 1)
        {
            dead.MemoryCharges ??= PowerUpsOfBird(dead).Contains((byte)Items.MemoryCard) ? Rules.MemoryCardCharges : 0;
            if (dead.MemoryCharges > 0)
            {
                dead.MemoryCharges--;
            }
            else
            {
                SetScore(dead, dead.Score - 1);
            }
        }

        return HookVerdict.Allow;
    }

    private HookVerdict OnPackCollected(int actor, GameEvents code, int packViewId)
    {
        if (!_birds.Values.Any(b => ControllerOf(b) == actor) && !FindBirds().Any(b => ControllerOf(b) == actor))
        {
            return HookVerdict.Refuse("only a client that flies a bird collects a pack");
        }

        var pack = _room.Object(packViewId);
        var kind = code == GameEvents.HealthPackCollected ? MatchTemplates.HealthPack : MatchTemplates.SniperPack;
        if (pack is not null && pack.TemplateName != kind)
        {
            return HookVerdict.Refuse("that object is no pack of that kind");
        }

        // Two birds may touch one pack before either hears of the other; each collector is credited once per pack.
        if (!(_packCollectors.TryGetValue(packViewId, out var collectors) ? collectors : _packCollectors[packViewId] = []).Add(actor))
        {
            return HookVerdict.Allow;
        }

        if (code == GameEvents.SniperPackCollected)
        {
            var record = Actor(actor);
            record.SniperCharges = Math.Min(record.SniperCharges + 1, 3);
            return HookVerdict.Allow;
        }

        // The heal's lives came just before: the oldest pending heal of a bird this player flies is explained.
        var healed = _birds.Values.Where(b => ControllerOf(b) == actor && b.HealPendingSince is not null).OrderBy(b => b.HealPendingSince).FirstOrDefault();
        if (healed is not null)
        {
            healed.HealPendingSince = null;
        }

        return HookVerdict.Allow;
    }

    // ---- Calls ----

    private HookVerdict OnStartGame(int actor)
    {
        if (actor != _room.MasterActor)
        {
            return HookVerdict.Refuse("only the host starts the match");
        }

        var now = Now;
        if (StartGameplay is not { } start || now < start - _tolerances.ClockEarlySeconds)
        {
            Flag(actor, RefereeRules.MatchClock, "started the match before its start time");
            return HookVerdict.Refuse("the match starts at its start time");
        }

        if (_startedAt is null)
        {
            _startedAt = now;
            _playersAtStart = _room.Actors.Count(a => _room.IsActive(a));
            foreach (var a in _room.Actors)
            {
                Actor(a).PowerUps ??= PowerUpsOf(a);
            }
        }

        return HookVerdict.Allow;
    }

    private HookVerdict OnComplete(int actor)
    {
        if (actor != _room.MasterActor)
        {
            return HookVerdict.Refuse("only the host ends the match");
        }

        var now = Now;
        if (StartGameplay is not { } start || _startedAt is null || now < start + MatchClock.MatchDuration - _tolerances.ClockEarlySeconds)
        {
            Flag(actor, RefereeRules.MatchClock, StartGameplay is { } s
                ? $"ended the match {now - s:F1} s after its start"
                : "ended a match that never started");
            return HookVerdict.Refuse("the match lasts its full time");
        }

        _completedAt ??= now;
        return HookVerdict.Allow;
    }

    private HookVerdict OnSpawn(int actor, BirdTally bird, object?[]? args)
    {
        if (ControllerOf(bird) != actor)
        {
            return HookVerdict.Refuse("a bird is spawned by the client that controls it");
        }

        var now = Now;
        if (!bird.IsBot)
        {
            Actor(bird.Owner).PowerUps ??= _startedAt is null ? null : PowerUpsOf(bird.Owner);
        }

        Respawned(bird, now + Rules.SpawnDelay);
        bird.Lives = FullLives(bird);
        bird.LivesUnknown = false;
        bird.LastSpawn = now;
        if (args is { Length: > 0 } && args[0] is Vector3 at)
        {
            bird.LastPosition = new Vector2(at.X, at.Y);
            bird.LastStateTime = now;
        }

        return HookVerdict.Allow;
    }

    // ---- Properties ----

    private HookVerdict RoomPropertiesRequested(int actor, IReadOnlyDictionary<string, object?> changes)
    {
        var isHost = actor == _room.MasterActor;
        foreach (var (key, value) in changes)
        {
            switch (key)
            {
                case RoomProperties.Mode or RoomProperties.Ranked:
                    return HookVerdict.Refuse($"\"{key}\" is set when the room is created");
                case RoomProperties.StartGameplay or RoomProperties.RoundStartTime or RoomProperties.StartGameTime or RoomProperties.StartTime:
                    if (!isHost)
                    {
                        return HookVerdict.Refuse($"only the host writes \"{key}\"");
                    }

                    if (key == RoomProperties.StartGameplay && StartGameplay is { } current && Now >= current)
                    {
                        return HookVerdict.Refuse("the match has started: its start time stands");
                    }

                    if (!PayloadReader.TryDouble(value, out var time) || time < Now - _tolerances.StartPastSeconds || time > Now + _tolerances.StartAheadSeconds)
                    {
                        return HookVerdict.Refuse($"\"{key}\" must be a time from now to {_tolerances.StartAheadSeconds:F0} s ahead");
                    }

                    break;
                case RoomProperties.NeedBotsCount or RoomProperties.AiBirds or RoomProperties.State:
                    if (!isHost)
                    {
                        return HookVerdict.Refuse($"only the host writes \"{key}\"");
                    }

                    if (key == RoomProperties.AiBirds && _startedAt is not null)
                    {
                        return HookVerdict.Refuse("the bots are fixed once the match has started");
                    }

                    break;
                default:
                    if (ScoreKeyOf(key, out var viewId, out var isTime))
                    {
                        if (ScoreWriteRefusal(actor, viewId, isTime, value, changes) is { } refusal)
                        {
                            return HookVerdict.Refuse(refusal);
                        }
                    }

                    break;
            }
        }

        return HookVerdict.Allow;
    }

    // A score is the referee's: a write must be what its tally says (a client writing its 0 on a new copy, or the score it
    // reached by the same kill, agrees) or, from the bird's controller, within a point of it or of what it said a moment
    // ago (the controller has not yet heard of the next kill or of the match's end; the tally is written back over it),
    // and a change time goes only with its score. Results are credited with the tally either way.
    private string? ScoreWriteRefusal(int actor, int viewId, bool isTime, object? value, IReadOnlyDictionary<string, object?> changes)
    {
        if (isTime)
        {
            return changes.ContainsKey(RoomProperties.ScoreKey(new RelayViewId(viewId))) ? null : "a score's change time goes with its score";
        }

        var bird = Bird(viewId);
        var tally = bird?.Score ?? 0;
        if (PayloadReader.TryInt(value, out var score) && score == tally)
        {
            // The client that scored the kill (or the crash) wrote what the referee counted: that write stands.
            if (bird is not null)
            {
                bird.PublishDue = null;
            }

            return null;
        }

        // A controller one point off (a kill or crash it counted while the match's end, or the other's kill, was still on
        // its way to it) is lag, not a cheat: its write stands until the tally is written back over it, unrefused.
        if (bird is not null && PayloadReader.TryInt(value, out var near) && ControllerOf(bird) == actor
            && (Math.Abs((long)near - tally) <= 1 || bird.FormerScores.Any(f => f.Until >= Now && Math.Abs((long)f.Score - near) <= 1)))
        {
            bird.PublishDue = Now + ScorePublishSeconds;
            return null;
        }

        if (bird is not null)
        {
            Publish(bird);
        }

        return $"the score of bird {viewId.ToString(CultureInfo.InvariantCulture)} is {tally.ToString(CultureInfo.InvariantCulture)}, as the room counted it";
    }

    // "score_{id}" or "score_change_time_{id}" with a decimal view id.
    private static bool ScoreKeyOf(string key, out int viewId, out bool isTime)
    {
        const string score = "score_";
        const string time = "score_change_time_";
        isTime = key.StartsWith(time, StringComparison.Ordinal);
        var digits = isTime ? key[time.Length..] : key.StartsWith(score, StringComparison.Ordinal) ? key[score.Length..] : null;
        viewId = 0;
        return digits is not null && int.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out viewId);
    }

    private HookVerdict PlayerPropertiesRequested(int actor, int target, IReadOnlyDictionary<string, object?> changes)
    {
        if (changes.ContainsKey(PlayerProperties.PowerUps) && (_startedAt is not null || Actor(target).PowerUps is not null))
        {
            return HookVerdict.Refuse("the power-ups of a match are those it started with");
        }

        return HookVerdict.Allow;
    }

    // ---- Flight ----

    private void MeasureFlight(int actor, BirdTally bird, BirdStateData state, double now)
    {
        var p = state.Position;
        var outside = Math.Max(
            Math.Max(Bounds.PlayerLeft - p.X, p.X - Bounds.PlayerRight),
            Math.Max(Bounds.Bottom - p.Y, p.Y - Bounds.PlayerTop));
        _referee.Measurements.Observe(RefereeRules.Flight + "-bounds", outside / _tolerances.BoundsSlack);
        if (outside > _tolerances.BoundsSlack)
        {
            Strike(actor, RefereeRules.Flight, _tolerances.FlightStrikes, $"bird {bird.ViewId} {outside:F1} units outside the arena");
        }

        var restart = bird.LastStateActor != actor || double.IsNaN(bird.AnchorTime) || now - bird.LastSpawn < 1.5 || !bird.IsAlive(now - 0.5);
        if (!restart)
        {
            bird.TurnSinceAnchor += Math.Abs(BirdFlight.DeltaAngle(bird.LastRotation, state.Rotation));
            var window = now - bird.AnchorTime;
            if (window >= _tolerances.FlightWindowSeconds)
            {
                var distance = Vector2.Distance(bird.AnchorPosition, p);
                var allowed = (Rules.MaxSpeed * window) + _tolerances.FlightDistanceSlack;
                var turnAllowed = (Rules.TurnRate * window) + _tolerances.TurnSlackDegrees;
                _referee.Measurements.Observe(RefereeRules.Flight + "-speed", distance / allowed);
                _referee.Measurements.Observe(RefereeRules.Flight + "-turn", bird.TurnSinceAnchor / turnAllowed);
                if (distance > allowed)
                {
                    Strike(actor, RefereeRules.Flight, _tolerances.FlightStrikes, $"bird {bird.ViewId} flew {distance / window:F1} units a second");
                }
                else if (bird.TurnSinceAnchor > turnAllowed)
                {
                    Strike(actor, RefereeRules.Flight, _tolerances.FlightStrikes, $"bird {bird.ViewId} turned {bird.TurnSinceAnchor / window:F0} degrees a second");
                }

                restart = true;
            }
        }

        if (restart)
        {
            bird.AnchorPosition = p;
            bird.AnchorTime = now;
            bird.TurnSinceAnchor = 0;
        }

        bird.LastStateActor = actor;
        bird.LastPosition = p;
        bird.LastStateTime = now;
        bird.LastRotation = state.Rotation;
        bird.LastVelocity = state.Velocity;
    }

    // The closest the victim's streamed positions came to the bullet's path over the bullet's flight; null with no track.
    // When its states have stopped coming for a moment, the shooter's copy flies on by the last velocity, and so does
    // the last position here (its link is judged silent after a second, and its hits then not at all).
    private static double? Reach(ShotRecord shot, BirdTally victim, double now)
    {
        var from = shot.Position;
        var travelled = Rules.BulletSpeed * Math.Min(now - shot.Time + 0.5, shot.LifeTime);
        var to = from + (BirdFlight.Direction(shot.Rotation) * (float)travelled);
        double? best = null;
        foreach (var (time, position) in victim.Track)
        {
            if (time < shot.Time - 0.6)
            {
                continue;
            }

            var d = DistanceToSegment(position, from, to);
            best = best is null ? d : Math.Min(best.Value, d);
        }

        if (best is not null && victim.LastPosition is { } last)
        {
            var ahead = last + (victim.LastVelocity * (float)Math.Min(now - victim.LastStateTime, SilenceSeconds));
            best = Math.Min(best.Value, DistanceToSegment(ahead, from, to));
        }

        return best;
    }

    private static double DistanceToSegment(Vector2 point, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var length = ab.LengthSquared();
        var t = length <= 1e-9f ? 0f : Math.Clamp(Vector2.Dot(point - a, ab) / length, 0f, 1f);
        return Vector2.Distance(point, a + (ab * t));
    }

    // ---- Lives owed ----

    // A victim's controller checks each hit claimed on its bird against where the bird was at the shooter's moment, and
    // takes only those that touched it. Once the bird's streamed track reaches an owed hit's moment, the hit is owed only
    // if its bullet passed close to the bird there; a refused one that could not have touched it is released.
    private void ReleaseRefusableHits(BirdTally bird)
    {
        if (bird.DamageOwed == 0)
        {
            bird.OwedHits.Clear();
            return;
        }

        if (bird.OwedHits.Count == 0 || bird.SentTrack.Count == 0)
        {
            return;
        }

        var reached = bird.SentTrack.Last().Time;
        for (var i = bird.OwedHits.Count - 1; i >= 0; i--)
        {
            var (shot, from, to) = bird.OwedHits[i];
            if (to > reached)
            {
                continue;
            }

            bird.OwedHits.RemoveAt(i);
            var velocity = BirdFlight.Direction(shot.Rotation) * Rules.BulletSpeed;
            if (ClosestApproach(bird.SentTrack, shot.Position, velocity, shot.Time, from, to) is { } distance
                && distance > _tolerances.RefusableHitDistance)
            {
                bird.DamageOwed = Math.Max(0, bird.DamageOwed - shot.Damage);
            }
        }

        if (bird.DamageOwed < Math.Max(bird.Lives, 1))
        {
            bird.LethalSince = null;
        }
    }

    // The closest a bullet (at origin at originTime, flying at velocity) came to a track's bird between from and to, the
    // bird flying straight between its samples; null when the track says nothing of that stretch (a gap in it included).
    private static float? ClosestApproach(Queue<(double Time, Vector2 Position)> track, Vector2 origin, Vector2 velocity, double originTime, double from, double to)
    {
        float? best = null;
        (double Time, Vector2 Position)? previous = null;
        foreach (var sample in track)
        {
            if (previous is { } p && sample.Time > p.Time && sample.Time - p.Time <= MaxTrackGapSeconds)
            {
                var a = Math.Max(p.Time, from);
                var b = Math.Min(sample.Time, to);
                if (a <= b)
                {
                    var birdVelocity = (sample.Position - p.Position) / (float)(sample.Time - p.Time);
                    var offset = origin + (velocity * (float)(a - originTime)) - (p.Position + (birdVelocity * (float)(a - p.Time)));
                    var closing = velocity - birdVelocity;
                    var along = closing.LengthSquared() < 1e-12f ? 0f : Math.Clamp(-Vector2.Dot(offset, closing) / closing.LengthSquared(), 0f, (float)(b - a));
                    var distance = (offset + (closing * along)).Length();
                    best = best is null ? distance : MathF.Min(best.Value, distance);
                }
            }

            previous = sample;
        }

        return best;
    }

    private void CheckOwedDamage(BirdTally bird, double now)
    {
        // A controller whose link is silent has not heard of the hits, and after a silence its copy missed hits and its
        // held messages arrive in a rush: what its birds owe is forgiven rather than judged.
        var controller = ControllerOf(bird);
        if (Disrupted(controller) || Silent(controller))
        {
            bird.LethalSince = null;
            bird.DamageOwed = 0;
            bird.HealPendingSince = null;
            return;
        }

        ReleaseRefusableHits(bird);
        if (bird.LethalSince is { } since)
        {
            var waited = now - since;
            _referee.Measurements.Observe(RefereeRules.Death, waited / _tolerances.DeathGraceSeconds);
            if (waited > _tolerances.DeathGraceSeconds)
            {
                Flag(controller, RefereeRules.Death, $"bird {bird.ViewId} took {bird.DamageOwed} damage at {bird.Lives} lives and did not die");
                bird.LethalSince = null;
                bird.DamageOwed = 0;
            }
        }

        if (bird.HealPendingSince is { } healed)
        {
            var waited = now - healed;
            _referee.Measurements.Observe(RefereeRules.Lives, waited / _tolerances.HealGraceSeconds);
            if (waited > _tolerances.HealGraceSeconds)
            {
                Flag(controller, RefereeRules.Lives, $"bird {bird.ViewId} gained a life without a health pack");
                bird.HealPendingSince = null;
            }
        }
    }

    // ---- Bookkeeping ----

    // The tally changes at once; the room's score follows when the client whose job it is writes the same value, or
    // from the referee itself when that write does not come in time (or comes wrong).
    private void SetScore(BirdTally bird, int score)
    {
        var now = Now;
        while (bird.FormerScores.Count > 0 && bird.FormerScores.Peek().Until < now)
        {
            bird.FormerScores.Dequeue();
        }

        bird.FormerScores.Enqueue((bird.Score, now + FormerScoreSeconds));
        bird.Score = score;
        bird.ScoreTime = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        bird.PublishDue = now + ScorePublishSeconds;
    }

    private void Publish(BirdTally bird)
    {
        bird.PublishDue = null;
        var id = new RelayViewId(bird.ViewId);
        _room.SetProperties(new Dictionary<string, object?>
        {
            [RoomProperties.ScoreKey(id)] = bird.Score,
            [RoomProperties.ScoreChangeTimeKey(id)] = bird.ScoreTime,
        });
    }

    private int PlaceOf(BirdTally bird) =>
        1 + _birds.Values.Count(o => o != bird && _room.Object(o.ViewId) is not null
                                     && (o.Score > bird.Score || (o.Score == bird.Score && o.ScoreTime < bird.ScoreTime)));

    private void Flag(int actor, string rule, string detail)
    {
        if (actor == 0)
        {
            return;
        }

        var record = Actor(actor);
        if (record.Flags.TryAdd(rule, detail))
        {
            _referee.Raise(new RefereeFlag(_room.Name, actor, _room.UserId(actor) ?? "", rule, detail, Now));
        }
    }

    private void Strike(int actor, string rule, int strikes, string detail)
    {
        if (actor == 0)
        {
            return;
        }

        var record = Actor(actor);
        var count = record.Strikes[rule] = record.Strikes.GetValueOrDefault(rule) + 1;
        if (count >= strikes)
        {
            Flag(actor, rule, detail);
        }
    }

    /// <summary>The player's link went silent lately: what it sends now may be late, in a rush, or about stale copies.</summary>
    private bool Disrupted(int actor) => _disruptedUntil.TryGetValue(actor, out var until) && Now < until;

    /// <summary>Nothing came from the player for a while: its link is down, or its messages are held back.</summary>
    private bool Silent(int actor) => _lastHeard.TryGetValue(actor, out var heard) && Now - heard > SilenceSeconds;

    private void Heard(int actor)
    {
        var now = Now;
        if (_lastHeard.TryGetValue(actor, out var last) && now - last > SilenceSeconds)
        {
            Disrupt(actor);
            foreach (var bird in _birds.Values.Where(b => ControllerOf(b) == actor))
            {
                bird.LivesUnknown = true;
            }
        }

        _lastHeard[actor] = now;
    }

    // A silent link may have held messages back (they come late, in a rush) or lost them for good (a rejoin starts
    // afresh): for a while the referee holds neither against the player.
    private void Disrupt(int actor)
    {
        _disruptedUntil[actor] = Now + LinkSettleSeconds;
        Actor(actor).PacksMayBeMissed = true;
    }

    // A new life from the given time: no damage owed, no hitters, no heal pending, its flight measured afresh.
    private static void Respawned(BirdTally bird, double aliveFrom)
    {
        bird.AliveFrom = aliveFrom;
        bird.DamageOwed = 0;
        bird.LethalSince = null;
        bird.HealPendingSince = null;
        bird.Hitters.Clear();
        bird.IsDead = false;
        bird.AnchorTime = double.NaN;
    }

    private int FullLives(BirdTally bird) =>
        Rules.BaseLives + PowerUpsOfBird(bird).Count(p => (Items)p is Items.WoodenShield or Items.FeebleStickShield or Items.GuardiansShield);

    private static HookVerdict Malformed(byte code) =>
        HookVerdict.Refuse($"event {code.ToString(CultureInfo.InvariantCulture)} does not carry its payload");

    private ActorRecord Actor(int actor) => _actors.TryGetValue(actor, out var record) ? record : _actors[actor] = new ActorRecord();

    private int ControllerOf(BirdTally bird) => _room.ControllerOf(bird.ViewId);

    private BirdTally? Controlled(int actor, int viewId) => Bird(viewId) is { } bird && ControllerOf(bird) == actor ? bird : null;

    /// <summary>The tally of a bird of the room (learnt from its networked object the first time it is named).</summary>
    private BirdTally? Bird(int viewId)
    {
        if (_birds.TryGetValue(viewId, out var bird))
        {
            return bird;
        }

        if (_room.Object(viewId) is not { } obj || obj.TemplateName == MatchTemplates.MatchController || !AvatarCreationData.TryRead(obj.Data, out var data))
        {
            return null;
        }

        var (address, powerUps) = data.IsBot ? ReadBotRecord(data.BotJson) : (null, []);
        bird = new BirdTally { ViewId = viewId, IsBot = data.IsBot, Owner = obj.OwnerActor, BotAddress = address, BotPowerUps = powerUps };
        _birds[viewId] = bird;
        return bird;
    }

    private IEnumerable<BirdTally> FindBirds()
    {
        foreach (var obj in _room.Objects.ToList())
        {
            if (Bird(obj.ViewId) is { } bird)
            {
                yield return bird;
            }
        }
    }

    private byte[] PowerUpsOf(int actor) =>
        _room.PlayerProperties(actor)?.GetValueOrDefault(PlayerProperties.PowerUps) as byte[] ?? [];

    private byte[] PowerUpsOfBird(BirdTally bird) =>
        bird.IsBot ? bird.BotPowerUps : Actor(bird.Owner).PowerUps ?? PowerUpsOf(bird.Owner);

    private static (string? Address, byte[] PowerUps) ReadBotRecord(string? json)
    {
        if (string.IsNullOrEmpty(json) || json.Length > 16_384)
        {
            return (null, []);
        }

        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return (null, []);
            }

            var address = root.TryGetProperty("Address", out var a) && a.ValueKind == JsonValueKind.String ? a.GetString() : null;
            var powerUps = root.TryGetProperty("PowerUps", out var p) && p.ValueKind == JsonValueKind.String && p.TryGetBytesFromBase64(out var bytes) ? bytes : [];
            return (address, powerUps);
        }
        catch (JsonException)
        {
            return (null, []);
        }
    }

    // Forgets bullets long ended and checks the damage every bird owes.
    private void Expire()
    {
        var now = Now;
        while (_shotOrder.Count > 0 && _shotOrder.Peek().Time < now - ShotMemorySeconds)
        {
            var (_, id) = _shotOrder.Dequeue();
            _refusedShots.Remove(id);
            if (_shots.TryGetValue(id, out var shot) && shot.Time < now - ShotMemorySeconds)
            {
                _shots.Remove(id);
            }
        }

        foreach (var bird in _birds.Values)
        {
            CheckOwedDamage(bird, now);
            if (bird.PublishDue <= now)
            {
                Publish(bird);
            }
        }
    }
}
