/*
 * Pins down the functions that turn match numbers into row order, labels and countdown values for
 * the scoreboards, the rating screen, the start, the respawn and the match clock. No app or scene
 * is needed: each test hands plain values to a static method and compares the result. The data
 * rows hold the edge cases, such as zero, negative times and empty wallets.
 */
using Engine;
using Gameplay;
using UI;

namespace Game.Tests.MatchUi;

public class MatchScreensTextTests
{
    [Theory]
    [InlineData(5, 100, 1, 5, 100, 2, -1)] // higher score first
    [InlineData(2, 100, 1, 5, 100, 2, 1)]
    [InlineData(2, 100, 9, 2, 200, 1, -1)] // equal scores: earlier change first
    [InlineData(2, 100, 1, 2, 100, 2, -1)] // all equal: lower id first
    [InlineData(0, 0, 4, 0, 0, 3, 1)] // before any score change the ids decide
    public void Rows_are_ordered_by_score_then_change_time_then_id(int scoreA, long timeA, int idA, int scoreB, long timeB, int idB, int expected)
    {
        var a = (new RelayViewId(idA), scoreA, timeA);
        var b = (new RelayViewId(idB), scoreB, timeB);
        // Only the sign is compared, so Compare may return any size of number. The swapped call
        // must give the opposite sign, because a sort needs an order that agrees with itself.
        Assert.Equal(expected, Math.Sign(Scoreboard.Compare(a, b)));
        Assert.Equal(-expected, Math.Sign(Scoreboard.Compare(b, a)));
    }

    /// <summary>
    /// Being the local player wins over any wallet. Otherwise a long wallet keeps its first two and
    /// last three characters with their case, so one ending in 05Ff reads 0x...5Ff. Five characters
    /// stay whole, and null or empty falls back to "Player".
    /// </summary>
    [Theory]
    [InlineData(true, "0xAbCdEf0123456789", "You")]
    [InlineData(false, "0xAbCdEf0123456789", "0x...789")]
    [InlineData(false, "0x0000000000000000000000000000000000000005Ff", "0x...5Ff")]
    [InlineData(false, "abcde", "abcde")]
    [InlineData(false, null, "Player")]
    [InlineData(false, "", "Player")]
    public void Row_labels_shorten_the_wallet(bool local, string? wallet, string expected) =>
        Assert.Equal(expected, ScoreboardItemView.Label(local, wallet));

    [Fact]
    public void In_match_and_end_rows_write_their_scores()
    {
        Assert.Equal("Score: 7", InGameScoreboardItemView.ScoreLabel(7));
        // The bold and colour tags are left open at the end of the text, and the colour is written
        // as eight hex digits with alpha last. In the next line an alpha of 128 / 255 becomes 80.
        Assert.Equal("3. <b><color=#FFD23FFF>12", GameEndedScoreboardItemView.PlaceAndScore(3, Color.FromHex("#FFD23FFF"), 12));
        Assert.Equal("1. <b><color=#00FF0080>0", GameEndedScoreboardItemView.PlaceAndScore(1, new Color(0f, 1f, 0f, 128f / 255f), 0));
    }

    [Theory]
    [InlineData(0, 100, "0 (100% place discount)")]
    [InlineData(12, 50, "-12 (50% place discount)")]
    public void The_entry_cost_has_a_minus_sign_unless_it_is_zero(int cost, int reduction, string expected) =>
        Assert.Equal(expected, MmrDataView.EntryCost(cost, reduction));

    [Theory]
    [InlineData(0, "0")]
    [InlineData(5, "+5")]
    [InlineData(-3, "-3")]
    public void Prizes_and_score_points_have_a_plus_sign_above_zero(int points, string expected) =>
        Assert.Equal(expected, MmrDataView.Gain(points));

    /// <summary>
    /// The result is a position in seconds within the countdown, or null above three seconds. At
    /// 3.0 it starts at 0 and at 1.0 it starts at 2, but at 0.5 it goes straight to 3, the go part,
    /// and not to 2.5.
    /// </summary>
    [Theory]
    [InlineData(5.0, null)] // keep waiting
    [InlineData(3.0001, null)]
    [InlineData(3.0, 0f)]
    [InlineData(1.0, 2f)] // loaded one second before the start: two seconds in
    [InlineData(0.5, 3f)]
    [InlineData(-4.0, 3f)] // after the start: only the go part
    public void The_start_countdown_begins_where_the_time_left_puts_it(double timeToStart, float? expected)
    {
        var position = GameStartView.StartPosition(timeToStart);
        if (expected is null)
        {
            Assert.Null(position);
        }
        else
        {
            Assert.NotNull(position);
            Assert.Equal(expected.Value, position.Value, 3);
        }
    }

    /// <summary>
    /// Each number holds for one whole second, so 2.5 still reads "1". Together with StartPosition,
    /// a client ready one second before the start begins at position 2 and sees "1", then "GO!".
    /// </summary>
    [Theory]
    [InlineData(0f, "3")]
    [InlineData(0.99f, "3")]
    [InlineData(1f, "2")]
    [InlineData(2.5f, "1")]
    [InlineData(3f, "GO!")]
    [InlineData(3.4f, "GO!")]
    public void The_start_countdown_shows_three_two_one_go(float position, string expected) =>
        Assert.Equal(expected, GameStartView.TextAt(position));

    /// <summary>
    /// The fraction is dropped, not rounded: 2.9 gives 2. A delay of 0.5 gives 0, for which TextFor
    /// returns null, so there is no number to show.
    /// </summary>
    [Theory]
    [InlineData(2f, 2L)]
    [InlineData(2.9f, 2L)]
    [InlineData(0.5f, 0L)]
    public void The_respawn_countdown_starts_at_the_whole_seconds(float delay, long expected) =>
        Assert.Equal(expected, RespawnView.FirstValue(delay));

    [Theory]
    [InlineData(2L, "2")]
    [InlineData(1L, "1")]
    [InlineData(0L, null)]
    [InlineData(-1L, null)]
    public void The_respawn_view_closes_below_one(long value, string? expected) =>
        Assert.Equal(expected, RespawnView.TextFor(value));

    /// <summary>
    /// Rounding up keeps a second on the clock until it has fully passed: 179.01 reads 180, and
    /// -1.5 reads -1. The result is also capped at 180, so 184.2, which would round up to 185,
    /// still reads 180.
    /// </summary>
    [Theory]
    [InlineData(180.0, 180)]
    [InlineData(179.01, 180)]
    [InlineData(0.2, 1)]
    [InlineData(-0.5, 0)]
    [InlineData(-1.5, -1)]
    [InlineData(184.2, 180)]
    [InlineData(180.5, 180)]
    public void Seconds_left_are_the_ceiling(double timeToEnd, int expected) =>
        Assert.Equal(expected, GameTimeLeftView.SecondsLeft(timeToEnd));
}
