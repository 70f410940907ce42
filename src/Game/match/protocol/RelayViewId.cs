using System.Globalization;

namespace Gameplay;

/// <summary>
/// The identity of a bird: the room service's id of its networked object, unique within the
/// room. Equal when the values are equal.
/// </summary>
public readonly record struct RelayViewId(int Value)
{
    public static RelayViewId FromRelayViewId(int value) => new(value);

    /// <summary>The identity of a networked object.</summary>
    public static RelayViewId FromRelayView(RelayView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        return new RelayViewId(view.ViewId);
    }

    public static RelayViewId? FromRelayViewId(int? value) => value is { } v ? new RelayViewId(v) : null;

    /// <summary>The decimal text form, as the death event carries it.</summary>
    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}
