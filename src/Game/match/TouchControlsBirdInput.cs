namespace Gameplay;

/// <summary>The local human bird's controls: the client's touch controls (joystick and fire button, or the keyboard).</summary>
public sealed class TouchControlsBirdInput(TouchControls controls) : IBirdInput
{
    public float Horizontal => controls.GetAxis(TouchControls.HorizontalAxis);

    public float Vertical => controls.GetAxis(TouchControls.VerticalAxis);

    public bool MobileMode => controls.MobileMode;

    public bool FireHeld => controls.IsFireHeld;
}
