using System.Numerics;
using Game.Match.Input;
using Gameplay;

namespace Game.Match.Bird;

/// <summary>
/// The pilot of a bot (and of a human bird on autopilot), on the client that flies it: chase the
/// nearest other bird while well inside the arena, head back toward its centre otherwise, keep full
/// throttle and always request fire.
/// </summary>
[Serializable]
public sealed class BotPilot
{
    private readonly PlayerMove _bird;
    private Vector3 _worldBoundsCenter;

    internal BotPilot(PlayerMove bird)
    {
        _bird = bird;
    }

    /// <summary>The centre of the flying area.</summary>
    public Vector3 WorldBoundsCenter => _worldBoundsCenter;

    /// <summary>What the last command steered by: the bird it chased as this client sees it (none without another bird).</summary>
    public BirdAimData? Aim { get; private set; }

    /// <summary>Takes the centre of the flying area from the arena bounds.</summary>
    internal void Join(WorldBounds bounds) =>
        _worldBoundsCenter = new Vector3((bounds.PlayerLeft + bounds.PlayerRight) / 2f, (bounds.PlayerTop + bounds.Bottom) / 2f, 0f);

    /// <summary>This frame's command: turn toward the chase (or the centre), full throttle, fire.</summary>
    public FlightCommand Command()
    {
        var (nearest, next) = FindNearestTwo();
        Aim = nearest is null ? null : new BirdAimData(nearest.Position, nearest.SeenVelocity, nearest.SeenTurnRate)
        {
            Next = next is null ? null : (next.Position, next.SeenVelocity, next.SeenTurnRate),
        };
        var direction = BirdFlight.BotDirection(_bird.Position, nearest?.Position, _bird.WorldBounds, new Vector2(_worldBoundsCenter.X, _worldBoundsCenter.Y));
        return new FlightCommand(BirdFlight.TurnToward(_bird.Rotation, direction), 1f, true);
    }

    /// <summary>The nearest other bird of the match (dead, waiting and bot birds included).</summary>
    public PlayerMove? FindNearestPlayerForBot() => FindNearestTwo().Nearest;

    // The nearest other bird and the one after it.
    private (PlayerMove? Nearest, PlayerMove? Next) FindNearestTwo()
    {
        // Every bot asks every frame: walk the rules' registry itself (a struct enumerator, no interface calls).
        if (_bird.Manager?.CurrentMode?.PlayerObjects is not { } birds)
        {
            return (null, null);
        }

        PlayerMove? nearest = null;
        PlayerMove? next = null;
        var best = float.MaxValue;
        var second = float.MaxValue;
        var me = _bird.RelayViewId;
        var position = _bird.Position;
        foreach (var (id, bird) in birds)
        {
            if (id == me)
            {
                continue;
            }

            var distance = Vector2.DistanceSquared(position, bird.Position);
            if (distance < best)
            {
                (second, next) = (best, nearest);
                best = distance;
                nearest = bird;
            }
            else if (distance < second)
            {
                second = distance;
                next = bird;
            }
        }

        return (nearest, next);
    }
}
