namespace Rooms.Client;

/// <summary>One update of an object's state stream: the values and the server time it was sent at.</summary>
public sealed record StateUpdate(object?[] Values, double SentServerTime, int SenderActorNumber);
