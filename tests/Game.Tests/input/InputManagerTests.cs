/*
 * Drives a match's InputManager through a headless input panel. Joystick and fire button touches
 * go through the UI as pointer input, while the other button presses call the manager's handlers
 * directly. Once a bird is set, Vertical carries the turn request and Horizontal the throttle; in
 * the button test, which sets no bird, they are plain axes.
 */
using System.Numerics;
using Gameplay;

namespace Game.Tests.Input;

public class InputManagerTests
{
    /// <summary>
    /// The free radius is 75, so an offset of 37.5 is half deflection and gives a throttle of 2 x
    /// 0.5 - 1 = 0. Turns are positive counterclockwise: at rotation 90 a stick to the right asks
    /// for -1.
    /// </summary>
    [Theory]
    // bird rotation (degrees), stick offset from the centre -> turn (Vertical), throttle (Horizontal)
    [InlineData(0, 0, 0, 0, -1)]
    [InlineData(0, 75, 0, 0, 1)]
    [InlineData(0, 0, 75, 1, 1)]
    [InlineData(0, 0, -37.5, -1, 0)]
    [InlineData(90, 75, 0, -1, 1)]
    [InlineData(90, 0, 75, 0, 1)]
    public void WithABirdTheStickGivesATurnRequestAndAThrottle(
        float rotation, float dx, float dy, float turn, float throttle)
    {
        using var panel = new InputPanel();
        panel.Bird.Transform.Rotation = rotation;
        panel.Manager.Player = panel.Bird;

        if (dx != 0 || dy != 0)
        {
            panel.Press(InputPanel.StickCentre + new Vector2(dx, dy));
        }
        else
        {
            // The centred case has no touch at all, so it needs a frame of its own; Press steps
            // one itself.
            panel.App.Step();
        }

        Assert.Equal(turn, panel.Manager.Vertical);
        Assert.Equal(throttle, panel.Manager.Horizontal, 4);
    }

    [Fact]
    public void WithTheJoystickCentredTheThrottleIsLowAndThereIsNoTurn()
    {
        using var panel = new InputPanel();
        panel.Manager.Player = panel.Bird;
        // This sets the stick to 60 of 75, a throttle of 0.6, so the -1 below can only come from
        // the release recentring it.
        panel.Press(InputPanel.StickCentre + new Vector2(60, 0));
        panel.Release();

        Assert.Equal(-1f, panel.Manager.Horizontal);
        Assert.Equal(0f, panel.Manager.Vertical);
    }

    /// <summary>
    /// Each row holds a press, the flag it must set, and the expected horizontal and vertical axes.
    /// The fire, mega fire and heal buttons must leave both axes at zero.
    /// </summary>
    public static TheoryData<Action<InputManager>, Func<InputManager, bool>, float, float> Presses => new()
    {
        { m => m.OnUpPointerDown(), m => m.Up, 0, 1 },
        { m => m.OnDownPointerDown(), m => m.Down, 0, -1 },
        { m => m.OnLeftPointerDown(), m => m.Left, -1, 0 },
        { m => m.OnRightPointerDown(), m => m.Right, 1, 0 },
        { m => m.OnFirePointerDown(), m => m.FirePressed, 0, 0 },
        { m => m.OnMegaFirePointerDown(), m => m.MegaFirePressed, 0, 0 },
        { m => m.OnHealPointerDown(), m => m.HealPressed, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void ButtonsSetTheirFlagAndAxisUntilReleased(
        Action<InputManager> press, Func<InputManager, bool> flag, float horizontal, float vertical)
    {
        using var panel = new InputPanel();
        var manager = panel.Manager;

        press(manager);
        Assert.True(flag(manager));
        Assert.Equal((horizontal, vertical), (manager.Horizontal, manager.Vertical));

        // All seven are released though one was pressed, so a release without a press must not
        // move an axis either.
        manager.OnUpPointerUp();
        manager.OnDownPointerUp();
        manager.OnLeftPointerUp();
        manager.OnRightPointerUp();
        manager.OnFirePointerUp();
        manager.OnMegaFirePointerUp();
        manager.OnHealPointerUp();
        Assert.False(flag(manager));
        Assert.Equal((0f, 0f), (manager.Horizontal, manager.Vertical));
    }

    [Fact]
    public void TheOnScreenFireButtonIsTheFireRequest()
    {
        using var panel = new InputPanel();

        // This is the centre of the fire button that InputPanel places, so the press has to find
        // the button through the UI and reach both the manager and the shared TouchControls.
        panel.Press(new Vector2(1700, 200));
        Assert.True(panel.Manager.FirePressed);
        Assert.True(panel.Controls.IsFireHeld);

        panel.Release();
        Assert.False(panel.Manager.FirePressed);
        Assert.False(panel.Controls.IsFireHeld);
    }

    [Fact]
    public void StartGameShowsTheJoystickAndTheActionButtons()
    {
        using var panel = new InputPanel();
        // Both objects are hidden first, so only StartGame can have made them active.
        panel.Joystick.GameObject.SetActive(false);
        panel.Manager.FireButton!.GameObject.SetActive(false);

        panel.Manager.StartGame();

        Assert.True(panel.Joystick.GameObject.ActiveSelf);
        Assert.True(panel.Manager.FireButton.GameObject.ActiveSelf);
    }
}
