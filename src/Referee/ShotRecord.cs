using System.Numerics;

namespace Referee;

/// <summary>A bullet the referee saw fired: by which bird and controller, from where, which way, when, with what damage.</summary>
internal sealed class ShotRecord
{
    public required int Shooter { get; init; }

    public required int Controller { get; init; }

    public required Vector2 Position { get; init; }

    public required float Rotation { get; init; }

    public required int Damage { get; init; }

    /// <summary>Server time the shot arrived.</summary>
    public required double Time { get; init; }

    public required double LifeTime { get; init; }

    /// <summary>Birds this bullet already hit.</summary>
    public HashSet<int> Victims { get; } = [];
}
