/*
 * Converts loosely typed room values to MessagePack and back without losing their type. Serialize
 * picks a branch by runtime type and calls itself for nested arrays and tables; values that need a
 * type mark go through WriteExt, and primitive arrays are packed by WriteTypedArray. Deserialize
 * guards the nesting depth around ReadValue, which branches on the next wire type, calls
 * Deserialize for nested items and hands extensions to ReadExt and ReadTypedArray. The two halves
 * must change together: extension codes, body lengths and ArrayKind numbers are the contract
 * between them.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Collections;
using System.Numerics;
using MessagePack;
using MessagePack.Formatters;

namespace Rooms.Wire;

/// <summary>
/// Writes and reads the loosely typed values carried by properties, events, calls and states
/// (int, int64, float, double, bool, text, byte, byte array, Vector2, Vector3, Quaternion,
/// typed and untyped arrays, string-keyed tables and null), so that each comes back with the
/// exact type it was written with. Types plain MessagePack would blur travel as extension
/// types. Anything else is refused on writing, and anything unknown is refused on reading.
/// </summary>
public sealed class RoomValueFormatter : IMessagePackFormatter<object?>
{
    /// <summary>
    /// Holds no state, so one instance serves the resolver and the formatters that delegate to it,
    /// such as QuaternionFormatter.
    /// </summary>
    public static readonly RoomValueFormatter Instance = new();

    /// <summary>
    /// The first value in a typed array's body, so these numbers are part of the wire format. Zero
    /// is not used and ends in the reader's "Unknown array kind" error.
    /// </summary>
    private enum ArrayKind : byte
    {
        Int = 1,
        Long = 2,
        Float = 3,
        Double = 4,
        Bool = 5,
        String = 6,
    }

    public void Serialize(ref MessagePackWriter writer, object? value, MessagePackSerializerOptions options)
    {
        switch (value)
        {
            case null:
                writer.WriteNil();
                return;
            case int i:
                writer.Write(i);
                return;
            // A plain integer would be read back as an int, so a long travels as eight big-endian
            // bytes under its own extension code, even when its value is small.
            case long l:
                Span<byte> l8 = stackalloc byte[8];
                BinaryPrimitives.WriteInt64BigEndian(l8, l);
                WriteExt(ref writer, WireExt.Int64, l8);
                return;
            case float f:
                writer.Write(f);
                return;
            case double d:
                writer.Write(d);
                return;
            case bool b:
                writer.Write(b);
                return;
            case string s:
                writer.Write(s);
                return;
            // Marked as an extension for the same reason as a long: a bare 5 would come back as an
            // int.
            case byte u8:
                WriteExt(ref writer, WireExt.Byte, [u8]);
                return;
            case byte[] bytes:
                writer.Write(bytes);
                return;
            case Vector2 v2:
                Span<byte> b8 = stackalloc byte[8];
                BinaryPrimitives.WriteSingleBigEndian(b8, v2.X);
                BinaryPrimitives.WriteSingleBigEndian(b8[4..], v2.Y);
                WriteExt(ref writer, WireExt.Vector2, b8);
                return;
            case Vector3 v3:
                Span<byte> b12 = stackalloc byte[12];
                BinaryPrimitives.WriteSingleBigEndian(b12, v3.X);
                BinaryPrimitives.WriteSingleBigEndian(b12[4..], v3.Y);
                BinaryPrimitives.WriteSingleBigEndian(b12[8..], v3.Z);
                WriteExt(ref writer, WireExt.Vector3, b12);
                return;
            case Quaternion q:
                Span<byte> b16 = stackalloc byte[16];
                BinaryPrimitives.WriteSingleBigEndian(b16, q.X);
                BinaryPrimitives.WriteSingleBigEndian(b16[4..], q.Y);
                BinaryPrimitives.WriteSingleBigEndian(b16[8..], q.Z);
                BinaryPrimitives.WriteSingleBigEndian(b16[12..], q.W);
                WriteExt(ref writer, WireExt.Quaternion, b16);
                return;
            // Must stay ahead of the object array case: a string[] also matches object[] through
            // array covariance and would lose its element type there.
            case int[] or long[] or float[] or double[] or bool[] or string[]:
                WriteTypedArray(ref writer, (Array)value, options);
                return;
            // The exact type check keeps out other reference arrays that covariance lets through,
            // such as a Uri[]; they fall to the default branch and are refused.
            case object?[] array when array.GetType() == typeof(object[]):
                writer.WriteArrayHeader(array.Length);
                foreach (var item in array)
                {
                    Serialize(ref writer, item, options);
                }

                return;
            // Covers Dictionary with any value type, since entries arrive boxed. The reader always
            // rebuilds a table as Dictionary<string, object?>, whatever class was written.
            case IDictionary dictionary:
                writer.WriteMapHeader(dictionary.Count);
                foreach (DictionaryEntry entry in dictionary)
                {
                    if (entry.Key is not string key)
                    {
                        throw new MessagePackSerializationException("Table keys must be text.");
                    }

                    writer.Write(key);
                    Serialize(ref writer, entry.Value, options);
                }

                return;
            // Reached only by read-only tables that do not also implement IDictionary.
            case IReadOnlyDictionary<string, object?> readOnly:
                writer.WriteMapHeader(readOnly.Count);
                foreach (var pair in readOnly)
                {
                    writer.Write(pair.Key);
                    Serialize(ref writer, pair.Value, options);
                }

                return;
            default:
                throw new MessagePackSerializationException(
                    $"Values of type {value.GetType().Name} cannot be sent to the room service.");
        }
    }

    /// <summary>
    /// Reads one value and is also the entry for each nested item, so every level of arrays and
    /// tables counts towards the depth limit in the options.
    /// </summary>
    public object? Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        // Stays outside the try: when the limit is hit it throws without having raised the depth,
        // and the finally block must undo only a step that was taken.
        options.Security.DepthStep(ref reader);
        try
        {
            return ReadValue(ref reader, options);
        }
        finally
        {
            reader.Depth--;
        }
    }

    private object? ReadValue(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        switch (reader.NextMessagePackType)
        {
            case MessagePackType.Nil:
                reader.ReadNil();
                return null;
            case MessagePackType.Integer:
                // Only int is written as a bare integer, so a number outside the int range makes
                // this throw instead of being silently cut.
                return reader.ReadInt32();
            case MessagePackType.Float:
                // The casts to object matter: without them the conditional would widen the float
                // to double, and a float would come back boxed as a double.
                return reader.NextCode == MessagePackCode.Float32 ? (object)reader.ReadSingle() : (object)reader.ReadDouble();
            case MessagePackType.Boolean:
                return reader.ReadBoolean();
            case MessagePackType.String:
                return reader.ReadString();
            case MessagePackType.Binary:
                return reader.ReadBytes() is { } seq ? seq.ToArray() : [];
            case MessagePackType.Array:
                {
                    var count = reader.ReadArrayHeader();
                    // Each element takes at least one byte, so a header claiming 1000 items with
                    // 10 bytes left is refused before the array is allocated.
                    CheckCount(ref reader, count);
                    var array = new object?[count];
                    for (var i = 0; i < count; i++)
                    {
                        array[i] = Deserialize(ref reader, options);
                    }

                    return array;
                }

            case MessagePackType.Map:
                {
                    var count = reader.ReadMapHeader();
                    // Each pair needs at least one byte for its key and one for its value, so 3
                    // pairs need 6 bytes left.
                    CheckCount(ref reader, count * 2);
                    var map = new Dictionary<string, object?>(count, StringComparer.Ordinal);
                    for (var i = 0; i < count; i++)
                    {
                        // Also rejects a nil key, which is why the key read below cannot be null.
                        if (reader.NextMessagePackType != MessagePackType.String)
                        {
                            throw new MessagePackSerializationException("Table keys must be text.");
                        }

                        var key = reader.ReadString()!;
                        // A repeated key does not fail; the later value replaces the earlier one.
                        // Keys differing only in case stay separate.
                        map[key] = Deserialize(ref reader, options);
                    }

                    return map;
                }

            case MessagePackType.Extension:
                return ReadExt(ref reader, options);
            default:
                throw new MessagePackSerializationException("Unknown value on the wire.");
        }
    }

    /// <summary>
    /// Reads the extension header, takes the whole body off the reader, then decodes it by type
    /// code. Scalars and vectors must have their exact length; only a typed array may be longer
    /// than 16 bytes.
    /// </summary>
    private object ReadExt(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        var header = reader.ReadExtensionFormatHeader();
        if (header.Length > reader.Sequence.Length - reader.Consumed)
        {
            throw new MessagePackSerializationException("Truncated value.");
        }

        var body = reader.ReadRaw(header.Length);
        // The fixed-size values need at most 16 bytes (a Quaternion's four floats), so a small
        // stack buffer is enough. For longer bodies the span stays empty and is not used.
        Span<byte> bytes = header.Length <= 16 ? stackalloc byte[(int)header.Length] : default;
        if (header.TypeCode == WireExt.TypedArray)
        {
            // Reads within the body alone, so the counts inside are checked against the body's
            // length and not the rest of the message. The current depth is carried over.
            var inner = new MessagePackReader(body) { Depth = reader.Depth };
            return ReadTypedArray(ref inner, options);
        }

        if (header.Length > 16)
        {
            throw new MessagePackSerializationException("Malformed value.");
        }

        body.CopyTo(bytes);
        // The arms share no common type, so each result is boxed as it is: a long stays a long and
        // a byte stays a byte. A known code with the wrong length falls to the last arm.
        return header.TypeCode switch
        {
            WireExt.Int64 when header.Length == 8 => BinaryPrimitives.ReadInt64BigEndian(bytes),
            WireExt.Byte when header.Length == 1 => bytes[0],
            WireExt.Vector2 when header.Length == 8 => new Vector2(
                BinaryPrimitives.ReadSingleBigEndian(bytes), BinaryPrimitives.ReadSingleBigEndian(bytes[4..])),
            WireExt.Vector3 when header.Length == 12 => new Vector3(
                BinaryPrimitives.ReadSingleBigEndian(bytes),
                BinaryPrimitives.ReadSingleBigEndian(bytes[4..]),
                BinaryPrimitives.ReadSingleBigEndian(bytes[8..])),
            WireExt.Quaternion when header.Length == 16 => new Quaternion(
                BinaryPrimitives.ReadSingleBigEndian(bytes),
                BinaryPrimitives.ReadSingleBigEndian(bytes[4..]),
                BinaryPrimitives.ReadSingleBigEndian(bytes[8..]),
                BinaryPrimitives.ReadSingleBigEndian(bytes[12..])),
            _ => throw new MessagePackSerializationException("Malformed value."),
        };
    }

    private static void WriteExt(ref MessagePackWriter writer, sbyte code, scoped ReadOnlySpan<byte> body)
    {
        writer.WriteExtensionFormatHeader(new ExtensionHeader(code, body.Length));
        // The span may be larger than asked for; advancing by the body's length keeps the output
        // equal to the length given in the header.
        var span = writer.GetSpan(body.Length);
        body.CopyTo(span);
        writer.Advance(body.Length);
    }

    /// <summary>
    /// Writes the body to a side buffer first, because the extension header needs its length up
    /// front. For example, int[] { 7, 300 } gives one byte for the kind, one for the array header,
    /// one for 7 and three for 300: a body of 6 bytes.
    /// </summary>
    private void WriteTypedArray(ref MessagePackWriter writer, Array array, MessagePackSerializerOptions options)
    {
        // Only a starting size, 5 bytes being the most an int or float takes; the buffer grows for
        // longer items. The 16 keeps the capacity above zero for an empty array.
        var buffer = new ArrayBufferWriter<byte>(16 + (array.Length * 5));
        var inner = writer.Clone(buffer);
        var kind = array switch
        {
            int[] => ArrayKind.Int,
            long[] => ArrayKind.Long,
            float[] => ArrayKind.Float,
            double[] => ArrayKind.Double,
            bool[] => ArrayKind.Bool,
            _ => ArrayKind.String,
        };
        inner.Write((byte)kind);
        inner.WriteArrayHeader(array.Length);
        foreach (var item in array)
        {
            switch (item)
            {
                // The kind already says long, so items go as compact integers. Serialize would
                // wrap each one in its own extension, which the ReadInt64 loop cannot read.
                case long l:
                    inner.Write(l);
                    break;
                default:
                    Serialize(ref inner, item, options);
                    break;
            }
        }

        // Without the flush, the last bytes would still be pending in the inner writer and missing
        // from WrittenSpan.
        inner.Flush();
        WriteExt(ref writer, WireExt.TypedArray, buffer.WrittenSpan);
    }

    /// <summary>
    /// Mirrors WriteTypedArray: kind, array header, then bare items read with the method matching
    /// the kind. An item of another wire type makes that read throw.
    /// </summary>
    private static object ReadTypedArray(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        var kind = (ArrayKind)reader.ReadByte();
        var count = reader.ReadArrayHeader();
        CheckCount(ref reader, count);
        switch (kind)
        {
            case ArrayKind.Int:
                {
                    var a = new int[count];
                    for (var i = 0; i < count; i++)
                    {
                        a[i] = reader.ReadInt32();
                    }

                    return a;
                }

            case ArrayKind.Long:
                {
                    var a = new long[count];
                    for (var i = 0; i < count; i++)
                    {
                        a[i] = reader.ReadInt64();
                    }

                    return a;
                }

            case ArrayKind.Float:
                {
                    var a = new float[count];
                    for (var i = 0; i < count; i++)
                    {
                        a[i] = reader.ReadSingle();
                    }

                    return a;
                }

            case ArrayKind.Double:
                {
                    var a = new double[count];
                    for (var i = 0; i < count; i++)
                    {
                        a[i] = reader.ReadDouble();
                    }

                    return a;
                }

            case ArrayKind.Bool:
                {
                    var a = new bool[count];
                    for (var i = 0; i < count; i++)
                    {
                        a[i] = reader.ReadBoolean();
                    }

                    return a;
                }

            case ArrayKind.String:
                {
                    // Null items survive the round trip, written as nil and read back as null.
                    var a = new string?[count];
                    for (var i = 0; i < count; i++)
                    {
                        a[i] = reader.ReadString();
                    }

                    return a;
                }

            // The cast from byte accepts any number, so values outside the enum end here.
            default:
                throw new MessagePackSerializationException("Unknown array kind.");
        }
    }

    // A count larger than the bytes left can only be an attack on memory: refuse it before allocating.
    private static void CheckCount(ref MessagePackReader reader, long count)
    {
        // An equal count passes, since one-byte items can fill the rest exactly: with 4 bytes
        // left, 4 is accepted and 5 is refused.
        if (count > reader.Sequence.Length - reader.Consumed)
        {
            throw new MessagePackSerializationException("Collection larger than the message.");
        }
    }
}
