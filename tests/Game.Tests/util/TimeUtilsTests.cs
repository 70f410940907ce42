/*
 * Pins the text that the time helpers produce for durations, dates and ranks, one table per
 * helper. Many rows sit where the format changes: a full day, a single digit, a part that is zero,
 * and the English teens.
 */
using Utils;

namespace Game.Tests.Util;

public class TimeUtilsTests
{
    /// <summary>
    /// Hours wrap at a day: 90000 s is 25 h and shows as 01:00:00.
    /// </summary>
    [Theory]
    [InlineData(0, "00:00:00")]
    [InlineData(3725, "01:02:05")]
    [InlineData(86399, "23:59:59")]
    [InlineData(90000, "01:00:00")]
    public void SecondsToHHMMSS_ShowsHoursOfTheDayMinutesAndSeconds(int seconds, string expected) =>
        Assert.Equal(expected, TimeUtils.SecondsToHHMMSS(seconds));

    /// <summary>
    /// Two digits is a minimum width, so 123 stays whole.
    /// </summary>
    [Theory]
    [InlineData(0, "00")]
    [InlineData(7, "07")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(123, "123")]
    public void FormatToTwoDigits_PadsSingleDigits(int value, string expected) =>
        Assert.Equal(expected, TimeUtils.FormatToTwoDigits(value));

    /// <summary>
    /// At 23:00 with an offset of -5 h it is already the next day in UTC, so 05.03 shows that the
    /// value's own offset decides the day.
    /// </summary>
    [Theory]
    [InlineData(2026, 3, 5, "05.03")]
    [InlineData(2026, 12, 31, "31.12")]
    public void DateToDayMonth_IsDayDotMonth(int year, int month, int day, string expected) =>
        Assert.Equal(expected, TimeUtils.DateToDayMonth(new DateTimeOffset(year, month, day, 23, 0, 0, TimeSpan.FromHours(-5))));

    /// <summary>
    /// Hours wrap here too: 90060 s is 25 h 1 min and gives "1h1m".
    /// </summary>
    [Theory]
    [InlineData(0, "0h")]
    [InlineData(59, "0h")]
    [InlineData(120, "2m")]
    [InlineData(3600, "1h")]
    [InlineData(3660, "1h1m")]
    [InlineData(36000 + 600, "10h10m")]
    [InlineData(90060, "1h1m")]
    public void SecondsToHourString_ShowsOnlyPresentParts(int seconds, string expected) =>
        Assert.Equal(expected, TimeUtils.SecondsToHourString(seconds));

    /// <summary>
    /// Minutes do not roll over into hours: 7260 / 60 = 121.
    /// </summary>
    [Theory]
    [InlineData(0, "0m")]
    [InlineData(59, "0m")]
    [InlineData(150, "2m")]
    [InlineData(7260, "121m")]
    public void SecondsToMinutesString_TruncatesToWholeMinutes(int seconds, string expected) =>
        Assert.Equal(expected, TimeUtils.SecondsToMinutesString(seconds));

    /// <summary>
    /// The last two digits decide before the last one: 111 and 1012 take "th", while 101 and 121
    /// take "st".
    /// </summary>
    [Theory]
    [InlineData(-21, "-21")]
    [InlineData(0, "0")]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(10, "10th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(22, "22nd")]
    [InlineData(23, "23rd")]
    [InlineData(101, "101st")]
    [InlineData(111, "111th")]
    [InlineData(112, "112th")]
    [InlineData(113, "113th")]
    [InlineData(121, "121st")]
    [InlineData(1012, "1012th")]
    public void AddOrdinal_FollowsEnglishSuffixes(int num, string expected) =>
        Assert.Equal(expected, TimeUtils.AddOrdinal(num));
}
