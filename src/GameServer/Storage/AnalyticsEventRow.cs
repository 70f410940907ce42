namespace GameServer.Storage;

/// <summary>
/// One stored analytics event: its kind, name (design event, progression, or business item type), fields as JSON,
/// and how many events of its name it stands for (more than one when the name is sampled).
/// </summary>
public sealed record AnalyticsEventRow(string Id, string? UserId, string Kind, string Name, string Fields, long ClientTime, long ReceivedAt, int Weight = 1);
