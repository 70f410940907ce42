namespace Game.Match.Controller;

/// <summary>
/// The live bullet copies of this client, and for a second after each one ends, who fired it and
/// what it dealt: a hit that names a bullet which just ended here is still judged (and damaged) by
/// its record, never by the sender's word.
/// </summary>
public sealed class BulletRegistry
{
    /// <summary>Seconds an ended bullet is remembered.</summary>
    public const double RecentSeconds = 1.0;

    private readonly List<BulletBase> _bullets = [];
    private readonly Dictionary<int, RecentBullet> _recent = [];
    private readonly List<int> _expired = [];

    public int Count => _bullets.Count;

    public void Register(BulletBase bullet) => _bullets.Add(bullet);

    /// <summary>The bullet ended at <paramref name="now"/> (shared clock): it is remembered for <see cref="RecentSeconds"/>.</summary>
    public void Unregister(BulletBase bullet, double now)
    {
        ArgumentNullException.ThrowIfNull(bullet);
        _bullets.Remove(bullet);
        if (bullet.Owner?.View is { } view)
        {
            _recent[bullet.Id] = new RecentBullet(view.ControllerActorNumber, bullet.Damage, now + RecentSeconds);
        }
    }

    /// <summary>The last live bullet copy with this id, or none.</summary>
    public BulletBase? Find(int bulletId)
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

    /// <summary>A bullet that ended within the last second: the actor that controlled its shooter and its damage.</summary>
    public bool TryGetRecent(int bulletId, out int shooterController, out int damage)
    {
        if (_recent.TryGetValue(bulletId, out var recent))
        {
            shooterController = recent.ShooterController;
            damage = recent.Damage;
            return true;
        }

        shooterController = 0;
        damage = 0;
        return false;
    }

    /// <summary>Forgets the ended bullets whose second is over at <paramref name="now"/>.</summary>
    public void Expire(double now)
    {
        if (_recent.Count == 0)
        {
            return;
        }

        foreach (var (id, entry) in _recent)
        {
            if (entry.Until < now)
            {
                _expired.Add(id);
            }
        }

        foreach (var id in _expired)
        {
            _recent.Remove(id);
        }

        _expired.Clear();
    }

    private readonly record struct RecentBullet(int ShooterController, int Damage, double Until);
}
