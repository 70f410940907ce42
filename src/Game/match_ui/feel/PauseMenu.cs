using Engine;
using Engine.UI;
using Game.Match.Input;
using Game.Match.Protocol;
using Gameplay;

namespace Game.MatchUi.Feel;

/// <summary>
/// The pause menu of a match: Escape (or the pad's Start) opens it over the running match; Resume, the back key or
/// Start on the focused Resume close it; Settings opens the settings page; Leave match reports the match once and goes
/// back to the menu through the match controller.
/// <para>
/// In a room of the room service inside the game where every other bird is a bot, the match stops for real while the
/// menu is open: the service's clock stands (the match timer, the countdowns and the room's timers with it) and the
/// game's time stands (birds, bots, bullets and pickups). Anywhere else the match is shared with other players and
/// goes on: the local bird then flies level with no input (see <see cref="PausableBirdInput"/>) and takes its hits as
/// the rules say, for a pause must not shield a bird from the other players.
/// </para>
/// </summary>
public sealed class PauseMenu : Component
{
    public const string PauseButton = "Pause";

    /// <summary>What the pause page says: the match stands for the player, or it goes on with the others.</summary>
    public const string HeldText = "Only bots in this room: the match waits for you\nwhile this menu is open.";
    public const string SharedText = "The match goes on without a pause:\nyour bird flies level until you return.";

    private long _changedFrame = -1;
    private bool _focusResume;
    private bool _closed;
    private StoppableRoomClock? _stopped;

    public RoomManager? Manager { get; set; }

    public PageStack? Pages { get; set; }

    /// <summary>The empty root page: the match as it is, with no menu.</summary>
    public Page? PlayingPage { get; set; }

    public Page? PausePage { get; set; }

    public Page? SettingsPage { get; set; }

    public Button? ResumeButton { get; set; }

    public Button? SettingsButton { get; set; }

    public Button? LeaveButton { get; set; }

    public FocusNavigator? Navigator { get; set; }

    /// <summary>The line under the title that says whether the match stands (designer-set).</summary>
    public Text? Note { get; set; }

    /// <summary>True while any page of the menu is shown.</summary>
    public bool IsOpen => Pages?.Current is { } page && page != PlayingPage;

    /// <summary>True while the match stands still for the open menu (no other player in the room).</summary>
    public bool HoldsMatch => _stopped is not null;

    /// <summary>Raised when the player leaves the match from the menu (before the menu scene loads).</summary>
    public event Action? LeftMatch;

    /// <summary>Opens the menu (not after the match has completed).</summary>
    public void Open()
    {
        if (_closed || Pages is null || PausePage is null || IsOpen)
        {
            return;
        }

        Pages.Push(PausePage);
        _focusResume = true;
    }

    /// <summary>Closes every page of the menu.</summary>
    public void Resume() => Pages?.BackToRoot();

    /// <summary>Leaves the running match: the end-of-match report (sent at most once), then the room and the menu.</summary>
    public void Leave()
    {
        if (Manager is null)
        {
            return;
        }

        Release();
        LeftMatch?.Invoke();
        Manager.ReportStats();
        Manager.GoToMenu();
    }

    protected override void Awake()
    {
        if (Pages is not null)
        {
            Pages.Changed += OnPagesChanged;
        }
    }

    protected override void Start()
    {
        if (Pages is not null && PlayingPage is not null)
        {
            Pages.SetRoot(PlayingPage);
        }

        ResumeButton?.OnClick.AddListener(Resume);
        LeaveButton?.OnClick.AddListener(Leave);
        SettingsButton?.OnClick.AddListener(() =>
        {
            if (SettingsPage is not null)
            {
                Pages?.Push(SettingsPage);
            }
        });
        if (Manager is not null)
        {
            Manager.Input = new PausableBirdInput(Manager.Input ?? new PlayerInput(App.Services.Get<TouchControls>()), () => IsOpen);
            Manager.MatchCompleted += OnMatchCompleted;
        }
    }

    protected override void OnDestroy()
    {
        Release();
        if (Pages is not null)
        {
            Pages.Changed -= OnPagesChanged;
        }

        if (Manager is not null)
        {
            Manager.MatchCompleted -= OnMatchCompleted;
        }
    }

    protected override void Update()
    {
        if (Pages is null)
        {
            return;
        }

        HoldWhileAlone();
        if (Note is not null && IsOpen)
        {
            Note.Content = HoldsMatch ? HeldText : SharedText;
        }

        // Focus Resume a frame after opening, so the key that opened the menu cannot also press it.
        if (_focusResume && App.Time.FrameCount > _changedFrame)
        {
            _focusResume = false;
            if (Pages.Current == PausePage && ResumeButton is not null)
            {
                Navigator?.Focus(ResumeButton);
            }
        }

        // One key press makes one change: a page change this frame (here or by the page stack) ends it.
        if (App.Time.FrameCount == _changedFrame)
        {
            return;
        }

        var input = App.Input;
        if (Pages.Current == PlayingPage)
        {
            if (input.GetButtonDown(PauseButton))
            {
                Open();
            }
        }
        else if (Pages.Current == PausePage && input.GetButtonDown(PageStack.CancelButton))
        {
            Resume();
        }
    }

    /// <summary>
    /// Stops the match while the menu is open in a room whose only player is this client's and whose clock this
    /// process keeps; starts it again as soon as the menu closes or another player comes in.
    /// </summary>
    private void HoldWhileAlone()
    {
        var network = App.Services.TryGet<RelayNetwork>(out var found) ? found : null;
        var hold = IsOpen && !_closed && network is { InRoom: true, StoppableClock: not null } && network.Players.Count == 1;
        if (hold && _stopped is null)
        {
            _stopped = network!.StoppableClock;
            _stopped!.Stop();
            App.Time.TimeScale = 0f;
        }
        else if (!hold)
        {
            Release();
        }
    }

    private void Release()
    {
        if (_stopped is null)
        {
            return;
        }

        _stopped.Start();
        _stopped = null;
        App.Time.TimeScale = 1f;
    }

    private void OnPagesChanged(Page? left, Page? entered)
    {
        _changedFrame = App.Time.FrameCount;

        // The pause page closes itself on the back key; the pages above it go back through the stack.
        Pages!.BackOnCancel = entered is not null && entered != PausePage && entered != PlayingPage;
    }

    private void OnMatchCompleted()
    {
        _closed = true;
        Release();
        Resume();
    }
}
