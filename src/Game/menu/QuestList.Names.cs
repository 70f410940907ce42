using System.Globalization;
using Utils.Models.Responses;

namespace UI;

/// <summary>The quest list's quest names, shared by the menu's rows and the gameplay scene's row.</summary>
public partial class QuestList
{
    /// <summary>The text of a quest type with its target; the streak has no name (asking for it is an argument error).</summary>
    public static string MapQuestName(QuestType questType, int progressForCompletion)
    {
        var n = progressForCompletion.ToString(CultureInfo.InvariantCulture);
        return questType switch
        {
            QuestType.FIRST_DAILY => $"Play {n} amount of times",
            QuestType.SECOND_DAILY => $"Fly for {n} seconds",
            QuestType.THIRD_DAILY => $"Score {n} points total",
            QuestType.FOURTH_DAILY => $"Score at least {n} in a single game",
            QuestType.FIFTH_DAILY => $"Score exactly {n}",
            QuestType.SIXTH_DAILY => $"Score 5, at least {n} times",
            QuestType.FIRST_WEEKLY => $"Score {n} points",
            QuestType.SECOND_WEEKLY => $"Fly for {(progressForCompletion / 60).ToString(CultureInfo.InvariantCulture)} minutes",
            _ => throw new ArgumentOutOfRangeException(nameof(questType), questType, "This quest has no name."),
        };
    }
}
