using System.Globalization;
using System.Text;

namespace Utils;

/// <summary>Text forms of durations, dates and ordinals shown by the menus and the match screens.</summary>
public static class TimeUtils
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>"hh:mm:ss" of the span: hours 0 to 23 (whole days are not shown), minutes and seconds, two digits each.</summary>
    public static string SecondsToHHMMSS(int seconds) =>
        TimeSpan.FromSeconds(seconds).ToString(@"hh\:mm\:ss", Invariant);

    /// <summary>Values above 9 as they are, anything else with a leading "0" (7 gives "07").</summary>
    public static string FormatToTwoDigits(int value) =>
        value > 9
            ? value.ToString(Invariant)
            : string.Format(Invariant, "0{0}", value);

    /// <summary>Day and month as "dd.MM" (5 March gives "05.03").</summary>
    public static string DateToDayMonth(DateTimeOffset date) =>
        FormatToTwoDigits(date.Day) + "." + FormatToTwoDigits(date.Month);

    /// <summary>Unpadded hours and minutes, each only when present ("1h1m", "2m"); "0h" when both are absent.</summary>
    public static string SecondsToHourString(int seconds)
    {
        var span = TimeSpan.FromSeconds(seconds);
        var text = new StringBuilder();
        if (span.Hours > 0)
        {
            text.AppendFormat(Invariant, "{0:%h}h", span);
        }

        if (span.Minutes != 0)
        {
            text.AppendFormat(Invariant, "{0:%m}m", span);
        }

        return text.Length == 0 ? "0h" : text.ToString();
    }

    /// <summary>Whole minutes, truncated, followed by "m" (150 gives "2m").</summary>
    public static string SecondsToMinutesString(int seconds) =>
        string.Format(Invariant, "{0:D}m", seconds / 60);

    /// <summary>The number with its English ordinal suffix (1st, 2nd, 3rd, 11th, 21st); 0 and below without one.</summary>
    public static string AddOrdinal(int num)
    {
        var text = num.ToString(Invariant);
        if (num <= 0)
        {
            return text;
        }

        switch (num % 100)
        {
            case 11:
            case 12:
            case 13:
                return text + "th";
        }

        return (num % 10) switch
        {
            1 => text + "st",
            2 => text + "nd",
            3 => text + "rd",
            _ => text + "th",
        };
    }
}
