using System.Numerics;
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;

namespace Rooms.Wire;

/// <summary>
/// Resolves the formatters of the room wire: loose values through <see cref="RoomValueFormatter"/>,
/// System.Numerics vectors as extension types, the two message unions by hand, every message through the
/// formatters generated at build time, anything else through the standard contracts. No formatter of a
/// message is built at run time, and the typeless resolver is never used, so a peer cannot make the reader
/// build arbitrary types.
/// </summary>
internal sealed class RoomResolver : IFormatterResolver
{
    public static readonly RoomResolver Instance = new();

    public IMessagePackFormatter<T>? GetFormatter<T>() => Cache<T>.Formatter;

    private static object? Find<T>()
    {
        if (typeof(T) == typeof(object))
        {
            return RoomValueFormatter.Instance;
        }

        if (typeof(T) == typeof(Vector2))
        {
            return Vector2Formatter.Instance;
        }

        if (typeof(T) == typeof(Vector3))
        {
            return Vector3Formatter.Instance;
        }

        if (typeof(T) == typeof(Quaternion))
        {
            return QuaternionFormatter.Instance;
        }

        if (typeof(T) == typeof(ClientMessage))
        {
            return ClientMessageFormatter.Instance;
        }

        if (typeof(T) == typeof(ServerMessage))
        {
            return ServerMessageFormatter.Instance;
        }

        return GeneratedMessagePackResolver.Instance.GetFormatter<T>() ?? StandardResolver.Instance.GetFormatter<T>();
    }

    private static class Cache<T>
    {
        public static readonly IMessagePackFormatter<T>? Formatter = (IMessagePackFormatter<T>?)Find<T>();
    }
}
