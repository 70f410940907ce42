using Game.Match.Pickups;
using Game.Match.Protocol;
using Gameplay;
using Rooms.Client;

namespace Game.Match.Controller;

/// <summary>
/// The match's raised events and who may send each: a bird's shots, lives and death come from the
/// client that controls it; a hit from the victim's controller (a ground contact) or from the
/// client that owns the shooter of a bullet this client knows; a pickup's collection from a client
/// that flies a bird. The damage a hit deals is this client's own knowledge of the bullet, never
/// the sender's word. Each event then runs on the bird (or pickup) it names.
/// </summary>
public sealed class MatchEventRules
{
    private readonly RoomManager _manager;

    public MatchEventRules(RoomManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        _manager = manager;
        Table = Build();
    }

    /// <summary>Payload, authority check and handler of each code.</summary>
    public MatchEventTable Table { get; }

    private RelayNetwork Network => _manager.Network;

    private BulletRegistry Bullets => _manager.Bullets;

    private MatchEventTable Build()
    {
        var table = new MatchEventTable()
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

                    // The victim's controller holds the truth: a claimed bullet that never came near its bird does
                    // not count, and its bullet flies on here.
                    if (victim.IsMine && hit.BulletId != HitEventData.GroundBulletId && !victim.IsTrueHit(hit, Bullets.Find(hit.BulletId)))
                    {
                        _manager.OnHitRefused(victim, hit);
                        return;
                    }

                    victim.Hit(hit.BulletId, HitDamage(victim, hit)!.Value);
                    _manager.Analytics?.PlayerHit();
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
                death => _manager.OnPlayerDied(death.Killer, death.Dead));

        // Every pickup kind's collection: the copy with that id, if it is of that kind, goes.
        foreach (var pickup in _manager.Pickups)
        {
            table.On<PackCollectedEventData>(
                pickup.CollectedEvent,
                PackCollectedEventData.TryRead,
                (pack, sender) => ControlsAnyBird(sender) && ReferenceEquals(FindPack(pack.PackViewId)?.Info, pickup),
                pack => FindPack(pack.PackViewId)!.OnCollected());
        }

        return table;
    }

    private PlayerMove? TryBird(RelayViewId id) =>
        _manager.CurrentMode is { } mode && mode.PlayerObjects.TryGetValue(id, out var bird) ? bird : null;

    private PlayerMove Bird(RelayViewId id) => TryBird(id) ?? throw new InvalidOperationException($"Bird {id} is not registered.");

    // The bird is registered here and the sender is the client that controls it.
    private bool ControlledBy(RelayViewId id, Player? sender) => TryBird(id) is { } bird && IsController(bird, sender);

    private PackBase? FindPack(int viewId) => Network.Find(viewId)?.GetComponent<PackBase>();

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

        var bullet = Bullets.Find(bulletId);
        if (bullet?.Owner is { } shooter)
        {
            return shooter.View.IsControlledBy(sender.ActorNumber);
        }

        return Bullets.TryGetRecent(bulletId, out var shooterController, out _) && shooterController == sender.ActorNumber;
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

        if (Bullets.Find(hit.BulletId) is { } bullet)
        {
            return bullet.Damage;
        }

        if (Bullets.TryGetRecent(hit.BulletId, out _, out var damage))
        {
            return damage;
        }

        return victim.IsMine ? null : Math.Clamp(hit.Damage, 1, MatchRules.Standard.SniperDamage);
    }

    private bool ControlsAnyBird(Player? sender)
    {
        if (sender is null || _manager.CurrentMode is not { } mode)
        {
            return false;
        }

        foreach (var bird in mode.PlayerObjects.Values)
        {
            if (bird.View.IsControlledBy(sender.ActorNumber))
            {
                return true;
            }
        }

        return false;
    }
}
