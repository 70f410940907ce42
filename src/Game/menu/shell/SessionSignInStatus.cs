using Engine;
using Game.Signin;

namespace Game.Menu.Shell;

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

    /// <summary>
    /// A status object for <paramref name="app"/> that survives scene loads; the client's composition root makes it
    /// when the status is first read and no wallet scene registered its own.
    /// </summary>
    public static ISignInStatus Create(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var go = new GameObject("Session Sign-in Status");
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<SessionSignInStatus>();
    }

    protected override void Awake() => _authenticated = App.Services.Get<IMatchmakingSession>().IsAuthenticated;

    protected override void FixedUpdate() => Recompute();

    protected override void Update() => Recompute();

    private void Recompute()
    {
        var now = App.Services.Get<IMatchmakingSession>().IsAuthenticated;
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
