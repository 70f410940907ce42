using System.Numerics;
using MessagePack;
using MessagePack.Formatters;

namespace Rooms.Wire;

/// <summary>A Vector2 field of a message, carried as the same extension type as a loose Vector2 value.</summary>
internal sealed class Vector2Formatter : IMessagePackFormatter<Vector2>
{
    public static readonly Vector2Formatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, Vector2 value, MessagePackSerializerOptions options) =>
        RoomValueFormatter.Instance.Serialize(ref writer, value, options);

    public Vector2 Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        RoomValueFormatter.Instance.Deserialize(ref reader, options) is Vector2 value
            ? value
            : throw new MessagePackSerializationException("Expected a Vector2.");
}
