namespace Game.Match.Input;

/// <summary>
/// The local human bird's input, one service per client: the touch controls' axes and mobile mode
/// (the on-screen joystick, or the keyboard's and gamepad's axes as the settings bind them) and the
/// fire request (the settings' fire keys, the gamepad's fire button or the on-screen fire button).
/// It reads the devices itself, so a bound key works whether or not a heads-up display is shown;
/// the display only shows what the player does.
/// </summary>
public sealed class PlayerInput(TouchControls controls) : IBirdInput
{
    public float Horizontal => controls.GetAxis(TouchControls.HorizontalAxis);

    public float Vertical => controls.GetAxis(TouchControls.VerticalAxis);

    public bool MobileMode => controls.MobileMode;

    public bool FireHeld => controls.IsFireHeld;
}
