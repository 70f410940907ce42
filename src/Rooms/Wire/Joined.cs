using MessagePack;

namespace Rooms.Wire;

/// <summary>The room was joined; everything cached follows as ordinary messages.</summary>
[MessagePackObject]
public sealed class Joined : ServerMessage
{
    [Key(0)]
    public RoomData Room { get; set; } = new();

    [Key(1)]
    public ActorData[] Actors { get; set; } = [];

    [Key(2)]
    public int LocalActorNumber { get; set; }

    [Key(3)]
    public bool Created { get; set; }

    /// <summary>True when this answers a <see cref="Rejoin"/>: the same actor, with only the cache entries it missed.</summary>
    [Key(4)]
    public bool Rejoined { get; set; }

    /// <summary>The secret that lets this actor rejoin after a lost connection (the connection's user id must match too).</summary>
    [Key(5)]
    public string RejoinToken { get; set; } = "";

    /// <summary>How long the actor is kept after its connection drops, in milliseconds (0: not kept).</summary>
    [Key(6)]
    public int PlayerTtlMs { get; set; }

    /// <summary>On a rejoin: the view ids of every object the room holds now (others were destroyed meanwhile).</summary>
    [Key(7)]
    public int[]? LiveViewIds { get; set; }
}
