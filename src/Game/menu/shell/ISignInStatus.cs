namespace Game.Menu.Shell;

/// <summary>
/// The sign-in state as the menu shell follows it: whether the player is signed in, the state's name for the log,
/// and a notification on every change. The wallet sign-in announces it; without a wallet scene the session's own
/// flag stands in (<see cref="SessionSignInStatus"/>).
/// </summary>
public interface ISignInStatus
{
    bool IsAuthenticated { get; }

    /// <summary>The state's name, as written to the log.</summary>
    string StateName { get; }

    event Action? OnStateUpdated;
}
