namespace Extensions;

/// <summary>Date operations used by the quest reset timers.</summary>
public static class DateTimeExtensions
{
    /// <summary>The same calendar day and kind (local, UTC or unspecified) at the given time of day.</summary>
    public static DateTime ChangeTime(this DateTime dateTime, int hours, int minutes, int seconds, int milliseconds) =>
        new(dateTime.Year, dateTime.Month, dateTime.Day, hours, minutes, seconds, milliseconds, dateTime.Kind);

    /// <summary>
    /// The first date on or after <paramref name="start"/> that falls on <paramref name="day"/>; a start already
    /// on that weekday comes back unchanged. The time of day is kept.
    /// </summary>
    public static DateTime GetNextWeekday(this DateTime start, DayOfWeek day)
    {
        var daysToAdd = ((int)day - (int)start.DayOfWeek + 7) % 7;
        return start.AddDays(daysToAdd);
    }
}
