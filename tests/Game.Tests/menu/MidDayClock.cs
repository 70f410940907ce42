namespace Game.Tests.Menu;

/// <summary>
/// Real time moved to a Monday noon (UTC) of the current week: it runs like the system clock but keeps a test's
/// minutes far from the quest days' 19:00 rollover and the weeks' Thursday one, so a run started near either never
/// sees its quests replaced half-way.
/// </summary>
internal sealed class MidDayClock : TimeProvider
{
    private readonly TimeSpan _shift;

    public MidDayClock()
    {
        var now = System.GetUtcNow();
        var monday = now.Date.AddDays(-(((int)now.DayOfWeek + 6) % 7));
        _shift = new DateTimeOffset(monday.AddHours(12), TimeSpan.Zero) - now;
    }

    public override DateTimeOffset GetUtcNow() => System.GetUtcNow() + _shift;
}
