using Engine;
using Game.Signin;
using Utils;

namespace UI.Pages.Quests;

/// <summary>
/// The quests page: the quests of the player's birds, or the explanation for a guest or a player without a bird.
/// While open it follows the selection, so a sign-in that completes with the page on screen brings the quests up.
/// </summary>
public sealed class QuestsPanelContainer : Component
{
    private Action? _selectionChanged;

    public NoSelectedBirdPanel? NoBirdsContent { get; set; }

    public QuestsPanel? QuestsHasBirdsPanel { get; set; }

    protected override void OnEnable()
    {
        _selectionChanged ??= Show;
        App.Services.Get<UserManager>().SelectedBirdChanged += _selectionChanged;
        Show();
    }

    protected override void OnDisable()
    {
        if (_selectionChanged is not null)
        {
            App.Services.Get<UserManager>().SelectedBirdChanged -= _selectionChanged;
        }
    }

    private void Show()
    {
        var session = App.Services.Get<IMatchmakingSession>();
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
