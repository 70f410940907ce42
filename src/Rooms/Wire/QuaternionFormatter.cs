using System.Numerics;
using MessagePack;
using MessagePack.Formatters;

namespace Rooms.Wire;

/// <summary>A Quaternion field of a message, carried as the same extension type as a loose Quaternion value.</summary>
internal sealed class QuaternionFormatter : IMessagePackFormatter<Quaternion>
{
    public static readonly QuaternionFormatter Instance = new();

    public void Serialize(ref MessagePackWriter writer, Quaternion value, MessagePackSerializerOptions options) =>
        RoomValueFormatter.Instance.Serialize(ref writer, value, options);

    public Quaternion Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) =>
        RoomValueFormatter.Instance.Deserialize(ref reader, options) is Quaternion value
            ? value
            : throw new MessagePackSerializationException("Expected a Quaternion.");
}
