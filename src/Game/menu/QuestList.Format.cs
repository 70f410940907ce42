using System.Globalization;
using Utils;
using Utils.Models.Responses;

namespace UI;

/// <summary>The quest list's progress texts, shared by the menu's rows and the gameplay scene's row.</summary>
public partial class QuestList
{
    /// <summary>How far the quest has come: minutes for the time quest, 0 or 1 for the all-or-nothing quest, else the count within the target.</summary>
    public static string FormatCurrentQuestProgress(QuestProgress data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.QuestType switch
        {
            QuestType.SECOND_WEEKLY => TimeUtils.SecondsToMinutesString(Math.Min(data.CurrentProgress, data.ProgressForCompletion)),
            QuestType.FIFTH_DAILY => data.CurrentProgress == data.ProgressForCompletion ? "1" : "0",
            _ => Math.Clamp(data.CurrentProgress, 0, Math.Max(0, data.ProgressForCompletion)).ToString(CultureInfo.InvariantCulture),
        };
    }

    /// <summary>The quest's target in the same units as <see cref="FormatCurrentQuestProgress"/>.</summary>
    public static string FormatQuestProgressForCompletion(QuestProgress data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.QuestType switch
        {
            QuestType.SECOND_WEEKLY => TimeUtils.SecondsToMinutesString(data.ProgressForCompletion),
            QuestType.FIFTH_DAILY => "1",
            _ => data.ProgressForCompletion.ToString(CultureInfo.InvariantCulture),
        };
    }
}
