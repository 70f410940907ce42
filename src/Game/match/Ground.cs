using Engine;
using Engine.Physics;
using Game.Match;

namespace Gameplay;

/// <summary>The ground along the bottom of the arena: a living bird touching it crashes (10 lives, no killer).</summary>
public sealed class Ground : Component
{
    protected override void OnTriggerStay(Collider2D other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var bird = other.GameObject.GetComponent<PlayerMove>();
        if (bird is not null && bird.IsMine && bird.Health > 0)
        {
            bird.HitEvent(HitEventData.GroundBulletId, MatchRules.Standard.GroundDamage);
        }
    }
}
