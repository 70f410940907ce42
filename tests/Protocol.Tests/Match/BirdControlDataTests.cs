/*
 * Pins the layout in which a bird's state, its pilot's part and an autopilot's aim share one flat
 * list of values. Each WriteTo adds its part behind the last, so the order of calls is state,
 * control, aim. Each TryRead looks at its own place and lets later values be, so a reader that
 * knows only the first part still works on a longer list.
 */
using System.Numerics;
using Gameplay;

namespace Protocol.Tests.Match;

public class BirdControlDataTests
{
    [Fact]
    public void The_pilots_part_follows_the_state_and_a_state_reader_reads_past_it()
    {
        var values = new List<object?>();
        new BirdStateData(new Vector2(1, 2), 45f, new Vector2(3, -1)).WriteTo(values);
        new BirdControlData(-1f, 0.5f, 4.25f).WriteTo(values);

        Assert.True(BirdStateData.TryRead(values, out var state));
        Assert.Equal(new BirdStateData(new Vector2(1, 2), 45f, new Vector2(3, -1)), state);
        Assert.True(BirdControlData.TryRead(values, out var control));
        Assert.Equal(new BirdControlData(-1f, 0.5f, 4.25f), control);

        // Widened numbers from the wire are taken.
        values[BirdControlData.Offset] = 1.0;
        // The value is now a boxed double, which C# will not unbox as a float, so the reader has
        // to convert it by its type.
        Assert.True(BirdControlData.TryRead(values, out control));
        Assert.Equal(1f, control.Turn);
    }

    /// <summary>
    /// Each row is one whole array, passed as a single argument. In turn the pilot's part is
    /// absent, one value short, text, a turn of 1.5, a second value of -3, NaN, a negative third
    /// value and an infinite one.
    /// </summary>
    public static TheoryData<object?[]> WithoutPilot => new()
    {
        { [new Vector2(0, 0), 0f, new Vector2(5, 0)] },
        { [new Vector2(0, 0), 0f, new Vector2(5, 0), 1f, 1f] },
        { [new Vector2(0, 0), 0f, new Vector2(5, 0), "left", 1f, 5f] },
        { [new Vector2(0, 0), 0f, new Vector2(5, 0), 1.5f, 1f, 5f] },
        { [new Vector2(0, 0), 0f, new Vector2(5, 0), 0f, -3f, 5f] },
        { [new Vector2(0, 0), 0f, new Vector2(5, 0), float.NaN, 1f, 5f] },
        { [new Vector2(0, 0), 0f, new Vector2(5, 0), 0f, 1f, -1f] },
        { [new Vector2(0, 0), 0f, new Vector2(5, 0), 0f, 1f, float.PositiveInfinity] },
    };

    [Theory]
    [MemberData(nameof(WithoutPilot))]
    public void A_state_without_a_sound_pilots_part_is_still_a_state(object?[] values)
    {
        Assert.True(BirdStateData.TryRead(values, out _));
        Assert.False(BirdControlData.TryRead(values, out _));
    }

    [Fact]
    public void An_autopilots_aim_follows_the_pilots_part_and_the_readers_before_it_read_past_it()
    {
        var values = new List<object?>();
        new BirdStateData(new Vector2(1, 2), 45f, new Vector2(3, -1)).WriteTo(values);
        new BirdControlData(-1f, 1f, 5f).WriteTo(values);
        new BirdAimData(new Vector2(-4, 6), new Vector2(0.5f, -5), -120f).WriteTo(values);

        Assert.True(BirdStateData.TryRead(values, out _));
        Assert.True(BirdControlData.TryRead(values, out var control));
        Assert.Equal(new BirdControlData(-1f, 1f, 5f), control);
        Assert.True(BirdAimData.TryRead(values, out var aim));
        Assert.Equal(new BirdAimData(new Vector2(-4, 6), new Vector2(0.5f, -5), -120f), aim);

        // The list ends right after the aim's own values, which means no next bird.
        Assert.Null(aim.Next);

        // The next nearest bird follows the aim's own values.
        var withNext = values.Take(BirdAimData.Offset).ToList();
        new BirdAimData(new Vector2(-4, 6), new Vector2(0.5f, -5), -120f) { Next = (new Vector2(7, 1), new Vector2(-5, 0), 90f) }
            .WriteTo(withNext);
        Assert.Equal(BirdAimData.Offset + BirdAimData.Length + BirdAimData.NextLength, withNext.Count);
        Assert.True(BirdAimData.TryRead(withNext, out aim));
        Assert.Equal((new Vector2(7, 1), new Vector2(-5, 0), 90f), aim.Next);
        // Spoils the last value, the 90 of Next. The optional tail is dropped whole while the aim
        // before it still reads.
        withNext[^1] = float.NaN;
        Assert.True(BirdAimData.TryRead(withNext, out aim));
        Assert.Null(aim.Next);

        // A state with no aim, or one not of vectors or not finite, carries none.
        Assert.False(BirdAimData.TryRead(values.Take(BirdAimData.Offset).ToList(), out _));
        values[BirdAimData.Offset] = "north";
        Assert.False(BirdAimData.TryRead(values, out _));
        values[BirdAimData.Offset] = new Vector2(float.NaN, 0);
        Assert.False(BirdAimData.TryRead(values, out _));
        // Puts the vector back, so that the infinity in the aim's third value is the only reason
        // left to refuse.
        values[BirdAimData.Offset] = new Vector2(-4, 6);
        values[BirdAimData.Offset + 2] = float.PositiveInfinity;
        Assert.False(BirdAimData.TryRead(values, out _));
    }
}
