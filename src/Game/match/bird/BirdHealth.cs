using Engine.Logging;
using Game.Match.Protocol;
using Gameplay;
using Utils;

namespace Game.Match.Bird;

/// <summary>
/// A bird's health on one copy: its lives (the base lives plus one per shield carried), which
/// shield takes the next hit, the invincibility after a spawn or a hit, and the memory-card
/// charges that spare a crash's point. Only the controlling client applies damage, from its own
/// lives, and publishes them as absolute lives; every copy applies the lives it is given and
/// plays hits and deaths.
/// </summary>
[Serializable]
public sealed class BirdHealth
{
    private readonly PlayerMove _bird;
    private ShieldHealthModel _shields = new([]);
    private float _invincibilityTime;
    private int _memoryCardCharges;
    private bool _tinted;

    internal BirdHealth(PlayerMove bird)
    {
        _bird = bird;
    }

    /// <summary>The bird's lives on this copy (the base lives at construction).</summary>
    public int Health { get; private set; } = MatchRules.Standard.BaseLives;

    public bool IsAlive => Health > 0;

    public bool IsInvincible => _invincibilityTime > 0;

    public int MemoryCardCharges => _memoryCardCharges;

    /// <summary>The bird's lives fell to 0 or less on this copy: the bird and its killer (none for a crash).</summary>
    public event Action<PlayerMove, RelayViewId?>? Died;

    /// <summary>A bullet struck a shield: the lives before the hit and the damage.</summary>
    public event Action<int, int>? ShieldHit;

    /// <summary>The bird became invincible (after a spawn or a hit) or stopped being so, on this copy.</summary>
    public event Action<bool>? InvincibilityChanged;

    /// <summary>Raised on every copy as a hit is processed, before its damage: the victim, the shooter (none for the ground or an unknown bullet), the bullet id and the damage.</summary>
    public event Action<PlayerMove, PlayerMove?, int, int>? WasHit;

    /// <summary>Raised on every copy when its lives are set (damage, heal, death): the bird, the lives before and the lives now.</summary>
    public event Action<PlayerMove, int, int>? LivesChanged;

    /// <summary>The bird joins the match carrying <paramref name="powerUps"/>: its shields and memory-card charges.</summary>
    internal void Join(IReadOnlyList<Items> powerUps, bool waitingForSpawn)
    {
        if (waitingForSpawn)
        {
            Health = 0;
        }

        _memoryCardCharges = powerUps.Contains(Items.MemoryCard) ? _bird.Rules.MemoryCardCharges : 0;
        _shields = new ShieldHealthModel(powerUps);
    }

    /// <summary>The spawn ends: full lives (one more per shield) and a moment of invincibility.</summary>
    internal void Revive(IReadOnlyList<Items> powerUps)
    {
        var shields = powerUps.Count(ItemsMapper.IsShield);
        _shields = new ShieldHealthModel(powerUps);
        Health = _bird.Rules.BaseLives + shields;
        _invincibilityTime = _bird.Rules.InvincibilityTime;
    }

    /// <summary>Counts the invincibility down (every frame on every copy; on the controller only while alive).</summary>
    internal void Tick(float dt)
    {
        _invincibilityTime -= dt;
        var tinted = _invincibilityTime > 0;
        if (tinted != _tinted)
        {
            _tinted = tinted;
            InvincibilityChanged?.Invoke(tinted);
        }
    }

    /// <summary>Reports a hit on this bird (on the client that detected the contact).</summary>
    public void HitEvent(int bulletId, int liveCount)
    {
        // The moment of contact by the shared clock, for the victim's controller to check the hit against: contacts are
        // found in the physics step, between the positions the previous frame left.
        double? contact = _bird.Manager?.SharedTime is { } now ? now - _bird.App.Time.DeltaTime : null;
        var hit = new HitEventData(bulletId, liveCount, _bird.RelayViewId, contact);
        RelayNetwork.Current.RaiseEvent((byte)GameEvents.Hit, hit.ToPayload(), addToRoomCache: false, webForward: false);
        _bird.Manager?.OnHitPlayer();
        Hit(bulletId, liveCount);
    }

    /// <summary>Processes a hit: the controller applies the damage; every copy plays it and drops the bullet.</summary>
    public void Hit(int bulletId, int liveCount)
    {
        var manager = _bird.Manager;
        var health = Health;
        var found = manager?.FindBullet(bulletId);
        var shooter = found?.Owner;
        WasHit?.Invoke(_bird, shooter, bulletId, liveCount);
        if (_bird.IsMine && health > 0)
        {
            SetLivesEvent(health - liveCount, shooter?.RelayViewId);
        }

        if (shooter is not null && shooter.IsMine && !shooter.IsBot)
        {
            manager?.LocalPlayerStats.Increase(StatsType.Hit, 1);
        }

        if (bulletId != HitEventData.GroundBulletId && liveCount != _bird.Rules.GroundDamage)
        {
            var log = _bird.App.Log;
            var info = log.IsEnabled(LogLevel.Info);
            if (info)
            {
                log.Info($"lastHealth: {health}");
            }

            var shield = _shields.GetCurrentShield(health);
            manager?.OnPlayerHit(shield);
            if (info)
            {
                log.Info($"sound: {shield}");
            }

            if (shield is not null)
            {
                ShieldHit?.Invoke(health, liveCount);
            }
        }

        if (found is not null)
        {
            Engine.GameObject.Destroy(found.GameObject);
        }

        _invincibilityTime = _bird.Rules.InvincibilityTime;
    }

    /// <summary>Publishes new lives (controller) and applies them here.</summary>
    public void SetLivesEvent(int lives, RelayViewId? killer)
    {
        var data = new SetLivesEventData(lives, killer, _bird.RelayViewId);
        RelayNetwork.Current.RaiseEvent((byte)GameEvents.SetLives, data.ToPayload(), addToRoomCache: true, webForward: false);
        SetLives(lives, killer);
    }

    /// <summary>Applies lives on this copy, and the death at 0 or less: every copy announces it and loses its sniper shot, and the controller declares it to the match.</summary>
    public void SetLives(int lives, RelayViewId? killer)
    {
        var wasAlive = Health > 0;
        var before = Health;
        Health = lives;
        LivesChanged?.Invoke(_bird, before, lives);
        if (lives <= 0 && wasAlive)
        {
            MatchNotify.Raise(_bird.App, Died, _bird, killer);
            if (_bird.IsMine)
            {
                _bird.Manager?.PlayerDiedEvent(killer, _bird.RelayViewId);
            }

            _bird.Weapon.SniperPackUsed();
        }
    }

    /// <summary>A health pack restores one base life, never a shield.</summary>
    public void Heal()
    {
        if (!_bird.IsBot)
        {
            _bird.Manager?.LocalPlayerStats.Increase(StatsType.HealthPackCollected, 1);
        }

        SetLivesEvent(Health < _bird.Rules.BaseLives ? Health + 1 : Health, null);
    }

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
}
