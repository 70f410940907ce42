namespace WalletRelay;

/// <summary>The ids of the last messages a connection got on one topic, so a message that reaches it twice (live and kept) goes out once.</summary>
internal sealed class RelayDelivered(int capacity)
{
    private readonly HashSet<string> _ids = new(StringComparer.Ordinal);
    private readonly Queue<string> _order = new();

    /// <summary>False when the id is known already.</summary>
    public bool Add(string id)
    {
        if (!_ids.Add(id))
        {
            return false;
        }

        _order.Enqueue(id);
        if (_order.Count > capacity)
        {
            _ids.Remove(_order.Dequeue());
        }

        return true;
    }
}
