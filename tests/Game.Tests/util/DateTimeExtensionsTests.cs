/*
 * Checks the helpers that change the time of day and find the next given weekday, using fixed
 * dates so that the results do not depend on today.
 */
using Extensions;

namespace Game.Tests.Util;

public class DateTimeExtensionsTests
{
    [Theory]
    [InlineData(DateTimeKind.Utc)]
    [InlineData(DateTimeKind.Local)]
    [InlineData(DateTimeKind.Unspecified)]
    public void ChangeTime_KeepsTheDayAndTheKind(DateTimeKind kind)
    {
        var start = new DateTime(2026, 12, 23, 14, 35, 12, 345, kind);

        var changed = start.ChangeTime(19, 0, 0, 0);

        Assert.Equal(new DateTime(2026, 12, 23, 19, 0, 0, kind), changed);
        // DateTime equality compares ticks and ignores Kind, so the kind needs a check of its own.
        Assert.Equal(kind, changed.Kind);
    }

    /// <summary>
    /// The starting day itself counts as a match, so Monday to Monday is 0 days. Sunday is 6 days
    /// ahead, although DayOfWeek numbers it 0.
    /// </summary>
    [Theory]
    [InlineData(DayOfWeek.Monday, 0)]
    [InlineData(DayOfWeek.Tuesday, 1)]
    [InlineData(DayOfWeek.Saturday, 5)]
    [InlineData(DayOfWeek.Sunday, 6)]
    public void GetNextWeekday_CountsForwardFromMonday(DayOfWeek day, int expectedDays)
    {
        var monday = new DateTime(2026, 12, 21, 8, 30, 0, DateTimeKind.Utc);
        Assert.Equal(DayOfWeek.Monday, monday.DayOfWeek);

        var next = monday.GetNextWeekday(day);

        Assert.Equal(monday.AddDays(expectedDays), next);
        Assert.Equal(day, next.DayOfWeek);
    }

    [Fact]
    public void GetNextWeekday_FromSundayWrapsToTheFollowingWeek()
    {
        var sunday = new DateTime(2026, 12, 27, 23, 59, 59, DateTimeKind.Utc);

        // Monday is one day on, not six days back, and the time of day is kept.
        Assert.Equal(new DateTime(2026, 12, 28, 23, 59, 59, DateTimeKind.Utc), sunday.GetNextWeekday(DayOfWeek.Monday));
        Assert.Equal(sunday, sunday.GetNextWeekday(DayOfWeek.Sunday));
    }
}
