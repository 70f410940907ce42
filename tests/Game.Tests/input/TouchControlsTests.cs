/*
 * Exercises TouchControls directly over headless input, without an app or a scene. The keyboard
 * tests set keys and then call Update themselves before they read the axes, since no frame loop
 * does it here. Mobile mode decides whether the keys drive the axes, while the fire button counts
 * in both modes.
 */
using Engine.Input;
using Game.Match.Input;

namespace Game.Tests.Input;

public class TouchControlsTests
{
    [Theory]
    [InlineData(KeyCode.LeftArrow, -1, 0)]
    [InlineData(KeyCode.A, -1, 0)]
    [InlineData(KeyCode.RightArrow, 1, 0)]
    [InlineData(KeyCode.D, 1, 0)]
    [InlineData(KeyCode.UpArrow, 0, 1)]
    [InlineData(KeyCode.W, 0, 1)]
    [InlineData(KeyCode.DownArrow, 0, -1)]
    [InlineData(KeyCode.S, 0, -1)]
    [InlineData(KeyCode.Space, 0, 0)]
    public void TheKeyboardDrivesTheAxes(KeyCode key, float horizontal, float vertical)
    {
        var input = new HeadlessInput();
        var controls = new TouchControls(input) { MobileMode = false };

        input.SetKey(key, true);
        input.Update();

        Assert.Equal(horizontal, controls.GetAxis(TouchControls.HorizontalAxis));
        Assert.Equal(vertical, controls.GetAxis(TouchControls.VerticalAxis));
        // Space is the one row that must fire, and it leaves both axes at zero; the movement keys
        // must not fire.
        Assert.Equal(key == KeyCode.Space, controls.IsFireHeld);
    }

    [Fact]
    public void OppositeKeysCancel()
    {
        var input = new HeadlessInput();
        var controls = new TouchControls(input) { MobileMode = false };

        // One arrow key and one letter key are used, so the cancelling must work across the two
        // key sets: -1 + 1 = 0.
        input.SetKey(KeyCode.LeftArrow, true);
        input.SetKey(KeyCode.D, true);
        input.Update();

        Assert.Equal(0f, controls.GetAxis("Horizontal"));
    }

    [Fact]
    public void TheFireButtonHoldsTheFireRequestInEitherMode()
    {
        // The default headless input starts outside mobile mode, so the switch below is a real
        // change made while the button is held.
        var controls = new TouchControls(new HeadlessInput());

        controls.SetFireButtonHeld(true);
        Assert.True(controls.IsFireHeld);
        controls.MobileMode = true;
        Assert.True(controls.IsFireHeld);

        controls.SetFireButtonHeld(false);
        Assert.False(controls.IsFireHeld);
    }

    [Fact]
    public void MobileModeWithoutAJoystickHoldsTheAxesCentred()
    {
        var input = new HeadlessInput();
        var controls = new TouchControls(input) { MobileMode = true };

        // Outside mobile mode this key would give 1, so the zero shows that the keyboard is
        // ignored.
        input.SetKey(KeyCode.RightArrow, true);
        input.Update();

        Assert.Equal(0f, controls.GetAxis("Horizontal"));
    }

    [Fact]
    public void ATouchScreenStartsInMobileMode()
    {
        Assert.True(new TouchControls(new HeadlessInput { MousePresent = false }).MobileMode);
        Assert.False(new TouchControls(new HeadlessInput()).MobileMode);
    }

    [Fact]
    public void AnUnknownAxisIsAProgrammingError()
    {
        var controls = new TouchControls(new HeadlessInput());

        // Axis names are case-sensitive, and a wrong one throws instead of passing for a centred
        // axis.
        Assert.Throws<ArgumentException>(() => controls.GetAxis("horizontal"));
    }
}
