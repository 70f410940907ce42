namespace Rooms.Client;

/// <summary>A remote call to run on this client's copy of <see cref="Target"/>.</summary>
public sealed record RpcCall(NetworkObject Target, string Method, object?[] Args, int SenderActorNumber, double SentServerTime);
