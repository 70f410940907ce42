using System.Numerics;
using Engine;

namespace Game.Appearance.Gallery;

/// <summary>Flies its object round a small loop so that a trail has something to follow.</summary>
public sealed class GalleryOrbit : Component
{
    private Vector2 _centre;

    public float Radius { get; set; } = 0.35f;

    public float Speed { get; set; } = 3f;

    protected override void Start() => _centre = Transform.LocalPosition;

    protected override void Update()
    {
        var angle = (float)App.Time.Time * Speed;
        Transform.LocalPosition = _centre + (new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Radius);
        Transform.LocalRotation = (angle * 180f / MathF.PI) + 90f;
    }
}
