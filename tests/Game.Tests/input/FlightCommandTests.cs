/*
 * Checks how FlightCommand.FromControls turns raw controls into a command. Outside mobile mode the
 * two axes pass straight through; in mobile mode they form a stick vector that is compared with
 * the bird's heading.
 */
using Game.Match.Input;

namespace Game.Tests.Input;

public class FlightCommandTests
{
    /// <summary>
    /// A mobile turn is positive clockwise: at rotation 90 the bird faces up, so a stick to the
    /// right gives 1. A stick at (0.01, 0.5) is about one degree off and gives no turn.
    /// </summary>
    public static TheoryData<float, float, bool, float, float, float> Controls => new()
    {
        // horizontal, vertical, mobile mode, bird rotation, turn, throttle
        { 1f, -1f, false, 90f, 1f, -1f },
        { -0.5f, 0.25f, false, 0f, -0.5f, 0.25f },
        { 0f, 0f, true, 0f, 0f, -1f },
        { 1f, 0f, true, 90f, 1f, 1f },
        { -1f, 0f, true, 90f, -1f, 1f },
        { 0f, 0.5f, true, 90f, 0f, 0f },
        { 0.01f, 0.5f, true, 90f, 0f, 0f },
        { 0f, -1f, true, 0f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void The_keys_turn_and_throttle_directly_and_the_joystick_steers_toward_the_stick(
        float horizontal, float vertical, bool mobile, float rotation, float turn, float throttle)
    {
        foreach (var fire in new[] { false, true })
        {
            var command = FlightCommand.FromControls(horizontal, vertical, mobile, fire, rotation);

            Assert.Equal(turn, command.Turn, 3);
            Assert.Equal(throttle, command.Throttle, 3);
            Assert.Equal(fire, command.Fire);
        }
    }
}
