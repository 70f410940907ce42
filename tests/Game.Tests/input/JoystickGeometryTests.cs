/*
 * Checks the joystick's geometry without any UI: PointPosition turns a touch into a stick vector,
 * and KnobPosition turns a stick vector into the place of the knob. Both scale each axis by its
 * free radius, half of the background's size less the knob's.
 */
using System.Numerics;
using Game.Match.Input;

namespace Game.Tests.Input;

public class JoystickGeometryTests
{
    // A 200 x 100 background centred at (100, 100) with a 50 x 50 knob: free radius 75 by 25.
    private static readonly JoystickGeometry Stick = new(new Vector2(100, 100), new Vector2(200, 100), new Vector2(50, 50), 0.5f);

    /// <summary>
    /// A touch at (137.5, 100) is 37.5 of 75 to the right, hence 0.5. A touch at (175, 125) would
    /// give (1, 1) and is shortened to length one. The offset of 0.0005 must count as centred, as
    /// it would otherwise round to 0.00001.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 0, 0)]
    [InlineData(175, 100, 1, 0)]
    [InlineData(137.5, 100, 0.5, 0)]
    [InlineData(100, 87.5, 0, -0.5)]
    [InlineData(100, 125, 0, 1)]
    [InlineData(100.0005, 100, 0, 0)]
    // outside the background: full deflection in the touch's direction
    [InlineData(1000, 100, 1, 0)]
    [InlineData(-500, 100, -1, 0)]
    [InlineData(175, 125, 0.70710677, 0.70710677)]
    [InlineData(100, -400, 0, -1)]
    public void PointPositionIsTheTouchOverTheFreeRadiusInsideTheUnitCircle(float x, float y, float expectedX, float expectedY)
    {
        var point = Stick.PointPosition(new Vector2(x, y));

        Assert.Equal(expectedX, point.X, 5);
        Assert.Equal(expectedY, point.Y, 5);
        Assert.True(point.Length() <= 1.00001f);
    }

    /// <summary>
    /// For the stick (-0.6, 0.8), x is 100 - 0.6 x 75 x 0.5 = 77.5 and y is 100 + 0.8 x 25 x 0.5 =
    /// 110.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 100, 100)]
    [InlineData(1, 0, 137.5, 100)]
    [InlineData(0, -1, 100, 87.5)]
    [InlineData(-0.6, 0.8, 77.5, 110)]
    public void KnobTravelsTheOffsetFractionOfTheFreeRadius(float px, float py, float expectedX, float expectedY)
    {
        var knob = Stick.KnobPosition(new Vector2(px, py));

        Assert.Equal(expectedX, knob.X, 4);
        Assert.Equal(expectedY, knob.Y, 4);
    }

    [Fact]
    public void AKnobFillingItsBackgroundLeavesThatAxisCentred()
    {
        // The free radius is 0 across and 25 up, so x must stay 0 instead of being divided by
        // zero, and 40 / 25 is cut to 1.
        var stick = new JoystickGeometry(Vector2.Zero, new Vector2(50, 100), new Vector2(50, 50), 1f);

        Assert.Equal(new Vector2(0, 1), stick.PointPosition(new Vector2(40, 40)));
        Assert.Equal(Vector2.Zero, stick.PointPosition(new Vector2(40, 0)));
    }
}
