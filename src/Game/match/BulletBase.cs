using Engine;
using Engine.Physics;
using Gameplay;

namespace Game.Match;

/// <summary>
/// A local bullet copy: it flies along its own x axis and ends when its lifetime (less the lag
/// it was created with) runs out, so a late copy ends with the shooter's. Only the client that
/// owns the shooting bird turns a contact into a hit.
/// </summary>
public abstract class BulletBase : Component
{
    private float _remaining;
    private RoomManager? _manager;

    /// <summary>Units per second.</summary>
    public float Speed { get; set; } = MatchRules.Standard.BulletSpeed;

    /// <summary>Seconds a bullet lives when made without lag.</summary>
    public float LifeTime { get; set; } = MatchRules.Standard.BulletLifeTime;

    public PlayerMove? Owner { get; private set; }

    public int Id { get; private set; }

    public RelayViewId RelayViewId => Owner?.RelayViewId ?? default;

    /// <summary>Lives the bullet takes.</summary>
    public abstract int Damage { get; }

    /// <summary>Seconds left before the bullet ends.</summary>
    public float Remaining => _remaining;

    /// <summary>Where the bullet was when this copy was made, and when by the shared clock (none without a match network).</summary>
    public (System.Numerics.Vector2 Position, double Time)? PathOrigin { get; private set; }

    /// <summary>The bullet's velocity along its own x axis.</summary>
    public System.Numerics.Vector2 Velocity => BirdFlight.Direction(Transform.Rotation) * Speed;

    protected void InitializeCore(PlayerMove owner, int id, float bulletLag)
    {
        Owner = owner;
        Id = id;
        _remaining = MathF.Max(LifeTime - bulletLag, 0f);
        PathOrigin = _manager?.SharedTime is { } now ? (Transform.Position, now) : null;
        if (_remaining <= 0f)
        {
            GameObject.Destroy(GameObject);
        }
    }

    protected override void OnEnable()
    {
        _manager = RoomManager.Current;
        _manager?.RegisterBullet(this);
    }

    protected override void OnDisable()
    {
        _manager?.UnregisterBullet(this);
    }

    protected override void Update()
    {
        var dt = App.Time.DeltaTime;
        Transform.Position += BirdFlight.Direction(Transform.Rotation) * Speed * dt;
        _remaining -= dt;
        if (_remaining <= 0f)
        {
            GameObject.Destroy(GameObject);
        }
    }

    /// <summary>False for the shooter itself and for an invincible bird; otherwise true when the bird is alive.</summary>
    public bool IsValidTarget(PlayerMove player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (Owner is not null && player.RelayViewId == Owner.RelayViewId)
        {
            return false;
        }

        return !player.IsInvincible && player.IsAlive;
    }

    protected override void OnTriggerBegin(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (Owner is null || !Owner.IsMine)
        {
            return;
        }

        var bird = other.GameObject.GetComponent<PlayerMove>();
        if (bird is not null && IsValidTarget(bird))
        {
            _manager?.OnBulletContact(bird, this);
            bird.HitEvent(Id, Damage);
        }
    }
}
