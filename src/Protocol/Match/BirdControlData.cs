namespace Gameplay;

/// <summary>
/// The pilot's part of a bird's state, streamed after the three values of <see cref="BirdStateData"/>: the turn and
/// throttle the controller last flew with and the forward speed they left, so a replica flies on by the same flight
/// rules instead of guessing them from the velocity. A state without them (an older controller) is still a state.
/// </summary>
public readonly record struct BirdControlData(float Turn, float Throttle, float Speed)
{
    /// <summary>Where the pilot's values start in a state.</summary>
    public const int Offset = BirdStateData.Length;

    /// <summary>How many values the pilot's part carries.</summary>
    public const int Length = 3;

    /// <summary>Appends the three values after a state's own.</summary>
    public void WriteTo(IList<object?> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        values.Add(Turn);
        values.Add(Throttle);
        values.Add(Speed);
    }

    /// <summary>
    /// Reads the pilot's part of a received state; false when the state does not carry it, or carries values of
    /// another kind or out of their ranges (a turn or throttle beyond ±1, a negative or non-finite speed).
    /// </summary>
    public static bool TryRead(IReadOnlyList<object?>? values, out BirdControlData data)
    {
        data = default;
        if (values is null || values.Count < Offset + Length
            || !PayloadReader.TryFloat(values[Offset], out var turn)
            || !PayloadReader.TryFloat(values[Offset + 1], out var throttle)
            || !PayloadReader.TryFloat(values[Offset + 2], out var speed)
            || !(Math.Abs(turn) <= 1f) || !(Math.Abs(throttle) <= 1f) || !(speed >= 0f) || !float.IsFinite(speed))
        {
            return false;
        }

        data = new BirdControlData(turn, throttle, speed);
        return true;
    }
}
