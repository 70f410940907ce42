using System.Collections;
using Engine;
using Engine.Rendering;
using Engine.Routines;
using Game.Appearance;
using Game.Match;
using Utils;

namespace Gameplay;

/// <summary>
/// Shows the shields a bird entered the match with, one at a time: the outermost arrives with an animation,
/// breaks with another on a hit, and the next one comes in. A bird spawns with 3 lives plus one per shield;
/// every life above 3 is one shield.
/// </summary>
public sealed class ShieldRenderer : Component, IShieldRenderer
{
    public const int BaseHealth = 3;
    public const int FrameCount = ShieldArt.FrameCount;

    private readonly Dictionary<Items, Sprite> _sprites = [];
    private readonly Dictionary<Items, List<Sprite?>> _crashSprites = [];
    private readonly Dictionary<Items, List<Sprite?>> _newSprites = [];
    private Func<int>? _health;
    private bool _configured;

    /// <summary>The avatar found among the parents at start.</summary>
    public PlayerMove? View { get; private set; }

    /// <summary>The shield layer.</summary>
    public SpriteRenderer? SpriteRenderer { get; set; }

    public Items[] RenderOrder { get; set; } = [.. ShieldHealthModel.DefaultRenderOrder];

    public Items[] ActiveOrderedShields { get; private set; } = [];

    public float AnimationRate { get; set; } = 10f;

    /// <summary>True once every shield's sprites have been requested and have arrived.</summary>
    public bool SpritesLoaded { get; private set; }

    /// <summary>
    /// Fixes the bird's shields and where its lives are read from, for a bird drawn without an avatar (menus,
    /// tools, tests); an avatar's renderer finds both at start.
    /// </summary>
    public void Configure(IEnumerable<Items> powerUps, Func<int>? health = null)
    {
        ArgumentNullException.ThrowIfNull(powerUps);
        ActiveOrderedShields = GetOrderedShields([.. powerUps.Where(ItemsMapper.IsShield)]);
        _health = health ?? _health;
        _configured = true;
    }

    /// <summary>The members of <see cref="RenderOrder"/> that occur in <paramref name="activeShields"/>, in render order.</summary>
    public Items[] GetOrderedShields(Items[] activeShields)
    {
        ArgumentNullException.ThrowIfNull(activeShields);
        return ShieldHealthModel.GetOrderedShields(activeShields, RenderOrder);
    }

    /// <summary>The shield that takes the next hit at <paramref name="health"/> lives; none below 4 or beyond the shields.</summary>
    public Items? GetCurrentShield(int health)
    {
        if (health <= BaseHealth)
        {
            return null;
        }

        var index = ActiveOrderedShields.Length - health + BaseHealth;
        App.Log.Info("healthDelta: " + index);
        return index >= 0 && index < ActiveOrderedShields.Length ? ActiveOrderedShields[index] : null;
    }

    /// <summary>Brings in the current shield (called by the avatar after it spawns with more than 3 lives).</summary>
    public void PlayNewAnimation(int currentHealth)
    {
        // The avatar reads its power-ups again at every spawn; follow it, so both agree on the shields.
        if (View is { IsDestroyed: false } view)
        {
            ActiveOrderedShields = GetOrderedShields([.. PowerUpExtensions.GetPowerUps(view).Where(ItemsMapper.IsShield)]);
        }

        StartRoutine(NewAnimation(currentHealth));
    }

    public void PlayCrashAnimation(int health, int damage) => StartRoutine(CrashAnimation(health, damage));

    protected override void Awake() => _ = LoadSpritesAsync();

    protected override void Start()
    {
        if (_configured)
        {
            return;
        }

        View = GetComponentInParent<PlayerMove>();
        if (View is { } view)
        {
            _health = () => view.Health;
            ActiveOrderedShields = GetOrderedShields([.. PowerUpExtensions.GetPowerUps(view).Where(ItemsMapper.IsShield)]);
        }
    }

    protected override void FixedUpdate()
    {
        if (View is { IsDestroyed: true })
        {
            View = null;
            _health = null;
        }

        if (_health is not null && _health() <= 2 && SpriteRenderer is not null)
        {
            SpriteRenderer.Sprite = null;
        }
    }

    private IEnumerator NewAnimation(int currentHealth)
    {
        if (currentHealth <= BaseHealth || GetCurrentShield(currentHealth) is not { } shield)
        {
            if (SpriteRenderer is not null)
            {
                SpriteRenderer.Sprite = null;
            }

            yield break;
        }

        App.Log.Info("new: " + shield);
        if (!_newSprites.TryGetValue(shield, out var frames))
        {
            App.Log.Exception(new KeyNotFoundException($"The arrival frames of {shield} have not arrived yet."));
            yield break;
        }

        yield return ShowFrames(frames);
        if (SpriteRenderer is not null && _sprites.TryGetValue(shield, out var still))
        {
            SpriteRenderer.Sprite = still;
        }
    }

    private IEnumerator CrashAnimation(int health, int damage)
    {
        if (GetCurrentShield(health) is not { } shield)
        {
            yield break;
        }

        if (!_crashSprites.TryGetValue(shield, out var frames))
        {
            App.Log.Exception(new KeyNotFoundException($"The breaking frames of {shield} have not arrived yet."));
            yield break;
        }

        yield return ShowFrames(frames);
        yield return NewAnimation(health - damage);
    }

    private IEnumerator ShowFrames(List<Sprite?> frames)
    {
        var wait = new WaitForSeconds(1f / Math.Max(1f, AnimationRate));
        foreach (var frame in frames)
        {
            yield return wait;
            if (SpriteRenderer is not null)
            {
                SpriteRenderer.Sprite = frame;
            }
        }
    }

    private async Task LoadSpritesAsync()
    {
        try
        {
            foreach (var shield in RenderOrder.Where(ItemsMapper.IsShield).ToArray())
            {
                var still = await App.Content.LoadAsync<Sprite>(ShieldArt.StillKey(shield));
                if (IsDestroyed)
                {
                    return;
                }

                if (still is not null)
                {
                    _sprites.TryAdd(shield, still);
                }

                _newSprites.TryAdd(shield, await LoadFramesAsync(f => ShieldArt.NewFrameKey(shield, f)));
                _crashSprites.TryAdd(shield, await LoadFramesAsync(f => ShieldArt.CrashFrameKey(shield, f)));
            }

            SpritesLoaded = true;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            App.Log.Exception(ex);
        }
    }

    private async Task<List<Sprite?>> LoadFramesAsync(Func<int, string> key)
    {
        var frames = new List<Sprite?>(FrameCount);
        for (var f = 1; f <= FrameCount; f++)
        {
            frames.Add(await App.Content.LoadAsync<Sprite>(key(f)));
        }

        return frames;
    }
}
