namespace WalletRelay;

/// <summary>
/// The last messages a connection got, by subscription and message id, so a message that reaches it twice (live and
/// kept, or again after the link to Redis came back) goes out once. Bounded: an id pushed out by newer ones is simply
/// forgotten, and at worst a message goes out twice, which clients skip.
/// </summary>
internal sealed class RelayDelivered(int capacity)
{
    private readonly HashSet<(long Subscription, string Id)> _ids = [];
    private readonly Queue<(long Subscription, string Id)> _order = new();

    /// <summary>False when the subscription got this message already.</summary>
    public bool Add(long subscription, string id)
    {
        if (!_ids.Add((subscription, id)))
        {
            return false;
        }

        _order.Enqueue((subscription, id));
        if (_order.Count > capacity)
        {
            _ids.Remove(_order.Dequeue());
        }

        return true;
    }
}
