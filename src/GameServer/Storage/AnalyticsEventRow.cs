namespace GameServer.Storage;

/// <summary>One stored analytics event: its kind, name (design event, progression, or business item type) and fields as JSON.</summary>
public sealed record AnalyticsEventRow(string Id, string? UserId, string Kind, string Name, string Fields, long ClientTime, long ReceivedAt);
