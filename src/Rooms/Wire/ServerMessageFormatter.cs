/*
 * Writes and reads server messages as a two-element MessagePack array, the tag first and then the
 * body. Serialize picks the tag from the runtime type, and Deserialize picks the type from the
 * tag. Both leave the body to the concrete type's own formatter, which they take from the resolver
 * in the options. The numbers stand in three places that must agree: the Union list on
 * ServerMessage, the switch in Serialize and the switch in Deserialize. The formatter holds no
 * state, so the one shared Instance serves all callers.
 */
using MessagePack;
using MessagePack.Formatters;

namespace Rooms.Wire;

/// <summary>
/// A <see cref="ServerMessage"/> as [tag, body], with the tags of its <see cref="UnionAttribute"/> list, written out
/// by hand so that no formatter has to be built at run time.
/// </summary>
internal sealed class ServerMessageFormatter : IMessagePackFormatter<ServerMessage?>
{
    public static readonly ServerMessageFormatter Instance = new();

    /// <summary>
    /// A null message becomes a bare nil with no array around it, which Deserialize turns back into
    /// null. Otherwise the header, the tag and the body are written in that order, since the reader
    /// consumes them in the same sequence.
    /// </summary>
    public void Serialize(ref MessagePackWriter writer, ServerMessage? value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }

        // The header promises exactly two elements, so each case below has to write one tag and
        // one body; anything more or less would shift whatever the reader takes next. A Pong, for
        // example, starts with the bytes 0x92 (array of two) and 0x01 (its tag), followed by its
        // body.
        writer.WriteArrayHeader(2);
        var resolver = options.Resolver;
        switch (value)
        {
            // Each case asks for the formatter of the concrete type rather than of ServerMessage,
            // because a lookup by the base type would ask for a tagged message again instead of
            // the plain body. A new message type needs a case here, an arm in Deserialize with the
            // same number and a Union entry; renumbering an existing one breaks peers that use the
            // old numbers.
            case Welcome m: writer.Write(0); resolver.GetFormatterWithVerify<Welcome>().Serialize(ref writer, m, options); break;
            case Pong m: writer.Write(1); resolver.GetFormatterWithVerify<Pong>().Serialize(ref writer, m, options); break;
            case ErrorReply m: writer.Write(2); resolver.GetFormatterWithVerify<ErrorReply>().Serialize(ref writer, m, options); break;
            case JoinFailed m: writer.Write(3); resolver.GetFormatterWithVerify<JoinFailed>().Serialize(ref writer, m, options); break;
            case Joined m: writer.Write(4); resolver.GetFormatterWithVerify<Joined>().Serialize(ref writer, m, options); break;
            case LeftRoom m: writer.Write(5); resolver.GetFormatterWithVerify<LeftRoom>().Serialize(ref writer, m, options); break;
            case PlayerJoined m: writer.Write(6); resolver.GetFormatterWithVerify<PlayerJoined>().Serialize(ref writer, m, options); break;
            case PlayerLeft m: writer.Write(7); resolver.GetFormatterWithVerify<PlayerLeft>().Serialize(ref writer, m, options); break;
            case MasterChanged m: writer.Write(8); resolver.GetFormatterWithVerify<MasterChanged>().Serialize(ref writer, m, options); break;
            case RoomPropertiesChanged m: writer.Write(9); resolver.GetFormatterWithVerify<RoomPropertiesChanged>().Serialize(ref writer, m, options); break;
            case RoomStateChanged m: writer.Write(10); resolver.GetFormatterWithVerify<RoomStateChanged>().Serialize(ref writer, m, options); break;
            case PlayerPropertiesChanged m: writer.Write(11); resolver.GetFormatterWithVerify<PlayerPropertiesChanged>().Serialize(ref writer, m, options); break;
            case EventRaised m: writer.Write(12); resolver.GetFormatterWithVerify<EventRaised>().Serialize(ref writer, m, options); break;
            case Instantiated m: writer.Write(13); resolver.GetFormatterWithVerify<Instantiated>().Serialize(ref writer, m, options); break;
            case Destroyed m: writer.Write(14); resolver.GetFormatterWithVerify<Destroyed>().Serialize(ref writer, m, options); break;
            case RpcCalled m: writer.Write(15); resolver.GetFormatterWithVerify<RpcCalled>().Serialize(ref writer, m, options); break;
            case StateRelay m: writer.Write(16); resolver.GetFormatterWithVerify<StateRelay>().Serialize(ref writer, m, options); break;
            case LevelLoaded m: writer.Write(17); resolver.GetFormatterWithVerify<LevelLoaded>().Serialize(ref writer, m, options); break;
            case WebRpcAnswer m: writer.Write(18); resolver.GetFormatterWithVerify<WebRpcAnswer>().Serialize(ref writer, m, options); break;
            case ServerHello m: writer.Write(19); resolver.GetFormatterWithVerify<ServerHello>().Serialize(ref writer, m, options); break;
            case Redirect m: writer.Write(20); resolver.GetFormatterWithVerify<Redirect>().Serialize(ref writer, m, options); break;
            // Reached by a subclass of ServerMessage that has no case above. The array header is
            // already in the writer by then, so the output is incomplete and has to be dropped,
            // which the exception brings about.
            default: throw new MessagePackSerializationException($"{value.GetType().Name} is not a server message of the wire.");
        }
    }

    /// <summary>
    /// Mirrors Serialize: nil gives null, and anything else must be an array of two whose first
    /// element selects the formatter for the second. Whether a null message is acceptable is left
    /// to the caller; WireCodec.DecodeServer refuses it.
    /// </summary>
    public ServerMessage? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
        {
            return null;
        }

        // The length is checked before the tag is read, so an array with a missing body or with
        // extra elements is refused here instead of leaving the reader at the wrong position.
        if (reader.ReadArrayHeader() != 2)
        {
            throw new MessagePackSerializationException("A server message is [tag, body].");
        }

        // Counts this envelope as one nesting level and throws once the depth limit of the options
        // is reached, which keeps deeply nested input from exhausting the stack. The decrement
        // after the switch pairs with it.
        options.Security.DepthStep(ref reader);
        var resolver = options.Resolver;
        // The reader moves past the tag here, so the chosen formatter starts exactly at the body.
        // Tag 15, for instance, reads an RpcCalled.
        ServerMessage? message = reader.ReadInt32() switch
        {
            0 => resolver.GetFormatterWithVerify<Welcome>().Deserialize(ref reader, options),
            1 => resolver.GetFormatterWithVerify<Pong>().Deserialize(ref reader, options),
            2 => resolver.GetFormatterWithVerify<ErrorReply>().Deserialize(ref reader, options),
            3 => resolver.GetFormatterWithVerify<JoinFailed>().Deserialize(ref reader, options),
            4 => resolver.GetFormatterWithVerify<Joined>().Deserialize(ref reader, options),
            5 => resolver.GetFormatterWithVerify<LeftRoom>().Deserialize(ref reader, options),
            6 => resolver.GetFormatterWithVerify<PlayerJoined>().Deserialize(ref reader, options),
            7 => resolver.GetFormatterWithVerify<PlayerLeft>().Deserialize(ref reader, options),
            8 => resolver.GetFormatterWithVerify<MasterChanged>().Deserialize(ref reader, options),
            9 => resolver.GetFormatterWithVerify<RoomPropertiesChanged>().Deserialize(ref reader, options),
            10 => resolver.GetFormatterWithVerify<RoomStateChanged>().Deserialize(ref reader, options),
            11 => resolver.GetFormatterWithVerify<PlayerPropertiesChanged>().Deserialize(ref reader, options),
            12 => resolver.GetFormatterWithVerify<EventRaised>().Deserialize(ref reader, options),
            13 => resolver.GetFormatterWithVerify<Instantiated>().Deserialize(ref reader, options),
            14 => resolver.GetFormatterWithVerify<Destroyed>().Deserialize(ref reader, options),
            15 => resolver.GetFormatterWithVerify<RpcCalled>().Deserialize(ref reader, options),
            16 => resolver.GetFormatterWithVerify<StateRelay>().Deserialize(ref reader, options),
            17 => resolver.GetFormatterWithVerify<LevelLoaded>().Deserialize(ref reader, options),
            18 => resolver.GetFormatterWithVerify<WebRpcAnswer>().Deserialize(ref reader, options),
            19 => resolver.GetFormatterWithVerify<ServerHello>().Deserialize(ref reader, options),
            20 => resolver.GetFormatterWithVerify<Redirect>().Deserialize(ref reader, options),
            var tag => Unknown(tag),
        };
        // Gives back the level taken by DepthStep, so that values read later with the same reader
        // are not counted as nested inside this message.
        reader.Depth--;
        return message;
    }

    // An unknown tag is refused as such, so that the client says what the server sent.
    private static ServerMessage? Unknown(int tag) =>
        throw new MessagePackSerializationException($"unknown server message tag {tag}");
}
