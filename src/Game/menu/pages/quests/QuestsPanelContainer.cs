using Engine;
using Utils;

namespace UI.Pages.Quests;

/// <summary>The quests page: the quests of the player's birds, or the explanation for a guest or a player without a bird.</summary>
public sealed class QuestsPanelContainer : Component
{
    public NoSelectedBirdPanel? NoBirdsContent { get; set; }

    public QuestsPanel? QuestsHasBirdsPanel { get; set; }

    protected override void OnEnable()
    {
        var session = UserSession.For(App);
        if (session.IsAuthenticated && session.GetSelectedBird() is not null)
        {
            QuestsHasBirdsPanel?.GameObject.SetActive(true);
            NoBirdsContent?.GameObject.SetActive(false);
            return;
        }

        QuestsHasBirdsPanel?.GameObject.SetActive(false);
        NoBirdsContent?.GameObject.SetActive(true);
        NoBirdsContent?.Render(session.IsAuthenticated);
    }
}
