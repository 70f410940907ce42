using System.Globalization;
using Engine;
using Engine.UI;
using Gameplay;

namespace UI;

/// <summary>The whole seconds left in the match; the shown number only ever goes down.</summary>
public sealed class GameTimeLeftView : Component
{
    private int _lastTime = int.MaxValue;

    public Text? TimeLeftText { get; set; }

    public int LastTime => _lastTime;

    /// <summary>The length of a match in seconds: the most the view ever shows.</summary>
    public const int MatchSeconds = 180;

    /// <summary>
    /// The seconds to show: the ceiling of the time to end, never more than the match's length (before the start the
    /// time to end still holds the start countdown).
    /// </summary>
    public static int SecondsLeft(double timeToEnd) => Math.Min(MatchSeconds, (int)Math.Ceiling(timeToEnd));

    /// <summary>Shows <paramref name="seconds"/> when it is the first value or below the last one shown.</summary>
    public bool Offer(int seconds, bool force = false)
    {
        if (!force && seconds >= _lastTime)
        {
            return false;
        }

        _lastTime = seconds;
        if (TimeLeftText is not null)
        {
            TimeLeftText.Content = seconds.ToString(CultureInfo.InvariantCulture);
        }

        return true;
    }

    protected override void OnEnable()
    {
        if (CurrentRoomExtensions.GetTimeToEnd() is { } left)
        {
            Offer(SecondsLeft(left), force: true);
        }
    }

    protected override void FixedUpdate()
    {
        if (CurrentRoomExtensions.GetTimeToEnd() is { } left)
        {
            Offer(SecondsLeft(left));
        }
    }
}
