/*
 * Supplies BulletBase with the sniper damage and a public initializer.
 */
using Game.Match;

namespace Gameplay;

/// <summary>A sniper bullet: always 3 lives.</summary>
public sealed class SniperBullet : BulletBase
{
    /// <summary>
    /// Read from the standard rules, not from the owner's Rules.
    /// </summary>
    public override int Damage => MatchRules.Standard.SniperDamage;

    public void Initialize(PlayerMove owner, int id, float bulletLag) => InitializeCore(owner, id, bulletLag);
}
