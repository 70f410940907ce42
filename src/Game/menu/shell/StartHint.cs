using Engine;
using Engine.UI;
using Game.Signin;
using UI;
using Utils;

namespace Game.Menu.Shell;

/// <summary>The line under Start: a free game with the default bird for a guest or a birdless player, a game with the
/// player's own bird otherwise; it follows sign-in and the bird selection. While a press waits for the room service,
/// the line says so instead.</summary>
public sealed class StartHint : Component
{
    public const string FreeGameHint = "Free game with the default bird against bots";
    public const string OwnBirdHint = "Normal or ranked game with your bird";

    private Action? _refresh;
    private string? _waitShown;

    public Text? Text { get; set; }

    /// <summary>The buttons whose wait for the room service the line tells of while it lasts (designer-set).</summary>
    public IReadOnlyList<RoomServiceButton> Buttons { get; set; } = [];

    public static string For(bool signedIn, bool hasBirds) => signedIn && hasBirds ? OwnBirdHint : FreeGameHint;

    protected override void OnEnable()
    {
        _refresh ??= Refresh;
        var session = App.Services.Get<UserManager>();
        session.SelectedBirdChanged += _refresh;
        session.OnDisconnected += _refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        var session = App.Services.Get<UserManager>();
        session.SelectedBirdChanged -= _refresh;
        session.OnDisconnected -= _refresh;
    }

    protected override void Update()
    {
        string? wait = null;
        foreach (var button in Buttons)
        {
            wait ??= button.IsDestroyed ? null : button.WaitText;
        }

        if (wait != _waitShown)
        {
            _waitShown = wait;
            Refresh();
        }
    }

    private void Refresh()
    {
        if (_waitShown is not null && Text is not null)
        {
            Text.Content = _waitShown;
            return;
        }

        if (Text is not null)
        {
            var session = App.Services.Get<IMatchmakingSession>();
            Text.Content = For(session.IsAuthenticated, session.HasBirdsInInventory);
        }
    }
}
