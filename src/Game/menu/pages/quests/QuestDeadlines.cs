namespace Game.Menu.Pages.Quests;

/// <summary>When the daily and weekly quests refresh: 19:00 UTC every day, and on Thursdays for the weekly ones.</summary>
public static class QuestDeadlines
{
    public const int RefreshHour = 19;

    public static DateTime Daily(DateTime utcNow)
    {
        var today = utcNow.Date.AddHours(RefreshHour);
        return utcNow.Hour >= RefreshHour ? today.AddDays(1) : today;
    }

    public static DateTime Weekly(DateTime utcNow)
    {
        var start = utcNow.DayOfWeek == DayOfWeek.Thursday && utcNow.Hour >= RefreshHour ? utcNow.Date.AddDays(1) : utcNow.Date;
        var days = ((int)DayOfWeek.Thursday - (int)start.DayOfWeek + 7) % 7;
        return start.AddDays(days).AddHours(RefreshHour);
    }

    /// <summary>Whole seconds from <paramref name="utcNow"/> to <paramref name="deadline"/> (the fraction dropped).</summary>
    public static long SecondsUntil(DateTime deadline, DateTime utcNow) => Math.Max(0, (long)Math.Floor((deadline - utcNow).TotalSeconds));

    /// <summary>"1 Day", "3 Days".</summary>
    public static string DayText(long days) => days + " Day" + (days == 1 ? string.Empty : "s");
}
