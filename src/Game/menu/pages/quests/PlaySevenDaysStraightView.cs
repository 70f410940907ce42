/*
 * Draws the streak from the two numbers the caller passes to Render, keeping no progress of its
 * own.
 */
using System.Globalization;
using Engine;
using Engine.UI;

namespace UI.Pages.Quests;

/// <summary>The seven-days-straight streak: one mark per day played, and the reward.</summary>
public sealed class PlaySevenDaysStraightView : Component
{
    public const int PlaySevenDaysStraightReward = 7;

    public IReadOnlyList<GameObject> Checkboxes { get; set; } = [];

    public Text? RewardText { get; set; }

    public void Render(int progress, int reward)
    {
        for (var i = 0; i < Checkboxes.Count; i++)
        {
            // Progress 3 turns on marks 0 to 2 and turns off the rest; 0 clears them all.
            Checkboxes[i].SetActive(i < progress);
        }

        if (RewardText is not null)
        {
            RewardText.Content = reward.ToString(CultureInfo.InvariantCulture) + "x";
        }
    }
}
