using Engine;
using Engine.UI;
using Game.Signin;

namespace UI;

/// <summary>On sign-out, back to the root page (the home page) with every other page closed.</summary>
public sealed class DisconnectHandler : Component
{
    private IMatchmakingSession? _session;

    /// <summary>The menu's pages (designer-set).</summary>
    public PageStack? Pages { get; set; }

    protected override void OnEnable()
    {
        _session = App.Services.Get<IMatchmakingSession>();
        _session.OnDisconnected += OnDisconnected;
    }

    protected override void OnDisable()
    {
        if (_session is not null)
        {
            _session.OnDisconnected -= OnDisconnected;
        }
    }

    private void OnDisconnected() => Pages?.BackToRoot();
}
