using Engine;
using Utils;

namespace UI;

/// <summary>On sign-out, back to the home page with every other page closed.</summary>
public sealed class DisconnectHandler : Component
{
    private IMatchmakingSession? _session;

    public GameObject? HomePage { get; set; }

    public IReadOnlyList<GameObject> Pages { get; set; } = [];

    protected override void OnEnable()
    {
        _session = UserSession.For(App);
        _session.OnDisconnected += OnDisconnected;
    }

    protected override void OnDisable()
    {
        if (_session is not null)
        {
            _session.OnDisconnected -= OnDisconnected;
        }
    }

    private void OnDisconnected()
    {
        HomePage?.SetActive(true);
        foreach (var page in Pages)
        {
            page.SetActive(false);
        }
    }
}
