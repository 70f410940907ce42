using System.Numerics;
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;

namespace Rooms.Wire;

/// <summary>
/// Resolves the formatters of the room wire: loose values through <see cref="RoomValueFormatter"/>,
/// System.Numerics vectors as extension types, everything else through the standard contracts.
/// The typeless resolver is never used, so a peer cannot make the reader build arbitrary types.
/// </summary>
internal sealed class RoomResolver : IFormatterResolver
{
    public static readonly RoomResolver Instance = new();

    public IMessagePackFormatter<T>? GetFormatter<T>()
    {
        if (typeof(T) == typeof(object))
        {
            return (IMessagePackFormatter<T>)(object)RoomValueFormatter.Instance;
        }

        if (typeof(T) == typeof(Vector2))
        {
            return (IMessagePackFormatter<T>)(object)Vector2Formatter.Instance;
        }

        if (typeof(T) == typeof(Vector3))
        {
            return (IMessagePackFormatter<T>)(object)Vector3Formatter.Instance;
        }

        if (typeof(T) == typeof(Quaternion))
        {
            return (IMessagePackFormatter<T>)(object)QuaternionFormatter.Instance;
        }

        return StandardResolver.Instance.GetFormatter<T>();
    }
}
