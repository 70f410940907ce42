namespace Game.Server;

/// <summary>The analytics service as the game reports to it.</summary>
public interface IAnalyticsClient
{
    /// <summary>A named event with optional custom fields; fields whose value is empty are left out by the callers.</summary>
    void DesignEvent(string eventName, IReadOnlyDictionary<string, object>? fields = null);

    void ProgressionEvent(ProgressionStatus status, string progression);

    void BusinessEvent(string currency, int amount, string itemType, string itemId, string cartType);
}
