namespace Gameplay;

/// <summary>Names of the remote calls of the match.</summary>
public static class RemoteCalls
{
    /// <summary>On an avatar: place it and run its spawn (position, rotation).</summary>
    public const string Spawn = "Spawn";

    /// <summary>On an avatar: show or hide the sniper eyes (bool).</summary>
    public const string SetSniperEyes = "SetSniperEyes";

    /// <summary>On the match controller: start the match.</summary>
    public const string StartGame = "StartGame";

    /// <summary>On the match controller: end the match.</summary>
    public const string Complete = "Complete";

    /// <summary>The web call that carries the end-of-match report.</summary>
    public const string SetStats = "set-stats";
}
