namespace Rooms.Client;

/// <summary>A received event: its code, its payload and the actor that raised it.</summary>
public sealed record EventData(byte Code, object? CustomData, int Sender);
