/*
 * Converts client messages to and from MessagePack through two mirrored switches: Serialize picks
 * a number from the runtime type, and Deserialize picks the type from that number. Both leave the
 * body to the concrete type's own formatter, looked up in the resolver of the options passed in.
 * The numbers in the two switches and in the union list on ClientMessage have to agree, so a new
 * message type needs an entry in each, and changing an existing number breaks peers that still use
 * the old one.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Rooms.Wire;

/// <summary>
/// A <see cref="ClientMessage"/> as [tag, body], with the tags of its <see cref="UnionAttribute"/> list, written out
/// by hand so that no formatter has to be built at run time.
/// </summary>
internal sealed class ClientMessageFormatter : IMessagePackFormatter<ClientMessage?>
{
    /// <summary>
    /// The formatter has no fields of its own to change, so one shared instance can serve
    /// concurrent calls.
    /// </summary>
    public static readonly ClientMessageFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, ClientMessage? value, MessagePackSerializerOptions options)
    {
        // Null becomes a bare nil with no array around it, which Deserialize checks for before it
        // expects a header.
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        // Each case below must write exactly two elements, the tag and then one body, to match
        // this header. A Ping, for example, starts with the bytes 0x92 (array of two) and 0x01
        // (its tag), followed by whatever the Ping formatter writes.
        writer.WriteArrayHeader(2);
        var resolver = options.Resolver;
        switch (value)
        {
            case Hello m: writer.Write(0); resolver.GetFormatterWithVerify<Hello>().Serialize(ref writer, m, options); break;
            case Ping m: writer.Write(1); resolver.GetFormatterWithVerify<Ping>().Serialize(ref writer, m, options); break;
            case JoinRandomOrCreate m: writer.Write(2); resolver.GetFormatterWithVerify<JoinRandomOrCreate>().Serialize(ref writer, m, options); break;
            case LeaveRoom m: writer.Write(3); resolver.GetFormatterWithVerify<LeaveRoom>().Serialize(ref writer, m, options); break;
            case SetRoomProperties m: writer.Write(4); resolver.GetFormatterWithVerify<SetRoomProperties>().Serialize(ref writer, m, options); break;
            case SetRoomState m: writer.Write(5); resolver.GetFormatterWithVerify<SetRoomState>().Serialize(ref writer, m, options); break;
            case SetPlayerProperties m: writer.Write(6); resolver.GetFormatterWithVerify<SetPlayerProperties>().Serialize(ref writer, m, options); break;
            case RaiseEvent m: writer.Write(7); resolver.GetFormatterWithVerify<RaiseEvent>().Serialize(ref writer, m, options); break;
            case Instantiate m: writer.Write(8); resolver.GetFormatterWithVerify<Instantiate>().Serialize(ref writer, m, options); break;
            case Destroy m: writer.Write(9); resolver.GetFormatterWithVerify<Destroy>().Serialize(ref writer, m, options); break;
            case DestroyAll m: writer.Write(10); resolver.GetFormatterWithVerify<DestroyAll>().Serialize(ref writer, m, options); break;
            case Rpc m: writer.Write(11); resolver.GetFormatterWithVerify<Rpc>().Serialize(ref writer, m, options); break;
            case StateWrite m: writer.Write(12); resolver.GetFormatterWithVerify<StateWrite>().Serialize(ref writer, m, options); break;
            case LoadLevel m: writer.Write(13); resolver.GetFormatterWithVerify<LoadLevel>().Serialize(ref writer, m, options); break;
            case CloseConnection m: writer.Write(14); resolver.GetFormatterWithVerify<CloseConnection>().Serialize(ref writer, m, options); break;
            case WebRpc m: writer.Write(15); resolver.GetFormatterWithVerify<WebRpc>().Serialize(ref writer, m, options); break;
            case Rejoin m: writer.Write(16); resolver.GetFormatterWithVerify<Rejoin>().Serialize(ref writer, m, options); break;
            case SealedHello m: writer.Write(17); resolver.GetFormatterWithVerify<SealedHello>().Serialize(ref writer, m, options); break;
            // A subclass without a case has no tag a reader could recognise, so it is refused by
            // name instead of being sent.
            default: throw new MessagePackSerializationException($"{value.GetType().Name} is not a client message of the wire.");
        }
    }

    public ClientMessage? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        // The length is checked before anything is dispatched, so an array of one or three
        // elements fails here rather than leaving the reader out of step with the data after it.
        if (reader.ReadArrayHeader() != 2)
        {
            throw new MessagePackSerializationException("A client message is [tag, body].");
        }

        // Counts this level of nesting against the limit in the security options and throws once
        // it is exceeded, which bounds how deep incoming data can drive the recursion. The
        // decrement after the switch is its counterpart.
        options.Security.DepthStep(ref reader);
        var resolver = options.Resolver;
        // The tag is read before an arm is chosen, so the reader already stands at the body when
        // the concrete formatter starts. Tag 11, for instance, hands the rest to the Rpc
        // formatter, while 18 or -1 matches no constant and goes to Unknown with its body unread.
        ClientMessage? message = reader.ReadInt32() switch
        {
            0 => resolver.GetFormatterWithVerify<Hello>().Deserialize(ref reader, options),
            1 => resolver.GetFormatterWithVerify<Ping>().Deserialize(ref reader, options),
            2 => resolver.GetFormatterWithVerify<JoinRandomOrCreate>().Deserialize(ref reader, options),
            3 => resolver.GetFormatterWithVerify<LeaveRoom>().Deserialize(ref reader, options),
            4 => resolver.GetFormatterWithVerify<SetRoomProperties>().Deserialize(ref reader, options),
            5 => resolver.GetFormatterWithVerify<SetRoomState>().Deserialize(ref reader, options),
            6 => resolver.GetFormatterWithVerify<SetPlayerProperties>().Deserialize(ref reader, options),
            7 => resolver.GetFormatterWithVerify<RaiseEvent>().Deserialize(ref reader, options),
            8 => resolver.GetFormatterWithVerify<Instantiate>().Deserialize(ref reader, options),
            9 => resolver.GetFormatterWithVerify<Destroy>().Deserialize(ref reader, options),
            10 => resolver.GetFormatterWithVerify<DestroyAll>().Deserialize(ref reader, options),
            11 => resolver.GetFormatterWithVerify<Rpc>().Deserialize(ref reader, options),
            12 => resolver.GetFormatterWithVerify<StateWrite>().Deserialize(ref reader, options),
            13 => resolver.GetFormatterWithVerify<LoadLevel>().Deserialize(ref reader, options),
            14 => resolver.GetFormatterWithVerify<CloseConnection>().Deserialize(ref reader, options),
            15 => resolver.GetFormatterWithVerify<WebRpc>().Deserialize(ref reader, options),
            16 => resolver.GetFormatterWithVerify<Rejoin>().Deserialize(ref reader, options),
            17 => resolver.GetFormatterWithVerify<SealedHello>().Deserialize(ref reader, options),
            var tag => Unknown(tag),
        };
        // Restores the depth for the caller, so messages read one after another with the same
        // reader do not add up towards the limit.
        reader.Depth--;
        return message;
    }

    // An unknown tag is refused as such, so that the peer learns what it sent (a newer message set, or garbage).
    private static ClientMessage? Unknown(int tag) =>
        throw new MessagePackSerializationException($"unknown client message tag {tag}");
}
