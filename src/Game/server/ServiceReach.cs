namespace Game.Server;

/// <summary>
/// Whether a service the game talks to (the game server, the room service) answered the last time it was asked, and
/// why not when it did not: for the menus to say so in words and to offer what still works. Updated on the main thread.
/// </summary>
public sealed class ServiceReach
{
    public ServiceReach(string service)
    {
        Service = service;
    }

    /// <summary>What is reached, as a player reads it ("the game server").</summary>
    public string Service { get; }

    public ReachState State { get; private set; } = ReachState.Unknown;

    /// <summary>Why the service could not be reached ("no answer within 8 s"); null while it answers.</summary>
    public string? Reason { get; private set; }

    /// <summary>Raised when <see cref="State"/> or <see cref="Reason"/> changes.</summary>
    public event Action? Changed;

    public void Reached() => Set(ReachState.Reachable, null);

    public void NotReached(string reason) => Set(ReachState.Unreachable, reason);

    private void Set(ReachState state, string? reason)
    {
        if (state == State && reason == Reason)
        {
            return;
        }

        (State, Reason) = (state, reason);
        Changed?.Invoke();
    }
}
