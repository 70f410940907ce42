namespace Rooms.Wire;

/// <summary>Who receives a raised event.</summary>
public enum EventReceivers : byte
{
    /// <summary>Every other client of the room (the default).</summary>
    Others = 0,

    /// <summary>Every client, the sender included (its copy comes back from the server).</summary>
    All = 1,

    /// <summary>The master client only.</summary>
    MasterClient = 2,
}
