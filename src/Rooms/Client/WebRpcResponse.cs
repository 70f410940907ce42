namespace Rooms.Client;

/// <summary>The game server's answer to a web call; <see cref="ReturnCode"/> 0 is success.</summary>
public sealed record WebRpcResponse(string Name, int ReturnCode, string DebugMessage, object? Data);
