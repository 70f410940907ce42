using System.Numerics;
using Game.Match.Input;
using Gameplay;

namespace Game.Match.Bird;

/// <summary>
/// A bird's flight on its controlling client: the frame's command changes its speed (up to the top
/// speed) and heading, it moves forward and sinks when slower than its top speed, stays inside
/// the arena, and measures the velocity the state stream sends with its position.
/// </summary>
[Serializable]
public sealed class FlightControl
{
    private readonly PlayerMove _bird;
    private Vector2 _prevPosition;
    private Vector2 _movementVelocity;
    private BirdControlData? _control;

    internal FlightControl(PlayerMove bird)
    {
        _bird = bird;
    }

    /// <summary>The current forward speed (before the first spawn: the designer value).</summary>
    public float Speed { get; set; }

    public float MaxSpeed { get; set; } = MatchRules.Standard.MaxSpeed;

    public WorldBounds WorldBounds { get; set; } = WorldBounds.Default;

    /// <summary>How the bird moved over the last frame it flew (zero while it is dead).</summary>
    public Vector2 Velocity => _movementVelocity;

    /// <summary>
    /// The turn and throttle of the last frame the bird flew, with the speed they left; none while it holds still
    /// (dead, or waiting for its spawn), where a replica must not fly it on.
    /// </summary>
    public BirdControlData? Control => _control;

    /// <summary>Flies one frame by <paramref name="command"/>.</summary>
    internal void Fly(FlightCommand command, float dt)
    {
        var transform = _bird.Transform;
        Speed = BirdFlight.Accelerate(Speed, command.Throttle, dt, MaxSpeed);
        transform.Rotation = BirdFlight.Turn(_bird.Rotation, command.Turn, dt);
        _control = new BirdControlData(Math.Clamp(command.Turn, -1f, 1f), Math.Clamp(command.Throttle, -1f, 1f), Speed);
        var before = _bird.Position;
        var moved = BirdFlight.Move(before, transform.Rotation, Speed, MaxSpeed, dt, WorldBounds);
        transform.Position = moved;

        // The velocity streamed with this frame's position: how the bird moved this frame (the
        // arena's edges included), so a replica extrapolates from where the bird is now.
        if (dt > 0)
        {
            _movementVelocity = (moved - before) / dt;
        }
    }

    /// <summary>A dead bird holds still on its controller.</summary>
    internal void Hold()
    {
        _movementVelocity = Vector2.Zero;
        _control = null;
    }

    /// <summary>Puts the bird at a spawn point (controller).</summary>
    internal void Place(Vector3 position, Quaternion rotation)
    {
        _bird.Transform.Position = new Vector2(position.X, position.Y);
        _bird.Transform.Rotation = 2f * MathF.Atan2(rotation.Z, rotation.W) * (180f / MathF.PI);
        _prevPosition = _bird.Position;
    }

    /// <summary>Remembers where the body was at this physics step.</summary>
    internal void Step() => _prevPosition = _bird.Position;
}
