namespace Rooms.Transport;

/// <summary>How a message travels.</summary>
public enum DeliveryChannel : byte
{
    /// <summary>Reliable and ordered: everything but state streams.</summary>
    Reliable = 0,

    /// <summary>Unreliable and sequenced: state streams (a late update is dropped, never delivered out of order).</summary>
    Unreliable = 1,
}
