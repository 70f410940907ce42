namespace Game.Settings;

/// <summary>Connection values of the real-time room service.</summary>
public sealed record RoomServiceSettings
{
    /// <summary>The room service's application id: a GUID in its 36-character form with hyphens.</summary>
    public string ApplicationId { get; init; } = string.Empty;

    /// <summary>"host:port" of a room server to connect to; empty runs the room service inside this process.</summary>
    public string Server { get; init; } = string.Empty;

    /// <summary>
    /// Base URL of the game server that the embedded room service asks to authenticate signed-in players and
    /// sends web calls ("set-stats") to; empty: the embedded room service admits guests only.
    /// </summary>
    public string GameServer { get; init; } = string.Empty;

    /// <summary>The key that game server expects from its room services ("x-rooms-key"); empty sends none.</summary>
    public string GameServerKey { get; init; } = string.Empty;

    /// <summary>Seconds without a word from the room server before the connection counts as lost (a few seconds).</summary>
    public double DisconnectTimeoutSeconds { get; init; } = 3;

    /// <summary>Seconds the embedded room service keeps a player whose connection dropped, so that it can rejoin its match.</summary>
    public double PlayerTtlSeconds { get; init; } = 20;

    /// <summary>The room server's public key (base64, as room-server prints it) when pinned; empty accepts the one it presents.</summary>
    public string ServerPublicKey { get; init; } = string.Empty;

    /// <summary>True when no room server is given and the client hosts the room service itself.</summary>
    public bool IsEmbedded => Server.Length == 0;
}
