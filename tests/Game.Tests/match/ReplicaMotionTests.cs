/*
 * Tests how a replica turns the states it receives into a smooth, believable flight. Receive takes
 * a state with its send time, the current time and the pose the replica shows now; Predict then
 * gives the pose for a later time, and Advance gives it with the remaining correction blended in.
 * Most tests fly a reference bird frame by frame with BirdFlight, hand ReplicaMotion its starting
 * state, and require both to end at the same place. Depending on what the state carries, the
 * prediction follows a velocity, a measured turn rate, the pilot's command or the bird it chases.
 */
using System.Numerics;
using Game.Match;
using Gameplay;

namespace Game.Tests.Match;

public class ReplicaMotionTests
{
    private static readonly WorldBounds Bounds = WorldBounds.Default;

    [Fact]
    public void A_state_is_extrapolated_by_its_velocity_over_the_lag()
    {
        var motion = new ReplicaMotion();
        // Sent at 10 and read at 10.1, the state is 0.1 s old: (1, 2) + (5, -2) × 0.1 = (1.5,
        // 1.8). A single state gives no turn rate, so the rotation stays at 30.
        motion.Receive(new Vector2(1, 2), 30f, new Vector2(5, -2), sendTime: 10, now: 10.1, Vector2.Zero, 0f, 5f, Bounds);

        var (position, rotation) = motion.Predict(10.1, Bounds);
        Assert.True(Vector2.Distance(new Vector2(1.5f, 1.8f), position) < 1e-4f);
        Assert.Equal(30f, rotation, 3);
    }

    [Fact]
    public void A_turning_bird_is_followed_along_its_arc_at_the_turn_rate_of_its_last_two_states()
    {
        // The controller turns counter-clockwise at full rate, at top speed, flying by the flight rules.
        var position = new Vector2(0, 0);
        var rotation = 0f;
        var states = new List<(double Time, Vector2 Position, float Rotation, Vector2 Velocity)>();
        for (var frame = 1; frame <= 20; frame++)
        {
            var before = position;
            rotation = BirdFlight.Turn(rotation, -1f, 0.02f);
            position = BirdFlight.Move(position, rotation, 5f, 5f, 0.02f, Bounds);
            states.Add((frame * 0.02, position, rotation, (position - before) / 0.02f));
        }

        var motion = new ReplicaMotion();
        // The states are 0.20 s and 0.24 s into the flight, at 24 and 28.8 degrees: 4.8 degrees in
        // 0.04 s is the 120 degrees per second checked below.
        var a = states[9];
        var b = states[11];
        // The shown pose equals the state's own, so there is no correction to blend and the arc
        // alone is tested.
        motion.Receive(a.Position, a.Rotation, a.Velocity, a.Time, a.Time, a.Position, a.Rotation, 5f, Bounds);
        motion.Receive(b.Position, b.Rotation, b.Velocity, b.Time, b.Time, b.Position, b.Rotation, 5f, Bounds);

        Assert.Equal(120f, motion.TurnRate, 1);
        var later = states[19];
        // Predicts 0.16 s past the second state, where the rotation should be 28.8 + 120 × 0.16 =
        // 48 degrees.
        var (predicted, predictedRotation) = motion.Predict(later.Time, Bounds);
        Assert.True(Vector2.Distance(later.Position, predicted) < 0.02f, $"{later.Position} vs {predicted}");
        Assert.Equal(later.Rotation, predictedRotation, 0.5f);

        // Flying straight on from the same states would miss by far more.
        var straight = b.Position + (b.Velocity * (float)(later.Time - b.Time));
        // Shows that the 0.02 tolerance above is a real test: at 5 units per second the arc leaves
        // the straight line by about 0.13 units in 0.16 s.
        Assert.True(Vector2.Distance(later.Position, straight) > 0.1f);
    }

    [Fact]
    public void A_correction_is_blended_away_over_a_tenth_of_a_second_and_a_large_one_is_taken_at_once()
    {
        var motion = new ReplicaMotion();
        motion.Receive(new Vector2(0, 0), 0f, Vector2.Zero, 1.0, 1.0, new Vector2(0, 0), 0f, 5f, Bounds);

        // The next state says the bird is 1 unit further right than the replica stands.
        motion.Receive(new Vector2(1, 0), 0f, Vector2.Zero, 1.04, 1.04, Vector2.Zero, 0f, 5f, Bounds);
        // Half of the tenth of a second has passed, so half of the 1 unit correction is left; the
        // next call uses up the rest. Advance must be called in time order, as each call consumes
        // its 0.05 s of the blend.
        Assert.Equal(0.5f, motion.Advance(1.09, 0.05f, Bounds).Position.X, 3);
        Assert.Equal(1f, motion.Advance(1.14, 0.05f, Bounds).Position.X, 3);

        // A spawn far away is not flown to.
        motion.Receive(new Vector2(9, 4), 0f, Vector2.Zero, 1.2, 1.2, Vector2.Zero, 0f, 5f, Bounds);
        Assert.Equal(new Vector2(9, 4), motion.Advance(1.22, 0.02f, Bounds).Position);
    }

    [Fact]
    public void A_silent_bird_is_extrapolated_for_half_a_second_at_most_and_never_out_of_the_arena()
    {
        var motion = new ReplicaMotion();
        motion.Receive(new Vector2(0, 0), 0f, new Vector2(5, 0), 0, 0, Vector2.Zero, 0f, 5f, Bounds);
        // Three seconds at speed 5 would give 15; the half-second limit gives 5 × 0.5 = 2.5.
        Assert.Equal(2.5f, motion.Predict(3, Bounds).Position.X, 3);

        // Starts 0.1 units inside the right edge and would fly 1.5 units in 0.3 s, so the
        // prediction has to stop at PlayerRight. The 0.3 s is under the half-second limit, which
        // keeps the two rules apart.
        motion.Receive(new Vector2(Bounds.PlayerRight - 0.1f, 0), 0f, new Vector2(5, 0), 4, 4, Vector2.Zero, 0f, 5f, Bounds);
        Assert.Equal(Bounds.PlayerRight, motion.Predict(4.3, Bounds).Position.X, 3);
    }

    [Theory]
    [InlineData(-1f, 1f, 3f)]
    [InlineData(1f, -1f, 5f)]
    [InlineData(0.5f, 0f, 4f)]
    [InlineData(-1f, 1f, 5f)]
    public void A_state_with_its_pilots_turn_and_throttle_is_flown_on_as_the_controller_flies(float turn, float throttle, float speed)
    {
        // The controller holds its pilot's command for a third of a second, from a state near the arena's top edge.
        var position = new Vector2(0, Bounds.PlayerTop - 0.4f);
        var rotation = 60f;
        // Copied before the loop changes the three variables: the replica gets this starting
        // state, while the loop's end result is the expected answer.
        var state = (Position: position, Rotation: rotation, Speed: speed);
        for (var frame = 0; frame < 20; frame++)
        {
            // Each step feeds the next: the new speed and rotation are used for this frame's move.
            // Another order would shift the path by a frame's worth of change.
            speed = BirdFlight.Accelerate(speed, throttle, 1f / 60f, 5f);
            rotation = BirdFlight.Turn(rotation, turn, 1f / 60f);
            position = BirdFlight.Move(position, rotation, speed, 5f, 1f / 60f, Bounds);
        }

        var motion = new ReplicaMotion();
        // The velocity is passed as zero on purpose of the check: the flight can be reproduced
        // only from the turn, throttle and speed in BirdControlData.
        motion.Receive(state.Position, state.Rotation, Vector2.Zero, 2.0, 2.0, state.Position, state.Rotation, 5f, Bounds,
            new BirdControlData(turn, throttle, state.Speed));

        Assert.Equal(state.Speed, motion.Speed);
        var (predicted, predictedRotation) = motion.Predict(2.0 + (20.0 / 60.0), Bounds);
        Assert.True(Vector2.Distance(position, predicted) < 1e-3f, $"{position} vs {predicted}");
        Assert.Equal(rotation, predictedRotation, 0.01f);
    }

    /// <summary>
    /// The chased bird hovers in the first row, flies straight in the second, and turns at 150
    /// degrees per second in the third.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2f, -1f, 0f)]
    [InlineData(0f, -5f, 150f)]
    public void An_autopilots_state_flies_its_pilot_on_toward_the_bird_it_chases(float chaseSpeedX, float chaseSpeedY, float chaseTurnRate)
    {
        // The controller's pilot chases a bird flying on steadily (straight, or turning at a steady rate); it turns
        // toward it and stops turning once it faces it.
        var chase = new Vector2(4f, 3f);
        var chaseVelocity = new Vector2(chaseSpeedX, chaseSpeedY);
        var centre = new Vector2((Bounds.PlayerLeft + Bounds.PlayerRight) / 2f, (Bounds.PlayerTop + Bounds.Bottom) / 2f);
        var position = new Vector2(-2f, 0f);
        var rotation = 0f;
        var state = (Position: position, Rotation: rotation);
        var turns = new HashSet<float>();
        for (var frame = 0; frame < 24; frame++)
        {
            // The chased bird is looked up at the start of the frame, before the pilot turns and
            // moves, so frame 0 sees it exactly where the aim data says.
            var seen = ChasedAt(chase, chaseVelocity, chaseTurnRate, frame / 60f);
            var turn = BirdFlight.TurnToward(rotation, BirdFlight.BotDirection(position, seen, Bounds, centre));
            turns.Add(turn);
            rotation = BirdFlight.Turn(rotation, turn, 1f / 60f);
            position = BirdFlight.Move(position, rotation, 5f, 5f, 1f / 60f, Bounds);
        }

        // Guards the scenario: if the turn never changed, a replica that just held one command
        // could match, and the aim would go untested.
        Assert.True(turns.Count > 1, "the pilot changes its turn while the replica flies on");
        var motion = new ReplicaMotion();
        // The command says turn 0, yet the reference pilot turns, so the paths can agree only if
        // the aim data overrides the command's turn.
        motion.Receive(state.Position, state.Rotation, Vector2.Zero, 2.0, 2.0, state.Position, state.Rotation, 5f, Bounds,
            new BirdControlData(0f, 1f, 5f), new BirdAimData(chase, chaseVelocity, chaseTurnRate));

        var (predicted, predictedRotation) = motion.Predict(2.0 + (24.0 / 60.0), Bounds);
        Assert.True(Vector2.Distance(position, predicted) < 1e-3f, $"{position} vs {predicted}");
        Assert.Equal(rotation, predictedRotation, 0.01f);

        // Without its aim the same state holds its last turn and ends elsewhere.
        var held = new ReplicaMotion();
        held.Receive(state.Position, state.Rotation, Vector2.Zero, 2.0, 2.0, state.Position, state.Rotation, 5f, Bounds,
            new BirdControlData(0f, 1f, 5f));
        Assert.True(Vector2.Distance(position, held.Predict(2.0 + (24.0 / 60.0), Bounds).Position) > 0.1f);
    }

    [Fact]
    public void An_autopilots_replica_switches_its_chase_to_the_next_nearest_bird_when_it_comes_nearer()
    {
        // The chased bird flies away while the next nearest crosses in front: the pilot turns after the nearer one.
        var (chase, chaseVelocity) = (new Vector2(3f, 0f), new Vector2(5f, 0f));
        var (next, nextVelocity) = (new Vector2(1f, 5f), new Vector2(0f, -5f));
        var centre = new Vector2((Bounds.PlayerLeft + Bounds.PlayerRight) / 2f, (Bounds.PlayerTop + Bounds.Bottom) / 2f);
        var position = new Vector2(-1f, 0f);
        var rotation = 0f;
        var state = (Position: position, Rotation: rotation);
        var switched = false;
        for (var frame = 0; frame < 24; frame++)
        {
            var t = frame / 60f;
            var (a, b) = (chase + (chaseVelocity * t), next + (nextVelocity * t));
            // Squared distances order the birds just as distances do. On a tie the pilot stays
            // with the chased bird.
            var nearer = Vector2.DistanceSquared(position, b) < Vector2.DistanceSquared(position, a);
            switched |= nearer;
            var turn = BirdFlight.TurnToward(rotation, BirdFlight.BotDirection(position, nearer ? b : a, Bounds, centre));
            rotation = BirdFlight.Turn(rotation, turn, 1f / 60f);
            position = BirdFlight.Move(position, rotation, 5f, 5f, 1f / 60f, Bounds);
        }

        Assert.True(switched, "the next nearest bird comes nearer while the replica flies on");
        // Next carries position, velocity and turn rate of the second bird, so the replica can
        // move both birds forward and compare them itself.
        var aim = new BirdAimData(chase, chaseVelocity) { Next = (next, nextVelocity, 0f) };
        var motion = new ReplicaMotion();
        motion.Receive(state.Position, state.Rotation, Vector2.Zero, 2.0, 2.0, state.Position, state.Rotation, 5f, Bounds,
            new BirdControlData(0f, 1f, 5f), aim);

        var (predicted, predictedRotation) = motion.Predict(2.0 + (24.0 / 60.0), Bounds);
        Assert.True(Vector2.Distance(position, predicted) < 1e-3f, $"{position} vs {predicted}");
        Assert.Equal(rotation, predictedRotation, 0.01f);
    }

    // Where a bird flying at velocity and turning steadily at turnRate is after t seconds, in fine steps.
    private static Vector2 ChasedAt(Vector2 position, Vector2 velocity, float turnRate, float t)
    {
        // Small steps stand in for the exact arc, so the expected path doesn't lean on a formula
        // in ReplicaMotion. At t = 0 each step has zero length and the position comes back
        // unchanged.
        const int steps = 2000;
        var dt = t / steps;
        for (var i = 0; i < steps; i++)
        {
            // Moves along the heading halfway through the step, then turns the velocity by the
            // full step. Using the heading at either end would push the path steadily to one side
            // of the arc.
            var turned = Vector2.Transform(velocity, Matrix3x2.CreateRotation(turnRate * (MathF.PI / 180f) * dt * 0.5f));
            position += turned * dt;
            velocity = Vector2.Transform(velocity, Matrix3x2.CreateRotation(turnRate * (MathF.PI / 180f) * dt));
        }

        return position;
    }

    [Fact]
    public void A_state_without_its_pilots_part_stands_still_when_its_bird_does()
    {
        // A dead bird's controller streams no pilot's part and no velocity: its replica does not fly it on.
        var motion = new ReplicaMotion();
        motion.Receive(new Vector2(2, 3), 90f, Vector2.Zero, 1.0, 1.0, new Vector2(2, 3), 90f, 5f, Bounds);
        // By the sink rule in the speed test below, a flying bird with no forward speed would drop
        // 5 units per second. Reading the zero velocity as slow flight would therefore lower this
        // bird, and the exact equality would fail.
        Assert.Equal(new Vector2(2, 3), motion.Predict(1.3, Bounds).Position);
    }

    [Theory]
    [InlineData(0f, 5f)]
    [InlineData(45f, 3.5f)]
    [InlineData(180f, 0f)]
    [InlineData(-60f, 4.2f)]
    [InlineData(90f, 2f)]
    public void The_forward_speed_is_read_back_from_a_velocity_with_its_sink(float rotation, float speed)
    {
        // Below the top speed of 5 a bird sinks by the difference: at 3.5 it loses 1.5 from its
        // vertical velocity. At speed 0 the velocity is (0, -5), pure sink, so its length can't
        // serve as the forward speed; ForwardSpeed must use the rotation to take the sink out.
        var velocity = (BirdFlight.Direction(rotation) * speed) + new Vector2(0f, speed - 5f);
        Assert.Equal(speed, ReplicaMotion.ForwardSpeed(velocity, rotation, 5f), 3);
    }
}
