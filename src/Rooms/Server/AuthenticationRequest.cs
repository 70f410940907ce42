namespace Rooms.Server;

/// <summary>The values a client authenticates with: its user id and named parameters ("Signature", "Address").</summary>
public sealed record AuthenticationRequest(
    string UserId,
    IReadOnlyDictionary<string, string> Parameters,
    string AppId,
    string AppVersion,
    string Remote);
