using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A fading ribbon behind a moving object: the object's world positions are sampled as it moves (at least
/// <see cref="MinVertexDistance"/> apart) and each point lives <see cref="Lifetime"/> seconds of game time.
/// Width and colour run from the newest point (start) to the oldest (end). Drawn as line segments.
/// </summary>
public sealed class TrailRenderer : Component
{
    [NonSerialized]
    private readonly List<(Vector2 Position, double Time)> _points = [];

    public float Lifetime { get; set; } = 0.5f;

    public float StartWidth { get; set; } = 0.2f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    public float MinVertexDistance { get; set; } = 0.05f;

    public int SortingLayer { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Whether new points are added while the object moves.</summary>
    public bool Emitting { get; set; } = true;

    public int PointCount => _points.Count;

    public void Clear() => _points.Clear();

    internal void Simulate(double now)
    {
        while (_points.Count > 0 && now - _points[0].Time > Lifetime)
        {
            _points.RemoveAt(0);
        }

        if (!Emitting)
        {
            return;
        }

        var p = Transform.Position;
        if (_points.Count == 0 || Vector2.DistanceSquared(_points[^1].Position, p) >= MinVertexDistance * MinVertexDistance)
        {
            _points.Add((p, now));
        }
        else
        {
            _points[^1] = (p, _points[^1].Time);
        }
    }

    internal void Draw(IRenderer renderer, Func<Vector2, Vector2> toScreen, float pixelsPerUnit, double now)
    {
        if (_points.Count < 2 || Lifetime <= 0f)
        {
            return;
        }

        var head = toScreen(Transform.Position);
        for (var i = _points.Count - 1; i >= 1; i--)
        {
            var age = (float)((now - _points[i].Time) / Lifetime);
            var a = i == _points.Count - 1 ? head : toScreen(_points[i].Position);
            var b = toScreen(_points[i - 1].Position);
            var width = MathUtil.Lerp(StartWidth, EndWidth, age) * pixelsPerUnit;
            if (width > 0f)
            {
                renderer.DrawLine(a, b, width, Color.Lerp(StartColor, EndColor, age));
            }
        }
    }

    internal override void EngineEnable() => App.Drawing.AddTrail(this);

    internal override void EngineDisable()
    {
        App.Drawing.RemoveTrail(this);
        _points.Clear();
    }
}
