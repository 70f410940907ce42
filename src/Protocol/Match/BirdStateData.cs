using System.Numerics;

namespace Gameplay;

/// <summary>
/// One state of a bird's stream, as its controller writes it: position, rotation (degrees) and velocity. Values
/// after these three are read past, so a stream that carries more (the pilot's inputs, say) stays readable.
/// </summary>
public readonly record struct BirdStateData(Vector2 Position, float Rotation, Vector2 Velocity)
{
    /// <summary>How many values a state carries at least.</summary>
    public const int Length = 3;

    /// <summary>Appends the three values in their order.</summary>
    public void WriteTo(IList<object?> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        values.Add(Position);
        values.Add(Rotation);
        values.Add(Velocity);
    }

    /// <summary>Reads a received state; false when it is shorter than three values or one is of another kind.</summary>
    public static bool TryRead(IReadOnlyList<object?>? values, out BirdStateData data)
    {
        data = default;
        if (values is null || values.Count < Length
            || !PayloadReader.TryVector2(values[0], out var position)
            || !PayloadReader.TryFloat(values[1], out var rotation)
            || !PayloadReader.TryVector2(values[2], out var velocity))
        {
            return false;
        }

        data = new BirdStateData(position, rotation, velocity);
        return true;
    }
}
