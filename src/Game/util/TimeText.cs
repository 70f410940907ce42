using System.Globalization;

namespace Utils;

/// <summary>The one form every menu page shows a duration or a date in.</summary>
public static class TimeText
{
    /// <summary>
    /// The two largest units of the span: "2d 5h", "5h 03m", "3m 09s", "45s" (below a minute the seconds alone);
    /// negative spans show as "0s".
    /// </summary>
    public static string Duration(TimeSpan span)
    {
        if (span < TimeSpan.Zero)
        {
            span = TimeSpan.Zero;
        }

        var inv = CultureInfo.InvariantCulture;
        return span.TotalDays >= 1 ? string.Format(inv, "{0}d {1}h", (long)span.TotalDays, span.Hours)
            : span.TotalHours >= 1 ? string.Format(inv, "{0}h {1:00}m", span.Hours, span.Minutes)
            : span.TotalMinutes >= 1 ? string.Format(inv, "{0}m {1:00}s", span.Minutes, span.Seconds)
            : string.Format(inv, "{0}s", span.Seconds);
    }

    /// <summary>Seconds as <see cref="Duration(TimeSpan)"/>.</summary>
    public static string Duration(double seconds) => Duration(TimeSpan.FromSeconds(Math.Floor(Math.Max(0, seconds))));

    /// <summary>The calendar day in UTC: "5 Mar 2027".</summary>
    public static string Date(DateTimeOffset date) => date.UtcDateTime.ToString("d MMM yyyy", CultureInfo.InvariantCulture);
}
