namespace Game.Util;

/// <summary>
/// Calendar time, the one place game code may read it: for dates that come from or go to the
/// outside (a bird's satiety end date, a score's change time in the room, file stamps). Match
/// timing never uses it; it reads the engine's clock or the room's shared clock, so seeded
/// simulations replay the same way.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // The single allowed read of the wall clock.
    public static DateTimeOffset UtcNow => DateTimeOffset.UtcNow;
#pragma warning restore RS0030
}
