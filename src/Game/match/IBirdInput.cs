using Game.Match.Input;

namespace Game.Match;

/// <summary>
/// The local human bird's controls: the two axes, whether the touch joystick is in use, whether
/// fire is held, and from them the frame's <see cref="FlightCommand"/>.
/// </summary>
public interface IBirdInput
{
    float Horizontal { get; }

    float Vertical { get; }

    bool MobileMode { get; }

    bool FireHeld { get; }

    /// <summary>This frame's command for a bird facing <paramref name="rotation"/> degrees.</summary>
    FlightCommand Command(float rotation) => FlightCommand.FromControls(Horizontal, Vertical, MobileMode, FireHeld, rotation);
}
