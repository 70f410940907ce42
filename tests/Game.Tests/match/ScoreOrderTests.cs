/*
 * Checks the ranking of score rows and the time stamp that breaks ties between equal scores.
 */
using Game.Match.Protocol;
using Gameplay;

namespace Game.Tests.Match;

public class ScoreOrderTests
{
    [Fact]
    public void Higher_score_first_then_earlier_change_then_view_id()
    {
        (RelayViewId, int, long)[] rows =
        [
            (new RelayViewId(4), 1, 50),
            (new RelayViewId(1), 3, 900),
            (new RelayViewId(3), 3, 100),
            (new RelayViewId(2), 1, 50),
            (new RelayViewId(5), -1, 0),
        ];
        // Ids 3 and 1 share score 3, so change time 100 beats 900; ids 2 and 4 also tie on time,
        // so the lower id leads.
        var ordered = rows.Order(ScoreOrder.Instance).Select(r => r.Item1.Value);
        Assert.Equal([3, 1, 2, 4, 5], ordered);
    }

    [Fact]
    public void Change_time_is_whole_milliseconds_since_1970()
    {
        // A millisecond has 10,000 ticks, so 9,999 extra ticks must be cut off, not rounded up to
        // 1001.
        var time = new DateTimeOffset(1970, 1, 1, 0, 0, 1, TimeSpan.Zero).AddTicks(9999);
        Assert.Equal(1000L, ScoreOrder.ToChangeTime(time));
    }
}
