using System.Numerics;
using Engine;

namespace Engine.Bench;

/// <summary>A component with typical per-frame logic: it steers its object along a circle.</summary>
internal sealed class Mover : Component
{
    private float _phase;

    public float Speed { get; set; } = 1f;

    protected override void Update()
    {
        _phase += App.Time.DeltaTime * Speed;
        var (s, c) = MathF.SinCos(_phase);
        Transform.LocalPosition = new Vector2(c * 5f, s * 3f);
        Transform.LocalRotation = _phase * 57.3f;
    }
}
