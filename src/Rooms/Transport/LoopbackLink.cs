namespace Rooms.Transport;

/// <summary>The state of one client-server connection on the in-process network, both directions.</summary>
internal sealed class LoopbackLink
{
    public LoopbackLink(int id, LoopbackClientTransport client)
    {
        Id = id;
        Client = client;
    }

    public int Id { get; }

    public LoopbackClientTransport Client { get; }

    public bool Open { get; set; } = true;

    /// <summary>When the link went silent through a cut, or NaN while it carries traffic.</summary>
    public double SilentSince { get; set; } = double.NaN;

    /// <summary>The latest delivery time given to a packet toward the server; later packets wait behind it.</summary>
    public double LastDeliveryToServer { get; set; }

    /// <summary>The latest delivery time given to a packet toward the client.</summary>
    public double LastDeliveryToClient { get; set; }

    public long NextUnreliableToServer { get; set; }

    public long NextUnreliableToClient { get; set; }

    public long LastDeliveredUnreliableToServer { get; set; } = -1;

    public long LastDeliveredUnreliableToClient { get; set; } = -1;
}
