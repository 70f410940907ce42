using Rooms.Transport;

namespace Rooms.Client;

/// <summary>
/// Reliable messages made while the connection is away, sent in order once the room is back. Unreliable ones (states)
/// are stale by then and dropped; beyond the limits the oldest go first.
/// </summary>
internal sealed class HeldMessages
{
    private const int MaxMessages = 1024;

    private const int MaxBytes = 512 * 1024;

    private readonly Queue<byte[]> _held = new();
    private int _bytes;

    public void Hold(byte[] bytes, DeliveryChannel channel)
    {
        if (channel != DeliveryChannel.Reliable)
        {
            return;
        }

        _held.Enqueue(bytes);
        _bytes += bytes.Length;
        while (_held.Count > MaxMessages || _bytes > MaxBytes)
        {
            _bytes -= _held.Dequeue().Length;
        }
    }

    public void SendAll(IClientTransport transport)
    {
        while (_held.TryDequeue(out var bytes))
        {
            transport.Send(bytes, DeliveryChannel.Reliable);
        }

        _bytes = 0;
    }

    public void Clear()
    {
        _held.Clear();
        _bytes = 0;
    }
}
