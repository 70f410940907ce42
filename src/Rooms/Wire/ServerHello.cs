using MessagePack;

namespace Rooms.Wire;

/// <summary>
/// The server's first word on every connection: its public key and a fresh nonce to seal the Hello to, or no key
/// (an in-process service), in which case the client sends its Hello plain.
/// </summary>
[MessagePackObject]
public sealed class ServerHello : ServerMessage
{
    [Key(0)]
    public byte[]? PublicKey { get; set; }

    [Key(1)]
    public byte[]? Nonce { get; set; }
}
