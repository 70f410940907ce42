/*
 * Encodes and decodes whole messages and loose values through one shared set of MessagePack
 * options. The public methods only choose the static type; the two private generic methods do the
 * work and enforce the size limit in both directions. Failures to encode surface as
 * ArgumentException, since the caller supplied the message, while bad input surfaces as
 * WireFormatException.
 */
using MessagePack;

namespace Rooms.Wire;

/// <summary>Turns room messages into bytes and back, refusing oversized or malformed input.</summary>
public static class WireCodec
{
    /// <summary>Version of the message set; a client speaking another one is refused at the handshake.</summary>
    public const int ProtocolVersion = 2;

    /// <summary>The largest message either side accepts.</summary>
    public const int MaxMessageSize = 64 * 1024;

    /// <summary>
    /// The untrusted-data mode hardens hashing of keys against crafted collisions, and nesting
    /// deeper than 32 levels is refused.
    /// </summary>
    public static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(RoomResolver.Instance)
        .WithSecurity(MessagePackSecurity.UntrustedData.WithMaximumObjectGraphDepth(32));

    /// <summary>
    /// The explicit type argument selects the private generic method; without it the call would
    /// bind to this same overload and recurse forever.
    /// </summary>
    public static byte[] Encode(ClientMessage message) => Encode<ClientMessage>(message);

    public static byte[] Encode(ServerMessage message) => Encode<ServerMessage>(message);

    public static ClientMessage DecodeClient(ReadOnlyMemory<byte> bytes) => Decode<ClientMessage>(bytes);

    public static ServerMessage DecodeServer(ReadOnlyMemory<byte> bytes) => Decode<ServerMessage>(bytes);

    /// <summary>Serialises one loose value (as carried in properties and payloads).</summary>
    public static byte[] EncodeValue(object? value) => Encode(value);

    /// <summary>
    /// Null is a legitimate loose value, so nil is let through here, unlike for messages.
    /// </summary>
    public static object? DecodeValue(ReadOnlyMemory<byte> bytes) => Decode<object?>(bytes, allowNull: true);

    private static byte[] Encode<T>(T message)
    {
        byte[] bytes;
        try
        {
            bytes = MessagePackSerializer.Serialize(message, Options);
        }
        catch (MessagePackSerializationException e)
        {
            // MessagePack wraps a formatter's exception in a general one, so the inner message,
            // when there is one, tells the real cause.
            throw new ArgumentException(e.InnerException?.Message ?? e.Message, nameof(message), e);
        }

        // Exactly 65,536 bytes still pass; 65,537 do not.
        if (bytes.Length > MaxMessageSize)
        {
            throw new ArgumentException(
                $"The message is {bytes.Length} bytes; the room service carries at most {MaxMessageSize}.",
                nameof(message));
        }

        return bytes;
    }

    private static T Decode<T>(ReadOnlyMemory<byte> bytes, bool allowNull = false)
    {
        // Checked before parsing, so an oversized message costs no deserialisation work.
        if (bytes.Length > MaxMessageSize)
        {
            throw new WireFormatException($"Message of {bytes.Length} bytes exceeds the limit of {MaxMessageSize}.");
        }

        if (bytes.IsEmpty)
        {
            throw new WireFormatException("Empty message.");
        }

        try
        {
            var result = MessagePackSerializer.Deserialize<T>(bytes, Options, out var read);
            // One buffer holds exactly one message, so leftover bytes are an error. Neither catch
            // below matches WireFormatException, so it leaves unchanged.
            if (read != bytes.Length)
            {
                throw new WireFormatException("Trailing bytes after the message.");
            }

            return result is not null || allowNull ? result! : throw new WireFormatException("Empty message.");
        }
        catch (MessagePackSerializationException e)
        {
            throw new WireFormatException("Malformed message: " + (e.InnerException?.Message ?? e.Message), e);
        }
        catch (Exception e) when (e is OverflowException or InvalidCastException or ArgumentException
                                      or IndexOutOfRangeException or InvalidOperationException or EndOfStreamException)
        {
            throw new WireFormatException("Malformed message: " + e.Message, e);
        }
    }
}
