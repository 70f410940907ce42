using System.Collections;
using System.Numerics;
using Rooms.Wire;

namespace Rooms.Tests;

public sealed class WireValueTests
{
    public static TheoryData<object?> Values => new()
    {
        null,
        0,
        -1,
        int.MinValue,
        int.MaxValue,
        0L,
        1_703_000_000_123L,
        long.MinValue,
        1.5f,
        90f,
        float.NaN,
        12.5,
        0.0,
        double.MaxValue,
        true,
        false,
        "",
        "ffa",
        "héllo ✓",
        (byte)7,
        Array.Empty<byte>(),
        new byte[] { 1, 2, 255 },
        new Vector2(1.25f, -3f),
        new Vector3(0, 16.5f, 0),
        new Quaternion(0, 0, 0.7071f, 0.7071f),
        new object?[] { new Vector2(1, 2), 90f, 3, null, "x" },
        new object?[] { new object?[] { 1, 2L }, Array.Empty<object?>() },
        new[] { 1, 2, 3, 4, 5, 6, 7 },
        new[] { 1L, -2L },
        new[] { 1f, 2.5f },
        new[] { 1.0, 2.5 },
        new[] { true, false },
        new[] { "STURDY_WOOD_SHIELD", "SLINGSHOT" },
        new Dictionary<string, object?> { ["RoomName"] = "r", ["Score"] = 3, ["Bots"] = new Dictionary<string, object?> { ["0xabc"] = 2 } },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_value_type_comes_back_with_its_exact_type(object? value)
    {
        var back = WireCodec.DecodeValue(WireCodec.EncodeValue(value));
        AssertSame(value, back);
    }

    [Fact]
    public void Unsupported_values_are_refused_on_writing()
    {
        Assert.Throws<ArgumentException>(() => WireCodec.Encode(new RaiseEvent { Content = DateTime.UtcNow }));
        Assert.Throws<ArgumentException>(() => WireCodec.Encode(new RaiseEvent { Content = new Hashtable { [1] = 2 } }));
    }

    [Fact]
    public void A_message_over_the_size_cap_is_refused_both_ways()
    {
        var big = new RaiseEvent { Content = new byte[WireCodec.MaxMessageSize] };
        Assert.Throws<ArgumentException>(() => WireCodec.Encode(big));
        Assert.Throws<WireFormatException>(() => WireCodec.DecodeClient(new byte[WireCodec.MaxMessageSize + 1]));
    }

    internal static void AssertSame(object? expected, object? actual)
    {
        if (expected is null)
        {
            Assert.Null(actual);
            return;
        }

        Assert.NotNull(actual);
        Assert.Equal(expected.GetType(), actual.GetType());
        switch (expected)
        {
            case IDictionary map:
                var other = (IDictionary)actual;
                Assert.Equal(map.Count, other.Count);
                foreach (DictionaryEntry entry in map)
                {
                    AssertSame(entry.Value, other[entry.Key]);
                }

                break;
            case Array array:
                var otherArray = (Array)actual;
                Assert.Equal(array.Length, otherArray.Length);
                for (var i = 0; i < array.Length; i++)
                {
                    AssertSame(array.GetValue(i), otherArray.GetValue(i));
                }

                break;
            default:
                Assert.Equal(expected, actual);
                break;
        }
    }
}
