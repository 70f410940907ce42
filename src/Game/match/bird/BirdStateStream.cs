using System.Numerics;
using Gameplay;

namespace Game.Match.Bird;

/// <summary>
/// A bird's state stream and replica motion. The controlling client sends its position, rotation
/// and velocity; every other copy takes each state it receives, led by the lag it arrived with,
/// moves every frame by the last state's velocity and turn while blending out the correction each
/// new state brings, and keeps its hit area on the extrapolated state.
/// </summary>
[Serializable]
public sealed class BirdStateStream
{
    private readonly PlayerMove _bird;
    [NonSerialized]
    private ReplicaMotion? _replica;
    private Vector2 _networkPosition;
    private float _networkRotation;
    private float _lag;

    internal BirdStateStream(PlayerMove bird)
    {
        _bird = bird;
    }

    /// <summary>How the replica moves between states (unused on the controlling client).</summary>
    public ReplicaMotion Replica => _replica ??= new ReplicaMotion();

    /// <summary>The position of the last state, led by its lag (the controller's own position on the controller).</summary>
    public Vector2 NetworkPosition => _networkPosition;

    /// <summary>Seconds the last state received had travelled.</summary>
    public float Lag => _lag;

    /// <summary>The controller's copy is its own truth: the target is where it is, the hit area on the body.</summary>
    internal void HoldOnController()
    {
        if (_bird.Collider is { } collider && collider.WorldOffset != Vector2.Zero)
        {
            collider.WorldOffset = Vector2.Zero;
        }

        TakeBodyPose();
    }

    /// <summary>The target becomes the body's own position and rotation.</summary>
    internal void TakeBodyPose()
    {
        _networkPosition = _bird.Position;
        _networkRotation = _bird.Rotation;
    }

    /// <summary>One frame of the replica: it moves on the extrapolated state.</summary>
    internal void Follow(double now, float dt)
    {
        var bounds = _bird.WorldBounds;
        var (position, rotation) = Replica.Advance(now, dt, bounds);
        _bird.Transform.Position = position;
        _bird.Transform.Rotation = rotation;
        if (_bird.Collider is { } collider)
        {
            collider.WorldOffset = Replica.Predict(now, bounds).Position - position;
        }
    }

    /// <summary>The controller's state: position, rotation (degrees), velocity, then the pilot's turn, throttle and speed, then an autopilot's aim.</summary>
    internal void Write(IList<object?> values, Vector2 velocity, BirdControlData? control, BirdAimData? aim = null)
    {
        new BirdStateData(_bird.Position, _bird.Rotation, velocity).WriteTo(values);
        if (control is { } pilot)
        {
            pilot.WriteTo(values);
            aim?.WriteTo(values);
        }
    }

    /// <summary>A state from the controller, sent at <paramref name="sendTime"/>; a malformed one is ignored, a malformed or missing pilot's part flown without.</summary>
    internal void Read(IReadOnlyList<object?> values, double sendTime, double now)
    {
        if (!BirdStateData.TryRead(values, out var state))
        {
            return;
        }

        var (position, rotation, velocity) = (state.Position, state.Rotation, state.Velocity);

        var bounds = _bird.WorldBounds;
        _lag = (float)Math.Abs(now - sendTime);
        _networkPosition = position + (velocity * _lag);
        _networkRotation = rotation;
        BirdControlData? control = BirdControlData.TryRead(values, out var pilot) ? pilot : null;
        BirdAimData? aim = control is not null && BirdAimData.TryRead(values, out var steer) ? steer : null;
        Replica.Receive(position, rotation, velocity, sendTime, now, _bird.Position, _bird.Rotation, _bird.MaxSpeed, bounds, control, aim);

        // A new controller (after a host change) takes the bird on at the speed it had.
        _bird.Speed = Replica.Speed;
        if (_bird.Collider is { } collider)
        {
            collider.WorldOffset = Replica.Predict(now, bounds).Position - _bird.Position;
        }
    }
}
