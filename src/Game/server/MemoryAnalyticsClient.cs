namespace Game.Server;

/// <summary>
/// Analytics kept in memory: the most recent events of a client that writes no files (tests,
/// bots, simulations), each as one short line of text.
/// </summary>
public sealed class MemoryAnalyticsClient : IAnalyticsClient
{
    public const int Capacity = 1000;

    private readonly Queue<string> _events = new();

    /// <summary>The kept events, oldest first: "design:Name field=value ...", "progression:Status:Name",
    /// "business:currency:amount:itemType:itemId:cartType".</summary>
    public IReadOnlyCollection<string> Events => _events;

    public void DesignEvent(string eventName, IReadOnlyDictionary<string, object>? fields = null)
    {
        var text = "design:" + eventName;
        if (fields is { Count: > 0 })
        {
            text += " " + string.Join(" ", fields.Select(f => $"{f.Key}={f.Value}"));
        }

        Add(text);
    }

    public void ProgressionEvent(ProgressionStatus status, string progression) => Add($"progression:{status}:{progression}");

    public void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType) =>
        Add($"business:{currency}:{amount}:{itemType}:{itemId}:{cartType}");

    private void Add(string text)
    {
        if (_events.Count == Capacity)
        {
            _events.Dequeue();
        }

        _events.Enqueue(text);
    }
}
