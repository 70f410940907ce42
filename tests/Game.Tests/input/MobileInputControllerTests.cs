/*
 * Drives an InputPanel with presses, drags, releases and key events, then reads the joystick, its
 * knob and the control axes. The tests cover the path from a touch to the axes and the switch
 * between touch and keyboard steering.
 */
using System.Numerics;
using Engine.Input;

namespace Game.Tests.Input;

public class MobileInputControllerTests
{
    [Theory]
    // touch offset from the centre -> stick value
    [InlineData(0, 0, 0, 0)]
    [InlineData(37.5, 0, 0.5, 0)]
    [InlineData(0, -75, 0, -1)]
    // outside the background: full deflection in the touch's direction
    [InlineData(600, 0, 1, 0)]
    [InlineData(-300, 300, -0.70710677, 0.70710677)]
    public void ATouchMovesTheStickAndTheKnob(float dx, float dy, float x, float y)
    {
        using var panel = new InputPanel();

        // The press lands on the centre first, so the value checked below comes from the drag
        // alone.
        panel.Press(InputPanel.StickCentre);
        panel.DragTo(InputPanel.StickCentre + new Vector2(dx, dy));

        Assert.Equal(x, panel.Joystick.Horizontal, 4);
        Assert.Equal(y, panel.Joystick.Vertical, 4);
        Assert.Equal((panel.Joystick.Horizontal, panel.Joystick.Vertical), panel.Joystick.Coordinate());
        var knob = panel.KnobCentre - InputPanel.StickCentre;
        // The knob moves half of the free radius of 75: a stick value of 0.5 puts it 18.75 from
        // the centre.
        Assert.Equal(x * 75 * 0.5f, knob.X, 3);
        Assert.Equal(y * 75 * 0.5f, knob.Y, 3);
    }

    [Fact]
    public void ReleasingTheStickCentresTheKnobAndGivesZero()
    {
        using var panel = new InputPanel();
        panel.Press(InputPanel.StickCentre + new Vector2(20, 20));
        panel.DragTo(InputPanel.StickCentre + new Vector2(70, 50));
        // Proves the stick was deflected before the release; without this, the zeros below could
        // pass on a stick that never moved.
        Assert.NotEqual(0f, panel.Joystick.Horizontal);

        panel.Release();

        Assert.Equal((0f, 0f), panel.Joystick.Coordinate());
        Assert.Equal(Vector2.Zero, panel.Joystick.PointPosition);
        Assert.Equal(InputPanel.StickCentre, panel.KnobCentre);
        Assert.False(panel.Joystick.IsHeld);
    }

    [Fact]
    public void TouchingTheStickSteersTheBirdWithItAndTheKeysTakeItBack()
    {
        using var panel = new InputPanel();
        panel.Controls.MobileMode = false;
        panel.Key(KeyCode.LeftArrow, true);
        Assert.Equal(-1f, panel.Controls.GetAxis("Horizontal"));
        // The left key must be up again, or it would cancel the D key pressed later.
        panel.Key(KeyCode.LeftArrow, false);

        // A press alone is enough, with no drag: 75 above the centre is full deflection, so
        // Vertical reads 1 and mobile mode switches on.
        panel.Press(InputPanel.StickCentre + new Vector2(0, 75));

        Assert.True(panel.Controls.MobileMode);
        Assert.Equal(0f, panel.Controls.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, panel.Controls.GetAxis("Vertical"), 4);

        panel.Release();
        panel.Key(KeyCode.D, true);

        // The key press ends mobile mode, so both axes come from the keys again and Vertical is
        // back to 0.
        Assert.False(panel.Controls.MobileMode);
        Assert.Equal(1f, panel.Controls.GetAxis("Horizontal"));
        Assert.Equal(0f, panel.Controls.GetAxis("Vertical"));
    }
}
