using System.Numerics;

namespace Gameplay;

/// <summary>
/// What an autopilot (a bot's pilot, or a human bird's on autopilot) steers by, streamed after the pilot's part
/// (<see cref="BirdControlData"/>): the position, velocity and turn rate (degrees per second, counter-clockwise
/// positive) of the bird it chases, as its controller sees them. A replica flies the same pilot on toward that bird
/// instead of holding the last turn, so it turns out of a chase and back toward the arena's centre when its controller does; the next nearest bird may follow, so a replica switches its
/// chase to it when its controller would. A bird steered by a player streams no aim.
/// </summary>
public readonly record struct BirdAimData(Vector2 Chase, Vector2 ChaseVelocity, float ChaseTurnRate = 0f)
{
    /// <summary>The next nearest bird (position, velocity, turn rate), which the pilot chases once it comes nearer.</summary>
    public (Vector2 Position, Vector2 Velocity, float TurnRate)? Next { get; init; }

    /// <summary>Where the aim's values start in a state.</summary>
    public const int Offset = BirdControlData.Offset + BirdControlData.Length;

    /// <summary>How many values the aim carries.</summary>
    public const int Length = 3;

    /// <summary>How many values the next nearest bird adds after the aim's own.</summary>
    public const int NextLength = 3;

    /// <summary>Appends the three values (and the next nearest bird's three) after the pilot's part.</summary>
    public void WriteTo(IList<object?> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        values.Add(Chase);
        values.Add(ChaseVelocity);
        values.Add(ChaseTurnRate);
        if (Next is { } next)
        {
            values.Add(next.Position);
            values.Add(next.Velocity);
            values.Add(next.TurnRate);
        }
    }

    /// <summary>Reads the aim of a received state; false when the state carries none, or values of another kind or not finite.</summary>
    public static bool TryRead(IReadOnlyList<object?>? values, out BirdAimData data)
    {
        data = default;
        if (values is null || values.Count < Offset + Length
            || !PayloadReader.TryVector2(values[Offset], out var chase)
            || !PayloadReader.TryVector2(values[Offset + 1], out var velocity)
            || !PayloadReader.TryFloat(values[Offset + 2], out var turnRate)
            || !float.IsFinite(turnRate)
            || !float.IsFinite(chase.X) || !float.IsFinite(chase.Y)
            || !float.IsFinite(velocity.X) || !float.IsFinite(velocity.Y))
        {
            return false;
        }

        data = new BirdAimData(chase, velocity, turnRate) { Next = TryReadBird(values, Offset + Length) };
        return true;
    }

    private static (Vector2, Vector2, float)? TryReadBird(IReadOnlyList<object?> values, int at) =>
        values.Count >= at + NextLength
            && PayloadReader.TryVector2(values[at], out var position) && float.IsFinite(position.X) && float.IsFinite(position.Y)
            && PayloadReader.TryVector2(values[at + 1], out var velocity) && float.IsFinite(velocity.X) && float.IsFinite(velocity.Y)
            && PayloadReader.TryFloat(values[at + 2], out var turnRate) && float.IsFinite(turnRate)
            ? (position, velocity, turnRate)
            : null;
}
