/*
 * Checks the parts of joystick steering separately: TurnRequest gives only a direction, -1, 0 or
 * 1, while Throttle depends on the stick's length alone.
 */
using System.Numerics;
using Game.Match.Input;

namespace Game.Tests.Input;

public class JoystickSteeringTests
{
    /// <summary>
    /// Throttle is twice the length less one and is not capped, so (1, 0.04) gives 1.0016. A stick
    /// about 1.7 degrees off the heading (0.03) asks for no turn, one about 2.3 degrees off (0.04)
    /// does, and one straight behind turns counterclockwise.
    /// </summary>
    [Theory]
    // forward x, forward y, stick x, stick y -> turn, throttle
    [InlineData(1, 0, 0, 0, 0, -1)]
    [InlineData(1, 0, 1, 0, 0, 1)]
    [InlineData(1, 0, 0, 1, 1, 1)]
    [InlineData(1, 0, 0, -0.5, -1, 0)]
    [InlineData(1, 0, 1, 0.03, 0, 1.0009)]
    [InlineData(1, 0, 1, 0.04, 1, 1.0016)]
    [InlineData(1, 0, 1, -0.04, -1, 1.0016)]
    [InlineData(1, 0, -1, 0, 1, 1)]
    [InlineData(0, 1, 1, 0, -1, 1)]
    [InlineData(0, 1, -0.25, 0, 1, -0.5)]
    public void TurnTowardTheStickAndThrottleByItsDeflection(
        float forwardX, float forwardY, float stickX, float stickY, float turn, float throttle)
    {
        var forward = new Vector2(forwardX, forwardY);
        var stick = new Vector2(stickX, stickY);

        Assert.Equal(turn, JoystickSteering.TurnRequest(forward, stick));
        Assert.Equal(throttle, JoystickSteering.Throttle(stick), 3);
    }

    /// <summary>
    /// The vectors need not have length one, and a zero vector on either side gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 1, 90)]
    [InlineData(1, 0, 0, -1, -90)]
    [InlineData(1, 1, -1, 1, 90)]
    [InlineData(1, 0, 0, 0, 0)]
    [InlineData(0, 0, 1, 0, 0)]
    public void SignedAngleIsCounterClockwisePositive(float fx, float fy, float tx, float ty, float expected)
    {
        Assert.Equal(expected, JoystickSteering.SignedAngle(new Vector2(fx, fy), new Vector2(tx, ty)), 3);
    }
}
