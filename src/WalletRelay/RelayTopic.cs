namespace WalletRelay;

/// <summary>The messages the in-process store keeps on one topic, oldest first, with their expiries and charges.</summary>
internal sealed class RelayTopic
{
    public List<(RelayStoredMessage Message, DateTimeOffset Expires, long Charge)> Messages { get; } = [];

    public long Bytes { get; private set; }

    public void Add(RelayStoredMessage message, DateTimeOffset expires, long charge)
    {
        Messages.Add((message, expires, charge));
        Bytes += charge;
    }

    public void Prune(DateTimeOffset now)
    {
        Messages.RemoveAll(m =>
        {
            if (m.Expires > now)
            {
                return false;
            }

            Bytes -= m.Charge;
            return true;
        });
    }
}
