/*
 * Checks how durations and dates are turned into text, with rows placed on both sides of the unit
 * limits.
 */
using Utils;

namespace Game.Tests.Util;

public class TimeTextTests
{
    /// <summary>
    /// Fractions are cut, not rounded, and negative input counts as zero. For example 190800 s is 2
    /// days (172800) plus 18000 s, so "2d 5h".
    /// </summary>
    [Theory]
    [InlineData(0, "0s")]
    [InlineData(-5, "0s")]
    [InlineData(10, "10s")]
    [InlineData(59.9, "59s")]
    [InlineData(60, "1m 00s")]
    [InlineData(189, "3m 09s")]
    [InlineData(3600, "1h 00m")]
    [InlineData(7500, "2h 05m")]
    [InlineData(86399, "23h 59m")]
    [InlineData(86400, "1d 0h")]
    [InlineData(190800, "2d 5h")]
    [InlineData(40 * 86400, "40d 0h")]
    public void Duration_shows_the_two_largest_units(double seconds, string expected) =>
        Assert.Equal(expected, TimeText.Duration(seconds));

    [Theory]
    [InlineData(2027, 3, 5, 12, "5 Mar 2027")]
    [InlineData(2026, 12, 31, 23, "31 Dec 2026")]
    public void Date_is_the_utc_day_month_name_and_year(int year, int month, int day, int hour, string expected) =>
        Assert.Equal(expected, TimeText.Date(new DateTimeOffset(year, month, day, hour, 0, 0, TimeSpan.Zero)));

    /// <summary>
    /// 23:00 at five hours behind UTC is 04:00 UTC on the next day, hence the 6th.
    /// </summary>
    [Fact]
    public void Date_reads_the_utc_day() =>
        Assert.Equal("6 Mar 2027", TimeText.Date(new DateTimeOffset(2027, 3, 5, 23, 0, 0, TimeSpan.FromHours(-5))));
}
