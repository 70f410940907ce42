/*
 * Pins the lobby's countdown and waiting texts, and the seconds value behind them, at their edge
 * cases.
 */
using Game.Signin.Lobby;

namespace Game.Tests.Lobby;

public sealed class LobbyTextsTests
{
    /// <summary>
    /// The singular has a blank where the plural has its "s", so both texts are equally long.
    /// </summary>
    [Theory]
    [InlineData(1, "Game will start in 1 second ")]
    [InlineData(2, "Game will start in 2 seconds")]
    [InlineData(5, "Game will start in 5 seconds")]
    public void Start_counter_fills_the_plural_letter_or_a_blank(long seconds, string text)
    {
        Assert.Equal(text, LobbyTexts.GameStart(seconds));
    }

    [Theory]
    [InlineData(59, "00:00:59")]
    [InlineData(9, "00:00:09")]
    [InlineData(60, "00:01:00")]
    [InlineData(0, "00:00:00")]
    public void Waiting_time_is_hours_minutes_seconds(long seconds, string text)
    {
        Assert.Equal(text, LobbyTexts.WaitingTime(seconds));
    }

    /// <summary>
    /// Only the seconds within the minute count: 60.2 is one minute and 0 seconds, hence 0.
    /// Negative fractions and NaN also give 0.
    /// </summary>
    [Theory]
    [InlineData(4.98, 4)]
    [InlineData(59.5, 59)]
    [InlineData(60.2, 0)]
    [InlineData(-0.4, 0)]
    [InlineData(double.NaN, 0)]
    public void Remaining_time_counts_by_its_seconds_component(double remaining, long seconds)
    {
        Assert.Equal(seconds, LobbyTexts.SecondsPart(remaining));
    }
}
