using Engine;
using Engine.Rendering;
using Gameplay;

namespace Game.MatchUi;

/// <summary>
/// The explosion of a bird that dies: the bird's death starts the animator's "Explode" trigger on
/// every copy, and the explosion sprite is shown only while that animation plays, so a respawned
/// bird carries no smoke cloud.
/// </summary>
public sealed class ExplosionView : Component
{
    public const string ExplodeTrigger = "Explode";
    public const string ExplosionState = "PlaneExplosion";

    private PlayerMove? _bird;

    public SpriteAnimator? Animator { get; set; }

    public SpriteRenderer? Explosion { get; set; }

    /// <summary>How many deaths this view has played.</summary>
    public int Played { get; private set; }

    protected override void Awake()
    {
        Animator ??= GetComponent<SpriteAnimator>();
        _bird = GetComponent<PlayerMove>();
        if (_bird is not null)
        {
            _bird.Died += OnDied;
        }
    }

    protected override void OnDestroy()
    {
        if (_bird is not null)
        {
            _bird.Died -= OnDied;
        }
    }

    private void OnDied(PlayerMove bird, RelayViewId? killer)
    {
        if (Animator is null)
        {
            return;
        }

        Animator.SetTrigger(ExplodeTrigger);
        Played++;
    }

    protected override void LateUpdate()
    {
        if (Explosion is not null && Animator is not null)
        {
            Explosion.Enabled = Animator.IsInState(ExplosionState) && Animator.IsPlaying;
        }
    }
}
