namespace Game.Server;

/// <summary>Whether a service answered: not asked yet, it answered (with any reply), or it could not be reached.</summary>
public enum ReachState
{
    Unknown,
    Reachable,
    Unreachable,
}
