namespace Rooms.Wire;

/// <summary>Which copies of a networked object run a remote call.</summary>
public enum RpcTarget : byte
{
    /// <summary>Every client, directly: the sender at once, the others when it arrives.</summary>
    All = 0,

    /// <summary>Every other client.</summary>
    Others = 1,

    /// <summary>The master client only (at once when the sender is the master).</summary>
    MasterClient = 2,

    /// <summary>As <see cref="All"/>, and stored in the room for later arrivals.</summary>
    AllBuffered = 3,

    /// <summary>As <see cref="Others"/>, and stored in the room for later arrivals.</summary>
    OthersBuffered = 4,

    /// <summary>Every client through the server: the sender runs it only when it comes back, so all run it in the same order.</summary>
    AllViaServer = 5,

    /// <summary>As <see cref="AllViaServer"/>, and stored in the room for later arrivals.</summary>
    AllBufferedViaServer = 6,
}
