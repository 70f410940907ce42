using Engine;
using Game.Signin;
using Utils;

namespace UI.Pages.Quests;

/// <summary>
/// The quests page: the quests of the player's birds, or the explanation for a guest or a player without a bird.
/// While open it follows the selection and the sign-in: a sign-in that completes with the page on screen brings the
/// quests up, and a sign-out (or a lost wallet session) takes them down for the explanation.
/// </summary>
public sealed class QuestsPanelContainer : Component
{
    private Action? _selectionChanged;
    private (bool SignedIn, bool HasBird)? _shown;

    public NoSelectedBirdPanel? NoBirdsContent { get; set; }

    public QuestsPanel? QuestsHasBirdsPanel { get; set; }

    protected override void OnEnable()
    {
        _selectionChanged ??= Show;
        var session = App.Services.Get<UserManager>();
        session.SelectedBirdChanged += _selectionChanged;
        session.OnDisconnected += _selectionChanged;
        _shown = null;
        Show();
    }

    /// <summary>A sign-in or sign-out that comes without a selection change still changes what the page shows.</summary>
    protected override void Update()
    {
        if (State() != _shown)
        {
            Show();
        }
    }

    protected override void OnDisable()
    {
        if (_selectionChanged is not null)
        {
            var session = App.Services.Get<UserManager>();
            session.SelectedBirdChanged -= _selectionChanged;
            session.OnDisconnected -= _selectionChanged;
        }
    }

    private (bool SignedIn, bool HasBird) State()
    {
        var session = App.Services.Get<IMatchmakingSession>();
        return (session.IsAuthenticated, session.IsAuthenticated && session.GetSelectedBird() is not null);
    }

    private void Show()
    {
        var session = App.Services.Get<IMatchmakingSession>();
        _shown = State();
        if (_shown.Value.HasBird)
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
