using Engine;
using Engine.Rendering;
using Game.Match;
using Gameplay;

namespace Game.MatchUi;

/// <summary>
/// Shows what happens to a bird: its drawing, hidden while waiting and after its death and shown
/// when it spawns, smoke and fire by lives, the shield animations, the muzzle flash, the sniper
/// eyes and the see-through tint while invincible. It listens to the bird's events and never
/// changes the bird.
/// </summary>
public sealed class BirdEffectsView : Component
{
    private static readonly Color InvincibleTint = new(1f, 1f, 1f, 0.3f);

    private PlayerMove? _bird;
    private SpriteRenderer[] _sprites = [];

    public ParticleEmitter? SmokeParticles { get; set; }

    public ParticleEmitter? FireParticles { get; set; }

    public ParticleEmitter? ShootParticle { get; set; }

    /// <summary>The bird drawing (from a child when not set).</summary>
    public IBirdRenderer? BirdRenderer { get; set; }

    public IShieldRenderer? ShieldRenderer { get; set; }

    protected override void Awake()
    {
        BirdRenderer ??= GetComponentInChildren<IBirdRenderer>(includeInactive: true);
        ShieldRenderer ??= GetComponentInChildren<IShieldRenderer>(includeInactive: true);
        _bird = GetComponent<PlayerMove>();
        if (_bird is null)
        {
            return;
        }

        _bird.Started += OnStarted;
        _bird.Spawned += OnSpawned;
        _bird.Died += OnDied;
        _bird.LivesChanged += OnLivesChanged;
        _bird.ShieldHit += OnShieldHit;
        _bird.BulletFired += OnBulletFired;
        _bird.SniperEyesChanged += OnSniperEyesChanged;
        _bird.InvincibilityChanged += OnInvincibilityChanged;
    }

    protected override void Start() => _sprites = [.. GetComponentsInChildren<SpriteRenderer>()];

    protected override void OnDestroy()
    {
        if (_bird is null)
        {
            return;
        }

        _bird.Started -= OnStarted;
        _bird.Spawned -= OnSpawned;
        _bird.Died -= OnDied;
        _bird.LivesChanged -= OnLivesChanged;
        _bird.ShieldHit -= OnShieldHit;
        _bird.BulletFired -= OnBulletFired;
        _bird.SniperEyesChanged -= OnSniperEyesChanged;
        _bird.InvincibilityChanged -= OnInvincibilityChanged;
    }

    // Drawn from its property table; hidden while it waits for its first spawn.
    private void OnStarted(PlayerMove bird)
    {
        BirdRenderer?.Render(bird.GetProperties());
        SetVisible(bird.IsAlive);
    }

    // Shown when it comes alive; a bird with shields shows them arriving.
    private void OnSpawned(PlayerMove bird)
    {
        SetVisible(true);
        if (bird.Health > bird.Rules.BaseLives)
        {
            ShieldRenderer?.PlayNewAnimation(bird.Health);
        }
    }

    private void OnDied(PlayerMove bird, RelayViewId? killer) => SetVisible(false);

    private void SetVisible(bool visible)
    {
        if (BirdRenderer is not null)
        {
            BirdRenderer.Visible = visible;
        }
    }

    // Smoke from 2 lives down, fire at 1; both stop at 3 and at death; shields leave them as they are.
    private void OnLivesChanged(PlayerMove bird, int before, int lives)
    {
        switch (lives)
        {
            case 1:
                SmokeParticles?.Play();
                FireParticles?.Play();
                break;
            case 2:
                SmokeParticles?.Play();
                FireParticles?.Stop();
                break;
            case 3:
            case <= 0:
                SmokeParticles?.Stop();
                FireParticles?.Stop();
                break;
        }
    }

    private void OnShieldHit(int health, int damage) => ShieldRenderer?.PlayCrashAnimation(health, damage);

    private void OnBulletFired() => ShootParticle?.Play();

    private void OnSniperEyesChanged(bool enabled)
    {
        if (enabled)
        {
            BirdRenderer?.EnableSniperEyes();
        }
        else
        {
            BirdRenderer?.DisableSniperEyes();
        }
    }

    private void OnInvincibilityChanged(bool invincible)
    {
        foreach (var sprite in _sprites)
        {
            if (!sprite.IsDestroyed)
            {
                sprite.Color = invincible ? InvincibleTint : Color.White;
            }
        }
    }
}
