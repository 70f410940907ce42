using Engine;
using Utils;

namespace UI;

/// <summary>
/// The sign-in state read from the user session (a demo sign-in, a stored signature) for a client without the wallet
/// scene: recomputed on every physics step and announced when it changes. It survives scene loads, as the wallet
/// components do.
/// </summary>
public sealed class SessionSignInStatus : Component, ISignInStatus
{
    private bool _authenticated;

    public bool IsAuthenticated => _authenticated;

    public string StateName => _authenticated ? "Authenticated" : "ReadyToConnect";

    public event Action? OnStateUpdated;

    /// <summary>The client's status: the one registered by the wallet scene, else this one (made on first use).</summary>
    public static ISignInStatus For(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (app.Services.TryGet<ISignInStatus>(out var status))
        {
            return status;
        }

        var go = new GameObject("Session Sign-in Status");
        GameObject.DontDestroyOnLoad(go);
        var created = go.AddComponent<SessionSignInStatus>();
        app.Services.Set<ISignInStatus>(created);
        return created;
    }

    protected override void Awake() => _authenticated = UserSession.For(App).IsAuthenticated;

    protected override void FixedUpdate() => Recompute();

    protected override void Update() => Recompute();

    private void Recompute()
    {
        var now = UserSession.For(App).IsAuthenticated;
        if (now == _authenticated)
        {
            return;
        }

        _authenticated = now;
        try
        {
            OnStateUpdated?.Invoke();
        }
        catch (Exception ex)
        {
            App.Log.Exception(ex);
        }
    }
}
