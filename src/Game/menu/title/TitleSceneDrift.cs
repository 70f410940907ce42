using System.Numerics;
using Engine;

namespace Game.Menu.Title;

/// <summary>
/// Moves its object sideways at a steady speed, with a gentle bob, and wraps it around a span so a row of
/// tiles or a flock of birds drifts across the title screen for ever.
/// </summary>
public sealed class TitleSceneDrift : Component
{
    /// <summary>World units per second along x (negative: leftwards).</summary>
    public float Speed { get; set; }

    /// <summary>The object wraps when it passes <see cref="MinX"/> or <see cref="MaxX"/>, by their distance.</summary>
    public float MinX { get; set; } = -20f;

    public float MaxX { get; set; } = 20f;

    /// <summary>Height of the bob in world units (0: none).</summary>
    public float BobAmplitude { get; set; }

    /// <summary>Bobs per second.</summary>
    public float BobFrequency { get; set; } = 0.5f;

    /// <summary>Degrees the object tilts at the top and bottom of its bob.</summary>
    public float Tilt { get; set; }

    public float Phase { get; set; }

    private float _baseY;
    private bool _started;

    protected override void Start()
    {
        _baseY = Transform.LocalPosition.Y;
        _started = true;
    }

    protected override void Update()
    {
        if (!_started)
        {
            Start();
        }

        var p = Transform.LocalPosition;
        p.X += Speed * App.Time.DeltaTime;
        var span = MaxX - MinX;
        if (span > 0f)
        {
            if (p.X < MinX)
            {
                p.X += span;
            }
            else if (p.X > MaxX)
            {
                p.X -= span;
            }
        }

        var wave = MathF.Sin(((float)App.Time.Time * BobFrequency * MathF.Tau) + Phase);
        p.Y = _baseY + (BobAmplitude * wave);
        Transform.LocalPosition = new Vector2(p.X, p.Y);
        if (Tilt != 0f)
        {
            Transform.LocalRotation = Tilt * MathF.Cos(((float)App.Time.Time * BobFrequency * MathF.Tau) + Phase);
        }
    }
}
