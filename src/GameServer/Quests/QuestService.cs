using System.Data.Common;
using Dapper;
using GameServer.Storage;
using GameServer.Storage.Rows;
using Utils.Models.Responses;

namespace GameServer.Quests;

/// <summary>
/// The quests of each bird: made on first sight in each period, moved on by match results, paid into the
/// owner's earned rewards when completed, and replaceable (a daily quest switched by a potion).
/// </summary>
public sealed class QuestService
{
    private const string Columns =
        "bird_id AS BirdId, period_start AS PeriodStart, slot AS Slot, quest_type AS QuestType, target AS Target, progress AS Progress, completed_at AS CompletedAt";

    private readonly TimeProvider _clock;

    public QuestService(TimeProvider clock)
    {
        _clock = clock;
    }

    /// <summary>The bird's quests now, in the order the game numbers them: three daily, two weekly, the streak.</summary>
    public async Task<QuestProgress[]> Current(DbConnection connection, string birdId)
    {
        var now = _clock.GetUtcNow();
        using var transaction = await connection.BeginTransactionAsync();
        var (daily, weekly) = await Ensure(connection, transaction, birdId, now);
        var streak = await Streak(connection, transaction, birdId);
        await transaction.CommitAsync();

        var day = QuestCalendar.ToMs(QuestCalendar.DayStart(now));
        // A run shows while it can still go on: played today, or yesterday with days still to go.
        var streakDays = streak switch
        {
            null => 0,
            _ when streak.LastDay == day => streak.Days,
            _ when streak.LastDay == day - QuestCalendar.DayMs && streak.Days < QuestCatalog.StreakDays => streak.Days,
            _ => 0,
        };
        var list = daily.Concat(weekly).Select(ToModel).ToList();
        list.Add(new QuestProgress { QuestType = QuestType.SEVEN_DAYS_ONE, ProgressForCompletion = QuestCatalog.StreakDays, CurrentProgress = (int)streakDays });
        for (var i = 0; i < list.Count; i++)
        {
            list[i].SetOrderId(i);
        }

        return [.. list];
    }

    /// <summary>
    /// One game of the bird: advances every open quest of the current periods and the streak, and answers the
    /// reward earned (hundredths), which the caller adds to the owner in the same transaction.
    /// </summary>
    public async Task<long> Apply(DbConnection connection, DbTransaction transaction, string birdId, bool isMutated, int score, long seconds)
    {
        var now = _clock.GetUtcNow();
        var nowMs = QuestCalendar.ToMs(now);
        var (daily, weekly) = await Ensure(connection, transaction, birdId, now);
        var reward = 0L;
        foreach (var quest in daily.Concat(weekly))
        {
            if (quest.CompletedAt is not null)
            {
                continue;
            }

            var type = (QuestType)quest.QuestType;
            var progress = QuestCatalog.Advance(type, quest.Progress, quest.Target, score, seconds);
            var done = QuestCatalog.IsDone(type, progress, quest.Target, score);
            if (done)
            {
                reward += isMutated ? QuestCatalog.MutatedReward : QuestCatalog.DefaultReward;
            }

            await connection.ExecuteAsync(
                "UPDATE quests SET progress = @progress, completed_at = @completed WHERE bird_id = @BirdId AND period_start = @PeriodStart AND slot = @Slot",
                new { progress, completed = done ? nowMs : (long?)null, quest.BirdId, quest.PeriodStart, quest.Slot },
                transaction);
        }

        reward += await AdvanceStreak(connection, transaction, birdId, QuestCalendar.ToMs(QuestCalendar.DayStart(now)));
        return reward;
    }

    /// <summary>
    /// Replaces the open daily quest at <paramref name="orderId"/> (its index in the quest reply) with a daily
    /// kind the bird does not have today, starting from no progress. False when there is no such open quest.
    /// </summary>
    public async Task<bool> Replace(DbConnection connection, DbTransaction transaction, string birdId, int orderId)
    {
        if (orderId is < 0 or >= QuestCatalog.DailySlots)
        {
            return false;
        }

        var now = _clock.GetUtcNow();
        var (daily, _) = await Ensure(connection, transaction, birdId, now);
        var quest = daily.FirstOrDefault(q => q.Slot == orderId);
        if (quest is null || quest.CompletedAt is not null)
        {
            return false;
        }

        var present = daily.Select(q => (QuestType)q.QuestType).ToArray();
        var replacements = await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM quests WHERE bird_id = @birdId AND period_start = @start AND slot >= 100",
            new { birdId, start = quest.PeriodStart },
            transaction);
        var kind = QuestCatalog.Replacement(birdId, quest.PeriodStart, present, (int)replacements);
        if (kind is null)
        {
            return false;
        }

        // The replaced quest is kept under a high slot number, so the day's history stays whole and the
        // next replacement draws anew.
        await connection.ExecuteAsync(
            "UPDATE quests SET slot = @newSlot WHERE bird_id = @birdId AND period_start = @start AND slot = @slot",
            new { birdId, start = quest.PeriodStart, slot = quest.Slot, newSlot = 100 + replacements },
            transaction);
        await connection.ExecuteAsync(
            "INSERT INTO quests (bird_id, period_start, slot, quest_type, target, progress) VALUES (@birdId, @start, @slot, @type, @target, 0)",
            new { birdId, start = quest.PeriodStart, slot = quest.Slot, type = (int)kind.Value, target = QuestCatalog.Target(kind.Value, birdId, quest.PeriodStart + 1 + replacements) },
            transaction);
        return true;
    }

    private static async Task<(IReadOnlyList<QuestRow> Daily, IReadOnlyList<QuestRow> Weekly)> Ensure(
        DbConnection connection, DbTransaction transaction, string birdId, DateTimeOffset now)
    {
        var day = QuestCalendar.ToMs(QuestCalendar.DayStart(now));
        var week = QuestCalendar.ToMs(QuestCalendar.WeekStart(now));
        var daily = await Load(connection, transaction, birdId, day, 0, QuestCatalog.DailySlots);
        if (daily.Count < QuestCatalog.DailySlots)
        {
            var kinds = QuestCatalog.DailyDraw(birdId, day);
            for (var slot = 0; slot < kinds.Length; slot++)
            {
                await Insert(connection, transaction, birdId, day, slot, kinds[slot]);
            }

            daily = await Load(connection, transaction, birdId, day, 0, QuestCatalog.DailySlots);
        }

        var weekly = await Load(connection, transaction, birdId, week, QuestCatalog.FirstWeeklySlot, QuestCatalog.FirstWeeklySlot + QuestCatalog.WeeklyTypes.Length);
        if (weekly.Count < QuestCatalog.WeeklyTypes.Length)
        {
            for (var i = 0; i < QuestCatalog.WeeklyTypes.Length; i++)
            {
                await Insert(connection, transaction, birdId, week, QuestCatalog.FirstWeeklySlot + i, QuestCatalog.WeeklyTypes[i]);
            }

            weekly = await Load(connection, transaction, birdId, week, QuestCatalog.FirstWeeklySlot, QuestCatalog.FirstWeeklySlot + QuestCatalog.WeeklyTypes.Length);
        }

        return (daily, weekly);
    }

    private static Task Insert(DbConnection connection, DbTransaction transaction, string birdId, long start, int slot, QuestType type) =>
        connection.ExecuteAsync(
            "INSERT INTO quests (bird_id, period_start, slot, quest_type, target, progress) VALUES (@birdId, @start, @slot, @type, @target, 0) ON CONFLICT (bird_id, period_start, slot) DO NOTHING",
            new { birdId, start, slot, type = (int)type, target = QuestCatalog.Target(type, birdId, start) },
            transaction);

    private static async Task<IReadOnlyList<QuestRow>> Load(DbConnection connection, DbTransaction transaction, string birdId, long start, int fromSlot, int toSlot) =>
        (await connection.QueryAsync<QuestRow>(
            $"SELECT {Columns} FROM quests WHERE bird_id = @birdId AND period_start = @start AND slot >= @fromSlot AND slot < @toSlot ORDER BY slot",
            new { birdId, start, fromSlot, toSlot },
            transaction)).AsList();

    private static Task<StreakRow?> Streak(DbConnection connection, DbTransaction transaction, string birdId) =>
        connection.QuerySingleOrDefaultAsync<StreakRow>(
            "SELECT bird_id AS BirdId, last_day AS LastDay, days AS Days FROM streaks WHERE bird_id = @birdId", new { birdId }, transaction);

    /// <summary>Counts the quest day; the seventh day in a row pays the streak reward, and the next day starts a new run.</summary>
    private static async Task<long> AdvanceStreak(DbConnection connection, DbTransaction transaction, string birdId, long day)
    {
        var streak = await Streak(connection, transaction, birdId);
        long days;
        if (streak is null)
        {
            days = 1;
        }
        else if (streak.LastDay == day)
        {
            return 0;
        }
        else
        {
            days = streak.LastDay == day - QuestCalendar.DayMs && streak.Days < QuestCatalog.StreakDays ? streak.Days + 1 : 1;
        }

        await connection.ExecuteAsync(
            "INSERT INTO streaks (bird_id, last_day, days) VALUES (@birdId, @day, @days) ON CONFLICT (bird_id) DO UPDATE SET last_day = @day, days = @days",
            new { birdId, day, days },
            transaction);
        return days == QuestCatalog.StreakDays ? QuestCatalog.StreakReward : 0;
    }

    private static QuestProgress ToModel(QuestRow row) => new()
    {
        QuestType = (QuestType)row.QuestType,
        ProgressForCompletion = (int)row.Target,
        CurrentProgress = (int)Math.Min(row.Progress, int.MaxValue),
    };
}
