/*
 * Positions a background layer each frame from its starting point and the camera's position, and
 * with FillView also scales its sprite to cover the view.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Appearance;

/// <summary>Moves a background layer with the camera by a fraction (1: fixed to the view); can stretch to fill the view.</summary>
public sealed class ParallaxLayer : Component
{
    private Vector2 _origin;

    public Camera? Camera { get; set; }

    public float Factor { get; set; }

    public bool FillView { get; set; }

    protected override void Start() => _origin = Transform.Position;

    /// <summary>
    /// Computed from the fixed origin, so nothing accumulates: origin X 2, camera X 10 and Factor
    /// 0.5 give 7.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Camera is null)
        {
            return;
        }

        var cam = Camera.Transform.Position;
        Transform.Position = new Vector2(_origin.X + (cam.X * Factor), FillView ? cam.Y : _origin.Y);
        if (FillView && GetComponent<SpriteRenderer>()?.Sprite is { } sprite)
        {
            var height = Camera.OrthographicSize * 2f;
            var width = height * Camera.Aspect;
            // The larger ratio covers both axes without distortion, plus a 5% margin: a 16 by 10
            // view over an 8 by 4 sprite gives 2.5 * 1.05 = 2.625.
            var scale = MathF.Max(width / sprite.Size.X, height / sprite.Size.Y) * 1.05f;
            Transform.LocalScale = new Vector2(scale, scale);
        }
    }
}
