using Gameplay;

namespace Game.Match.Input;

/// <summary>
/// What a pilot asks of its bird for one frame: a turn (−1 … 1, positive clockwise), a throttle
/// (−1 brakes, 1 accelerates) and whether fire is requested.
/// </summary>
public readonly record struct FlightCommand(float Turn, float Throttle, bool Fire)
{
    /// <summary>No turn, no throttle, no fire.</summary>
    public static FlightCommand None => default;

    /// <summary>
    /// The command of a human bird's controls for a bird facing <paramref name="rotation"/> degrees.
    /// With the touch joystick the bird turns toward the stick and the stick's deflection is the
    /// throttle (centred brakes, full accelerates); on the keyboard or a gamepad the horizontal
    /// axis is the turn and the vertical one the throttle.
    /// </summary>
    public static FlightCommand FromControls(float horizontal, float vertical, bool mobileMode, bool fire, float rotation)
    {
        if (!mobileMode)
        {
            return new FlightCommand(horizontal, vertical, fire);
        }

        var stick = new System.Numerics.Vector2(horizontal, vertical);
        return new FlightCommand(BirdFlight.TurnToward(rotation, stick), (2f * stick.Length()) - 1f, fire);
    }
}
