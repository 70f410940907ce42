using MessagePack;

namespace Rooms.Wire;

/// <summary>The <see cref="Hello"/> sealed to the server's key: the client's ephemeral public key and the ciphertext.</summary>
[MessagePackObject]
public sealed class SealedHello : ClientMessage
{
    [Key(0)]
    public byte[]? EphemeralPublicKey { get; set; }

    [Key(1)]
    public byte[]? Ciphertext { get; set; }
}
