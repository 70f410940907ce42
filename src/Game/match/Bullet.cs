/*
 * Carries the damage given to Initialize, which BulletBase reads through Damage on contact;
 * flight, lifetime and ownership stay in the base.
 */
using Game.Match;

namespace Gameplay;

/// <summary>A normal bullet: 1 or 2 lives.</summary>
public sealed class Bullet : BulletBase
{
    public int BulletDamage { get; private set; } = 1;

    public override int Damage => BulletDamage;

    public void Initialize(PlayerMove owner, int id, int bulletDamage, float bulletLag)
    {
        BulletDamage = bulletDamage;
        InitializeCore(owner, id, bulletLag);
    }
}
