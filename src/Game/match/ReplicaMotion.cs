using System.Numerics;
using Gameplay;

namespace Game.Match;

/// <summary>
/// How a replica bird moves between the states its controller streams. Each state (position,
/// rotation, velocity, send time) is extrapolated to the present by the lag. A state that carries
/// its pilot's turn, throttle and speed is flown on by the flight rules with those held, exactly
/// as the controller flies while its pilot holds them; one without them keeps its last velocity,
/// turned at the turn rate seen between the last two states. Either way the bird stays inside the
/// arena. The drawn bird follows that extrapolated state at once; the difference it had when a
/// new state arrived is blended away over <see cref="BlendTime"/>, so a replica converges on
/// where the bird is now instead of trailing it. The hit area sits on the extrapolated state.
/// </summary>
public sealed class ReplicaMotion
{
    /// <summary>Seconds over which the drawn bird takes up a correction.</summary>
    public const float BlendTime = 0.1f;

    /// <summary>A correction larger than this (a spawn, a long silence) is taken at once.</summary>
    public const float SnapDistance = 3f;

    /// <summary>States are never extrapolated further than this; a silent bird then holds still.</summary>
    public const float MaxExtrapolation = 0.5f;

    // Turn rates are estimated only from states this close together.
    private const double MaxTurnSampleGap = 0.5;

    // A pilot's state is flown forward in steps no longer than a frame of the controller.
    private const float FlightStep = 1f / 60f;

    private Vector2 _position;
    private float _rotation;
    private Vector2 _velocity;
    private double _stateTime;
    private float _turnRate;
    private Vector2 _positionError;
    private float _rotationError;
    private float _blend;
    private BirdControlData? _control;
    private BirdAimData? _aim;
    private float _maxSpeed;

    public bool HasState { get; private set; }

    /// <summary>When the last state was sent (server time).</summary>
    public double StateTime => _stateTime;

    /// <summary>Whether the last state carried an autopilot's aim (it is flown on toward the birds it chased).</summary>
    public bool HasAim => _aim is not null;

    /// <summary>The forward speed the last state implies (kept by a new controller of the bird).</summary>
    public float Speed { get; private set; }

    /// <summary>Degrees per second, counter-clockwise positive, from the last two states.</summary>
    public float TurnRate => _turnRate;

    /// <summary>The velocity of the last state.</summary>
    public Vector2 Velocity => _velocity;

    /// <summary>
    /// Takes a new state. The difference between where the replica stands now (by the previous
    /// state, or <paramref name="drawnPosition"/> and <paramref name="drawnRotation"/> for the first
    /// one) and the new extrapolation is blended away. <paramref name="control"/> is the pilot's part
    /// of the state when it carries one.
    /// </summary>
    public void Receive(Vector2 position, float rotation, Vector2 velocity, double sendTime, double now,
        Vector2 drawnPosition, float drawnRotation, float maxSpeed, WorldBounds bounds, BirdControlData? control = null,
        BirdAimData? aim = null)
    {
        ArgumentNullException.ThrowIfNull(bounds);

        // Where the replica stands now by the state it had: the drawn body was last placed a
        // frame ago, and the bird has flown on since.
        if (HasState)
        {
            var (current, currentRotation) = Predict(now, bounds);
            drawnPosition = current + (_positionError * _blend);
            drawnRotation = currentRotation + (_rotationError * _blend);
        }

        if (control is { } pilot)
        {
            _turnRate = -pilot.Turn * MatchRules.Standard.TurnRate;
        }
        else if (HasState && sendTime > _stateTime && sendTime - _stateTime <= MaxTurnSampleGap)
        {
            var rate = BirdFlight.DeltaAngle(_rotation, rotation) / (float)(sendTime - _stateTime);
            _turnRate = Math.Clamp(rate, -MatchRules.Standard.TurnRate, MatchRules.Standard.TurnRate);
        }
        else if (!HasState || sendTime - _stateTime > MaxTurnSampleGap)
        {
            _turnRate = 0f;
        }

        _position = position;
        _rotation = rotation;
        _velocity = velocity;
        _stateTime = sendTime;
        _control = control;
        _aim = control is null ? null : aim;
        _maxSpeed = maxSpeed;
        Speed = control is { } flown ? Math.Min(flown.Speed, maxSpeed) : ForwardSpeed(velocity, rotation, maxSpeed);
        var (target, targetRotation) = Predict(now, bounds);
        _positionError = drawnPosition - target;
        _rotationError = BirdFlight.DeltaAngle(targetRotation, drawnRotation);
        if (!HasState || _positionError.Length() > SnapDistance)
        {
            _positionError = Vector2.Zero;
            _rotationError = 0f;
        }

        _blend = 1f;
        HasState = true;
    }

    /// <summary>Moves the blend on by <paramref name="dt"/> and answers where to draw the replica now.</summary>
    public (Vector2 Position, float Rotation) Advance(double now, float dt, WorldBounds bounds)
    {
        var (target, rotation) = Predict(now, bounds);
        _blend = MathF.Max(0f, _blend - (dt / BlendTime));
        return (target + (_positionError * _blend), rotation + (_rotationError * _blend));
    }

    /// <summary>The last state extrapolated to <paramref name="now"/> (server time).</summary>
    public (Vector2 Position, float Rotation) Predict(double now, WorldBounds bounds)
    {
        ArgumentNullException.ThrowIfNull(bounds);
        var t = (float)Math.Clamp(now - _stateTime, 0, MaxExtrapolation);
        if (_control is { } control)
        {
            return Fly(control, t, bounds);
        }

        var turned = _turnRate * t;
        var displacement = Arc(_velocity, _turnRate, t);
        return (BirdFlight.Clamp(_position + displacement, bounds), _rotation + turned);
    }

    // Where the bird the pilot chases is after flown seconds: the nearer of the two it was sent, each flown on as it was seen.
    private static Vector2 Chased(BirdAimData aim, Vector2 position, float flown)
    {
        var chase = aim.Chase + Arc(aim.ChaseVelocity, aim.ChaseTurnRate, flown);
        if (aim.Next is not { } next)
        {
            return chase;
        }

        var other = next.Position + Arc(next.Velocity, next.TurnRate, flown);
        return Vector2.DistanceSquared(position, other) < Vector2.DistanceSquared(position, chase) ? other : chase;
    }

    // How far a velocity turned steadily at turnRate (degrees per second) carries a bird in t seconds.
    private static Vector2 Arc(Vector2 velocity, float turnRate, float t)
    {
        var w = turnRate * (MathF.PI / 180f);
        float along;
        float across;
        if (MathF.Abs(w * t) < 1e-4f)
        {
            along = t;
            across = 0.5f * w * t * t;
        }
        else
        {
            along = MathF.Sin(w * t) / w;
            across = (1f - MathF.Cos(w * t)) / w;
        }

        return new Vector2((velocity.X * along) - (velocity.Y * across), (velocity.X * across) + (velocity.Y * along));
    }

    // The controller's own flight over t seconds with the pilot's turn and throttle held.
    private (Vector2 Position, float Rotation) Fly(BirdControlData control, float t, WorldBounds bounds)
    {
        var position = _position;
        var rotation = _rotation;
        var speed = Speed;
        var flown = 0f;
        var centre = new Vector2((bounds.PlayerLeft + bounds.PlayerRight) / 2f, (bounds.PlayerTop + bounds.Bottom) / 2f);
        while (t > 0f)
        {
            var dt = MathF.Min(t, FlightStep);

            // An autopilot steers every frame from where its bird is: fly its pilot on, the chased bird moving on as it was seen.
            var turn = _aim is { } aim
                ? BirdFlight.TurnToward(rotation, BirdFlight.BotDirection(position, Chased(aim, position, flown), bounds, centre))
                : control.Turn;
            speed = BirdFlight.Accelerate(speed, control.Throttle, dt, _maxSpeed);
            rotation = BirdFlight.Turn(rotation, turn, dt);
            position = BirdFlight.Move(position, rotation, speed, _maxSpeed, dt, bounds);
            t -= dt;
            flown += dt;
        }

        return (position, rotation);
    }

    /// <summary>
    /// The forward speed s of a bird whose velocity is s along its heading plus the sink
    /// (0, s − max); straight down the two cannot be told apart and the top speed is assumed.
    /// </summary>
    public static float ForwardSpeed(Vector2 velocity, float rotation, float maxSpeed)
    {
        var heading = BirdFlight.Direction(rotation);
        var axis = heading + new Vector2(0f, 1f);
        var weight = axis.LengthSquared();
        if (weight < 0.05f)
        {
            return maxSpeed;
        }

        return Math.Clamp(Vector2.Dot(velocity + new Vector2(0f, maxSpeed), axis) / weight, 0f, maxSpeed);
    }
}
