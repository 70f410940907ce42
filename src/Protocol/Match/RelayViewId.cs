using System.Globalization;

namespace Gameplay;

/// <summary>
/// The identity of a bird: the room service's id of its networked object, unique within the
/// room. Equal when the values are equal. The factory from a networked object itself,
/// <c>FromRelayView</c>, lives beside the networked objects in the game.
/// </summary>
public readonly record struct RelayViewId(int Value)
{
    public static RelayViewId FromRelayViewId(int value) => new(value);

    public static RelayViewId? FromRelayViewId(int? value) => value is { } v ? new RelayViewId(v) : null;

    /// <summary>The decimal text form, as the death event carries it.</summary>
    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}
