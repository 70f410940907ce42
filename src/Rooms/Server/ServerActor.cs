namespace Rooms.Server;

/// <summary>A player of a room as the server keeps it.</summary>
internal sealed class ServerActor
{
    public ServerActor(int number, string userId, ServerSession? session)
    {
        Number = number;
        UserId = userId;
        Session = session;
    }

    public int Number { get; }

    public string UserId { get; }

    /// <summary>The connection while active; null once the actor left or lost its connection.</summary>
    public ServerSession? Session { get; set; }

    public bool IsActive => Session is not null;

    public double InactiveSince { get; set; }

    /// <summary>Inactive because its connection dropped (not because it left): it holds its room for its time-to-live.</summary>
    public bool Dropped { get; set; }

    /// <summary>The secret a new connection of the same user presents to come back as this actor.</summary>
    public string RejoinToken { get; } = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16));

    public Dictionary<string, object?> Properties { get; } = new(StringComparer.Ordinal);

    /// <summary>The encoded size of <see cref="Properties"/>.</summary>
    public int TableBytes { get; set; }
}
