namespace Gameplay;

/// <summary>
/// What the local human bird reads from the touch controls or the keyboard each frame: the two
/// axes, whether the touch joystick is in use, and whether fire is held.
/// </summary>
public interface IBirdInput
{
    float Horizontal { get; }

    float Vertical { get; }

    bool MobileMode { get; }

    bool FireHeld { get; }
}
