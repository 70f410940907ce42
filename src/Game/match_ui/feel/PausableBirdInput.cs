using System.Numerics;
using Game.Match;
using Game.Match.Input;
using Gameplay;

namespace Game.MatchUi.Feel;

/// <summary>
/// The local bird's controls while a menu may cover the match. Covered, the bird takes none of the player's input: it
/// turns to level flight (whichever way along the horizon is nearer) at full speed, so it neither sinks nor dives into
/// the ground while nobody steers, and it does not fire.
/// </summary>
public sealed class PausableBirdInput(IBirdInput inner, Func<bool> paused) : IBirdInput
{
    public IBirdInput Inner => inner;

    public float Horizontal => paused() ? 0f : inner.Horizontal;

    public float Vertical => paused() ? 0f : inner.Vertical;

    public bool MobileMode => !paused() && inner.MobileMode;

    public bool FireHeld => !paused() && inner.FireHeld;

    public FlightCommand Command(float rotation) => paused() ? Level(rotation) : inner.Command(rotation);

    /// <summary>The command that brings a bird facing <paramref name="rotation"/> degrees to level flight and keeps it there.</summary>
    public static FlightCommand Level(float rotation)
    {
        var along = BirdFlight.Direction(rotation).X >= 0f ? Vector2.UnitX : -Vector2.UnitX;
        return new FlightCommand(BirdFlight.TurnToward(rotation, along), 1f, false);
    }
}
