using Engine;
using Game.Signin;
using Utils;

namespace UI;

/// <summary>
/// Swaps the home page's no-bird explanation for the home page's own objects once the player is signed in with a
/// bird selected; checks at enable and on every selection change or sign-out while enabled.
/// </summary>
public sealed class HomePageUserStateHandler : Component
{
    private UserManager? _session;
    private Action? _check;

    public IReadOnlyList<GameObject> HomePageObjects { get; set; } = [];

    public GameObject? NoSelectedBirdPanel { get; set; }

    protected override void OnEnable()
    {
        _session = App.Services.Get<UserManager>();
        _check ??= Check;
        _session.SelectedBirdChanged += _check;
        _session.OnDisconnected += _check;
        Check();
    }

    protected override void OnDisable()
    {
        if (_session is not null)
        {
            _session.SelectedBirdChanged -= _check;
            _session.OnDisconnected -= _check;
        }
    }

    private void Check()
    {
        var session = App.Services.Get<IMatchmakingSession>();
        if (session.IsAuthenticated && session.GetSelectedBird() is not null && NoSelectedBirdPanel is { ActiveSelf: true })
        {
            NoSelectedBirdPanel.SetActive(false);
            foreach (var o in HomePageObjects)
            {
                o.SetActive(true);
            }
        }
    }
}
