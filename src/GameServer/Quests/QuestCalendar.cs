namespace GameServer.Quests;

/// <summary>
/// Quest periods, all in UTC: a quest day starts at 19:00 and a quest week on Thursday at 19:00, the hours
/// at which the game's quest page counts down to the next refresh.
/// </summary>
public static class QuestCalendar
{
    public const int RefreshHour = 19;

    public const long DayMs = 86_400_000;

    public const long WeekMs = 7 * DayMs;

    /// <summary>Start of the quest day holding <paramref name="now"/>: today 19:00, or yesterday 19:00 before that hour.</summary>
    public static DateTimeOffset DayStart(DateTimeOffset now)
    {
        var utc = now.ToUniversalTime();
        var today = new DateTimeOffset(utc.Year, utc.Month, utc.Day, RefreshHour, 0, 0, TimeSpan.Zero);
        return utc >= today ? today : today.AddDays(-1);
    }

    /// <summary>Start of the quest week holding <paramref name="now"/>: the latest Thursday 19:00 at or before it.</summary>
    public static DateTimeOffset WeekStart(DateTimeOffset now)
    {
        var day = DayStart(now);
        var back = ((int)day.DayOfWeek - (int)DayOfWeek.Thursday + 7) % 7;
        return day.AddDays(-back);
    }

    public static long ToMs(DateTimeOffset time) => time.ToUnixTimeMilliseconds();
}
