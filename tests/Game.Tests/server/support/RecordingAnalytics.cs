using Game.Server;

namespace Game.Tests.Server.Support;

internal sealed class RecordingAnalytics : IAnalyticsClient
{
    public List<string> Events { get; } = [];

    public List<IReadOnlyDictionary<string, object>> Fields { get; } = [];

    public void DesignEvent(string eventName, IReadOnlyDictionary<string, object>? fields = null)
    {
        Events.Add(eventName);
        Fields.Add(fields ?? new Dictionary<string, object>());
    }

    public void ProgressionEvent(ProgressionStatus status, string progression)
    {
        Events.Add($"progression:{status}:{progression}");
        Fields.Add(new Dictionary<string, object>());
    }

    public void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType)
    {
        Events.Add($"business:{currency}:{amount}:{itemType}:{itemId}:{cartType}");
        Fields.Add(new Dictionary<string, object>());
    }
}
