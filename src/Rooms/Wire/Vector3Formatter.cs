using System.Numerics;
using MessagePack;
using MessagePack.Formatters;

namespace Rooms.Wire;

/// <summary>A Vector3 field of a message, carried as the same extension type as a loose Vector3 value.</summary>
internal sealed class Vector3Formatter : IMessagePackFormatter<Vector3>
{
    public static readonly Vector3Formatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, Vector3 value, MessagePackSerializerOptions options) =>
        RoomValueFormatter.Instance.Serialize(ref writer, value, options);

    public Vector3 Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        RoomValueFormatter.Instance.Deserialize(ref reader, options) is Vector3 value
            ? value
            : throw new MessagePackSerializationException("Expected a Vector3.");
}
