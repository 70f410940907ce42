using Engine;
using Engine.UI;
using Game.Signin;
using Utils;

namespace Game.Menu.Shell;

/// <summary>The line under Start: a free game with the default bird for a guest or a birdless player, a game with the
/// player's own bird otherwise; it follows sign-in and the bird selection.</summary>
public sealed class StartHint : Component
{
    public const string FreeGameHint = "Free game with the default bird against bots";
    public const string OwnBirdHint = "Normal or ranked game with your bird";

    private Action? _refresh;

    public Text? Text { get; set; }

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

    private void Refresh()
    {
        if (Text is not null)
        {
            var session = App.Services.Get<IMatchmakingSession>();
            Text.Content = For(session.IsAuthenticated, session.HasBirdsInInventory);
        }
    }
}
