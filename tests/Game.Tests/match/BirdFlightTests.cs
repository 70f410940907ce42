/*
 * Pins the numbers BirdFlight gives for turning, throttle, sinking, clamping and bot steering,
 * calling it directly without a running match. Angles are in degrees, 0 points right and they grow
 * counter-clockwise, so a turn input of -1 raises the angle.
 */
using System.Numerics;
using Game.Match;
using Gameplay;

namespace Game.Tests.Match;

public class BirdFlightTests
{
    /// <summary>
    /// The offsets shrink the area a bird may use: x from -9 to 9 and a top of 6, while the bottom
    /// stays at -4.
    /// </summary>
    private static readonly WorldBounds Bounds = new(right: 10, left: -10, top: 8, bottom: -4, playerSideBoundaryOffset: 1, playerTopBoundaryOffset: 2);

    /// <summary>
    /// In the last row the wanted direction lies at about 206.6 degrees, 36.6 counter-clockwise
    /// from 170, so the turn goes on through 180 and not back the long way.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, -1f)] // wanted direction counter-clockwise: turn -1
    [InlineData(0f, 0f, -1f, 1f)] // clockwise: +1
    [InlineData(0f, 1f, 0.03f, 0f)] // inside the 2 degree dead zone
    [InlineData(90f, 0f, 0f, 0f)] // zero direction
    [InlineData(170f, -1f, -0.5f, -1f)]
    public void TurnToward(float rotation, float dx, float dy, float expected)
    {
        Assert.Equal(expected, BirdFlight.TurnToward(rotation, new Vector2(dx, dy)));
    }

    [Fact]
    public void A_turn_of_minus_one_turns_counter_clockwise_at_120_degrees_per_second()
    {
        Assert.Equal(60f, BirdFlight.Turn(0f, -1f, 0.5f), 4);
    }

    /// <summary>
    /// The second row would reach 6.5 and stops at the maximum of 5; the third would reach -1.8 and
    /// stops at 0.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 0.5f, 4f)]
    [InlineData(4.5f, 1f, 1f, 5f)]
    [InlineData(0.2f, -1f, 1f, 0f)]
    public void Speed_changes_at_two_units_per_second_squared_within_zero_and_max(float speed, float throttle, float dt, float expected)
    {
        Assert.Equal(expected, BirdFlight.Accelerate(speed, throttle, dt, 5f), 4);
    }

    [Fact]
    public void A_slow_bird_sinks_and_a_fast_bird_holds_its_height()
    {
        // The result of -3 is still above the floor at -4, so the bounds do not hide how far the
        // slow bird sinks.
        var slow = BirdFlight.Move(Vector2.Zero, 0f, 2f, 5f, 1f, Bounds);
        Assert.Equal(new Vector2(2f, -3f), slow);
        var fast = BirdFlight.Move(Vector2.Zero, 0f, 5f, 5f, 1f, Bounds);
        Assert.Equal(new Vector2(5f, 0f), fast);
    }

    [Theory]
    [InlineData(20f, 0f, 9f, 0f)]
    [InlineData(-20f, 0f, -9f, 0f)]
    [InlineData(0f, 20f, 0f, 6f)]
    [InlineData(0f, -20f, 0f, -4f)]
    public void Position_is_clamped_into_the_player_bounds(float x, float y, float ex, float ey)
    {
        Assert.Equal(new Vector2(ex, ey), BirdFlight.Clamp(new Vector2(x, y), Bounds));
    }

    [Theory]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(720f, 30f, 30f)]
    public void DeltaAngle_takes_the_shorter_way(float current, float target, float expected)
    {
        Assert.Equal(expected, BirdFlight.DeltaAngle(current, target), 3);
    }

    [Fact]
    public void A_bot_near_an_edge_heads_home_even_with_a_bird_close_by()
    {
        var center = new Vector2(0, 2);
        var nearEdge = new Vector2(8.5f, 0f); // beyond 0.9 × PlayerRight = 8.1
        // The bot gets the whole way home, (-8.5, 2), although another bird is only 0.1 away.
        Assert.Equal(center - nearEdge, BirdFlight.BotDirection(nearEdge, new Vector2(8.6f, 0f), Bounds, center));

        var inside = new Vector2(1f, 1f);
        // Chasing gives a direction of length one, while heading home gives the full offset, here
        // (-1, 1). A bird at the very same spot gives zero, not the NaN that normalising a zero
        // vector would produce.
        Assert.Equal(new Vector2(1f, 0f), BirdFlight.BotDirection(inside, new Vector2(4f, 1f), Bounds, center));
        Assert.Equal(center - inside, BirdFlight.BotDirection(inside, null, Bounds, center));
        Assert.Equal(Vector2.Zero, BirdFlight.BotDirection(inside, inside, Bounds, center));
    }
}
