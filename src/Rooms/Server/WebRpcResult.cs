namespace Rooms.Server;

/// <summary>The game server's answer to a web call. <see cref="ReturnCode"/> 0 is success.</summary>
public sealed record WebRpcResult(int ReturnCode, string DebugMessage, object? Data);
