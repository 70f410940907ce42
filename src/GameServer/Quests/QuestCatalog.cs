using System.Text;
using Utils.Models.Responses;

namespace GameServer.Quests;

/// <summary>
/// Which quests a bird gets in a period and their targets. Each quest day offers three of the six daily
/// kinds; each week both weekly kinds. The draw is a stable hash of the bird and the period, so every
/// server instance and every restart hands out the same quests.
/// </summary>
public static class QuestCatalog
{
    public const int DailySlots = 3;

    /// <summary>Slots of the two weekly quests (kept apart from the daily ones in storage).</summary>
    public const int FirstWeeklySlot = 10;

    public const int StreakDays = 7;

    /// <summary>Rewards in hundredths of a token: a quest, a quest of a mutated bird, the seven-day streak.</summary>
    public const long DefaultReward = 300;

    public const long MutatedReward = 400;

    public const long StreakReward = 700;

    public static readonly QuestType[] DailyTypes =
    [
        QuestType.FIRST_DAILY, QuestType.SECOND_DAILY, QuestType.THIRD_DAILY,
        QuestType.FOURTH_DAILY, QuestType.FIFTH_DAILY, QuestType.SIXTH_DAILY,
    ];

    public static readonly QuestType[] WeeklyTypes = [QuestType.FIRST_WEEKLY, QuestType.SECOND_WEEKLY];

    /// <summary>The three daily kinds of a bird's quest day, in slot order.</summary>
    public static QuestType[] DailyDraw(string birdId, long dayStart)
    {
        var random = new Random(StableSeed(birdId, dayStart, 0));
        var kinds = DailyTypes.ToArray();
        random.Shuffle(kinds);
        return kinds[..DailySlots];
    }

    /// <summary>A kind to replace a daily quest with: one the bird does not have that day.</summary>
    public static QuestType? Replacement(string birdId, long dayStart, IReadOnlyCollection<QuestType> present, int attempt)
    {
        var free = DailyTypes.Where(t => !present.Contains(t)).ToArray();
        if (free.Length == 0)
        {
            return null;
        }

        return free[new Random(StableSeed(birdId, dayStart, 100 + attempt)).Next(free.Length)];
    }

    /// <summary>The target of a quest kind for a bird and period.</summary>
    public static int Target(QuestType type, string birdId, long periodStart)
    {
        var random = new Random(StableSeed(birdId, periodStart, 1 + (int)type));
        return type switch
        {
            QuestType.FIRST_DAILY => random.Next(3, 6),                // games played
            QuestType.SECOND_DAILY => 60 * random.Next(5, 11),        // seconds flown
            QuestType.THIRD_DAILY => 5 * random.Next(2, 5),           // points in total
            QuestType.FOURTH_DAILY => random.Next(4, 8),              // points in one game
            QuestType.FIFTH_DAILY => random.Next(2, 6),               // exactly this score in one game
            QuestType.SIXTH_DAILY => random.Next(2, 4),               // games with 5 points or more
            QuestType.FIRST_WEEKLY => 10 * random.Next(8, 13),        // points in the week
            QuestType.SECOND_WEEKLY => 60 * 10 * random.Next(6, 10),  // seconds flown in the week
            QuestType.SEVEN_DAYS_ONE => StreakDays,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a quest kind."),
        };
    }

    /// <summary>Progress after one game; <paramref name="seconds"/> is the time flown in it.</summary>
    public static long Advance(QuestType type, long progress, long target, int score, long seconds) => type switch
    {
        QuestType.FIRST_DAILY => progress + 1,
        QuestType.SECOND_DAILY or QuestType.SECOND_WEEKLY => progress + Math.Max(0, seconds),
        QuestType.THIRD_DAILY or QuestType.FIRST_WEEKLY => progress + Math.Max(0, score),
        QuestType.FOURTH_DAILY => Math.Max(progress, score),
        QuestType.FIFTH_DAILY => score == target ? target : 0,   // the game shows hit (1/1) or not (0/1)
        QuestType.SIXTH_DAILY => progress + (score >= 5 ? 1 : 0),
        _ => progress,
    };

    /// <summary>Whether a quest kind is done at this progress ("Score exactly" only on the exact score).</summary>
    public static bool IsDone(QuestType type, long progress, long target, int lastScore) =>
        type == QuestType.FIFTH_DAILY ? lastScore == target : progress >= target;

    private static int StableSeed(string birdId, long periodStart, int salt)
    {
        // FNV-1a: string.GetHashCode differs per process.
        var hash = 2166136261u;
        foreach (var b in Encoding.UTF8.GetBytes($"{birdId}|{periodStart}|{salt}"))
        {
            hash = (hash ^ b) * 16777619u;
        }

        return (int)hash;
    }
}
