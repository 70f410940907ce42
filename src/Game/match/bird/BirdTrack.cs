using System.Numerics;

namespace Game.Match.Bird;

/// <summary>
/// Where a bird has been on its controller over the last second, by the shared clock: the truth a hit claimed by
/// another client is checked against. Samples are kept in a ring, one per frame.
/// </summary>
[Serializable]
public sealed class BirdTrack
{
    /// <summary>How far back a hit can be checked, in seconds.</summary>
    public const double Span = 1.0;

    private const int Capacity = 256;
    private readonly double[] _times = new double[Capacity];
    private readonly Vector2[] _positions = new Vector2[Capacity];
    private int _start;
    private int _count;

    public int Count => _count;

    /// <summary>Notes where the bird is at <paramref name="time"/>; older samples than the span go.</summary>
    public void Record(double time, Vector2 position)
    {
        if (_count > 0 && time <= _times[Index(_count - 1)])
        {
            // The shared clock never goes backwards; a frame at the same instant replaces its sample.
            _positions[Index(_count - 1)] = position;
            return;
        }

        if (_count == Capacity)
        {
            _start = (_start + 1) % Capacity;
            _count--;
        }

        _times[Index(_count)] = time;
        _positions[Index(_count)] = position;
        _count++;
        while (_count > 1 && _times[_start] < time - Span)
        {
            _start = (_start + 1) % Capacity;
            _count--;
        }
    }

    /// <summary>Forgets the track (a spawn: the bird was elsewhere before).</summary>
    public void Clear()
    {
        _start = 0;
        _count = 0;
    }

    /// <summary>
    /// The closest the bird came, between <paramref name="from"/> and <paramref name="to"/>, to a point moving from
    /// <paramref name="origin"/> (where it was at <paramref name="originTime"/>) at <paramref name="velocity"/>; the
    /// bird moves straight between its samples. Null when the track holds nothing in that stretch.
    /// </summary>
    public float? ClosestApproach(Vector2 origin, Vector2 velocity, double originTime, double from, double to)
    {
        float? best = null;
        for (var i = 0; i + 1 < _count; i++)
        {
            var t0 = _times[Index(i)];
            var t1 = _times[Index(i + 1)];
            var a = Math.Max(t0, from);
            var b = Math.Min(t1, to);
            if (a > b)
            {
                continue;
            }

            // The point's offset from the bird is linear over the segment: r(t) = r0 + dr × (t − a).
            var p0 = _positions[Index(i)];
            var birdVelocity = (_positions[Index(i + 1)] - p0) / (float)(t1 - t0);
            var birdAt = p0 + (birdVelocity * (float)(a - t0));
            var r0 = origin + (velocity * (float)(a - originTime)) - birdAt;
            var dr = velocity - birdVelocity;
            var span = (float)(b - a);
            var along = dr.LengthSquared() < 1e-12f ? 0f : Math.Clamp(-Vector2.Dot(r0, dr) / dr.LengthSquared(), 0f, span);
            var distance = (r0 + (dr * along)).Length();
            best = best is null ? distance : MathF.Min(best.Value, distance);
        }

        if (_count == 1 && _times[_start] >= from && _times[_start] <= to)
        {
            var r = origin + (velocity * (float)(_times[_start] - originTime)) - _positions[_start];
            best = r.Length();
        }

        return best;
    }

    private int Index(int i) => (_start + i) % Capacity;
}
