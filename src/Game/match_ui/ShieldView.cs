using Engine;
using Engine.Rendering;
using Gameplay;

namespace UI;

/// <summary>
/// The shield ring around a bird: a bright pulse when a shield arrives, a flash and shrink when it
/// breaks; the ring stays faintly while the bird has more lives than a bare bird.
/// </summary>
public sealed class ShieldView : Component, IShieldRenderer
{
    public const float PulseTime = 0.45f;

    private float _pulse;
    private float _break;
    private int _health;

    public SpriteRenderer? Ring { get; set; }

    public Color ShieldColor { get; set; } = Color.FromHex("#7FD8FFFF");

    public void PlayNewAnimation(int currentHealth)
    {
        _health = currentHealth;
        _pulse = PulseTime;
    }

    public void PlayCrashAnimation(int health, int damage)
    {
        _health = health - damage;
        _break = PulseTime;
    }

    protected override void Update()
    {
        if (Ring is null)
        {
            return;
        }

        var dt = App.Time.DeltaTime;
        _pulse = MathF.Max(0f, _pulse - dt);
        _break = MathF.Max(0f, _break - dt);
        var shielded = _health > PlayerMove.BaseLives;
        var alpha = shielded ? 0.35f : 0f;
        var scale = 1f;
        if (_pulse > 0)
        {
            var k = _pulse / PulseTime;
            alpha = MathF.Max(alpha, 0.9f * k);
            scale = 1f + (0.5f * k);
        }

        if (_break > 0)
        {
            var k = _break / PulseTime;
            alpha = MathF.Max(alpha, k);
            scale = 1.6f - (0.6f * k);
        }

        Ring.Color = ShieldColor with { A = alpha };
        Ring.Transform.LocalScale = new System.Numerics.Vector2(scale, scale);
    }
}
