/*
 * Renders a quest as one line, taking the name from its own GameObject and both numbers from
 * QuestList's formatters.
 */
using Engine.UI;
using Utils.Models.Responses;

namespace UI;

/// <summary>The compact quest row of the gameplay scene: "NAME: current/target" with a tick when done.</summary>
public sealed class GameplayQuestView : QuestView
{
    public Toggle? Checkbox { get; set; }

    public Text? NameText { get; set; }

    /// <summary>
    /// A row named "Kills" at 2 of 5 gives "KILLS: 2/5"; a null name counts as empty.
    /// </summary>
    public static string Line(string rowName, string current, string target) =>
        (rowName ?? string.Empty).ToUpperInvariant() + ": " + current + "/" + target;

    public override void Render(QuestProgress data, BirdModel birdModel)
    {
        ArgumentNullException.ThrowIfNull(data);
        var current = QuestList.FormatCurrentQuestProgress(data);
        var target = QuestList.FormatQuestProgressForCompletion(data);
        if (NameText is not null)
        {
            NameText.Content = Line(GameObject.Name, current, target);
        }

        if (Checkbox is not null)
        {
            // Compares the formatted texts, so the tick needs both to read exactly alike, as in
            // 5/5.
            Checkbox.IsOn = string.Equals(current, target, StringComparison.Ordinal);
        }
    }
}
