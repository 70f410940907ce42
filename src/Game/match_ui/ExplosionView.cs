using Engine;
using Engine.Rendering;

namespace UI;

/// <summary>Shows the explosion sprite only while the explosion plays, so a respawned bird carries no smoke cloud.</summary>
public sealed class ExplosionView : Component
{
    public SpriteAnimator? Animator { get; set; }

    public SpriteRenderer? Explosion { get; set; }

    protected override void LateUpdate()
    {
        if (Explosion is not null && Animator is not null)
        {
            Explosion.Enabled = Animator.IsInState("PlaneExplosion") && Animator.IsPlaying;
        }
    }
}
