using Engine;
using Engine.UI;

namespace Game.Menu.Shell;

/// <summary>
/// Leaving the game from the menu: the back key on the home page (and the home page's Quit) opens the quit page,
/// whose Quit ends the game; its Back, focused first, stays.
/// </summary>
public sealed class QuitPrompt : Component
{
    public const string QuestionText = "Leave Dovra Birds?";

    private long _changedFrame = -1;

    public PageStack? Pages { get; set; }

    public Page? Home { get; set; }

    public Page? QuitPage { get; set; }

    public Button? QuitButton { get; set; }

    public FocusNavigator? Navigator { get; set; }

    /// <summary>Opens the quit page over the home page.</summary>
    public void Open()
    {
        if (Pages is not null && QuitPage is not null && Pages.Current != QuitPage)
        {
            Pages.Push(QuitPage);
        }
    }

    protected override void Start()
    {
        QuitButton?.OnClick.AddListener(App.Quit);
        if (Pages is not null)
        {
            Pages.Changed += OnPagesChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (Pages is not null)
        {
            Pages.Changed -= OnPagesChanged;
        }
    }

    /// <summary>After the page stack has had the frame's back key: a key that just came back home does not ask again.</summary>
    protected override void LateUpdate()
    {
        if (Pages is null || Home is null || App.Time.FrameCount == _changedFrame || Navigator is { Suspended: true })
        {
            return;
        }

        if (Pages.Current == Home && App.Input.GetButtonDown(PageStack.CancelButton))
        {
            Open();
        }
    }

    private void OnPagesChanged(Page? left, Page? entered) => _changedFrame = App.Time.FrameCount;
}
