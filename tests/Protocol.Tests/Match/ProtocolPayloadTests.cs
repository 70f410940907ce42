/*
 * Pins the wire form of the match events: ToPayload turns a record into loose values and TryRead
 * rebuilds it, answering false for input it cannot accept. Round trips show that both directions
 * agree, while hand-made arrays stand for what a peer may send, such as wider number types, text
 * or missing entries. The last tests cover the report's keys, the match clock and the names of the
 * score properties.
 */
using System.Numerics;
using Gameplay;

namespace Protocol.Tests.Match;

public class ProtocolPayloadTests
{
    [Fact]
    public void Every_event_payload_reads_back_what_was_written()
    {
        // int.MinValue shows that the bullet id may use the whole int range, negatives included.
        var shoot = new ShootEventData(new Vector2(1.5f, -2f), 33f, int.MinValue, 2, 12.25, new RelayViewId(1001));
        Assert.True(ShootEventData.TryRead(shoot.ToPayload(), out var shootBack));
        Assert.Equal(shoot, shootBack);

        var sniper = new SniperShootEventData(new Vector2(3, 4), -90f, 77, 5.5, new RelayViewId(2001));
        Assert.True(SniperShootEventData.TryRead(sniper.ToPayload(), out var sniperBack));
        Assert.Equal(sniper, sniperBack);

        // The first hit has no moment of contact and the second has one, so both forms must
        // survive the trip.
        foreach (var hit in new[] { new HitEventData(HitEventData.GroundBulletId, 10, new RelayViewId(3)), new HitEventData(7, 1, new RelayViewId(3), 41.25) })
        {
            Assert.True(HitEventData.TryRead(hit.ToPayload(), out var hitBack));
            Assert.Equal(hit, hitBack);
        }

        foreach (var lives in new[] { new SetLivesEventData(2, new RelayViewId(5), new RelayViewId(6)), new SetLivesEventData(0, null, new RelayViewId(6)) })
        {
            Assert.True(SetLivesEventData.TryRead(lives.ToPayload(), out var livesBack));
            Assert.Equal(lives, livesBack);
        }

        Assert.True(PackCollectedEventData.TryRead(new PackCollectedEventData(42).ToPayload(), out var pack));
        Assert.Equal(42, pack.PackViewId);

        Assert.True(AvatarCreationData.TryRead(new AvatarCreationData(true, "{}").ToPayload(), out var creation));
        Assert.Equal(new AvatarCreationData(true, "{}"), creation);
    }

    [Fact]
    public void PlayerDead_travels_as_decimal_text_and_a_null_killer_stays_absent()
    {
        var payload = new PlayerDeadEventData(null, new RelayViewId(1002)).ToPayload();
        // The null keeps its slot. Were it left out, the dead bird's id would move to index 0 and
        // be read as the killer.
        Assert.Equal(new object?[] { null, "1002" }, payload);
        Assert.True(PlayerDeadEventData.TryRead(payload, out var data));
        Assert.Null(data.Killer);

        Assert.True(PlayerDeadEventData.TryRead(new object?[] { "-7", "8" }, out var withKiller));
        Assert.Equal(new RelayViewId(-7), withKiller.Killer);
    }

    [Fact]
    public void Widened_numbers_from_the_wire_are_accepted()
    {
        // Every number here has another type than the record's field: double for float, long and
        // byte for int, float for double. They are accepted because the values fit.
        object?[] payload = [new Vector2(1, 2), 45.0, 9L, (byte)1, 3.0f, 12L];
        Assert.True(ShootEventData.TryRead(payload, out var data));
        Assert.Equal(new ShootEventData(new Vector2(1, 2), 45f, 9, 1, 3.0, new RelayViewId(12)), data);
    }

    /// <summary>
    /// In turn: no payload, not an array, too short, text for a number, a null id, a long above
    /// int's 2,147,483,647, and a fraction where a whole number is needed.
    /// </summary>
    public static TheoryData<object?> MalformedHits => new()
    {
        null,
        "text",
        new object?[] { 1, 2 },
        new object?[] { "1", 2, 3 },
        new object?[] { 1, 2, null },
        new object?[] { 1, 2, 5_000_000_000L },
        new object?[] { 1, 2.5, 3 },
    };

    [Theory]
    [MemberData(nameof(MalformedHits))]
    public void A_malformed_payload_is_refused(object? payload)
    {
        Assert.False(HitEventData.TryRead(payload, out _));
    }

    /// <summary>
    /// The fourth value is optional, so a bad one costs only itself: the result equals a hit built
    /// from three values.
    /// </summary>
    [Theory]
    [InlineData("soon")]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(null)]
    public void A_hit_whose_moment_of_contact_is_unreadable_still_counts_without_one(object? contact)
    {
        Assert.True(HitEventData.TryRead(new object?[] { 7, 1, 3, contact }, out var hit));
        Assert.Equal(new HitEventData(7, 1, new RelayViewId(3)), hit);
    }

    /// <summary>
    /// A killer may be null but not unreadable, and the dead bird's id is required. "1.5" fails
    /// because ids are whole numbers.
    /// </summary>
    [Theory]
    [InlineData("x", "1")]
    [InlineData(null, null)]
    [InlineData("1", "1.5")]
    public void A_malformed_death_is_refused(string? killer, string? dead)
    {
        Assert.False(PlayerDeadEventData.TryRead(new object?[] { killer, dead }, out _));
    }

    [Fact]
    public void Shoot_refuses_a_non_finite_position()
    {
        object?[] payload = [new Vector2(float.NaN, 0), 0f, 1, 1, 0.0, 1];
        Assert.False(ShootEventData.TryRead(payload, out _));
    }

    [Fact]
    public void SetStats_payload_has_the_five_keys()
    {
        var report = new SetStatsPayload("room", [1, 2, 3, 4, 5, 6, 7], 4, ["p1"], new Dictionary<string, int> { ["0xabc"] = 2 });
        var payload = report.ToPayload();
        Assert.Equal(["Bots", "PlayerStats", "PowerUps", "RoomName", "Score"], payload.Keys.Order());
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, payload["PlayerStats"]);
        // The counts go in as a dictionary of int and come out as one of object, so this cast also
        // checks the converted type.
        Assert.Equal(2, ((Dictionary<string, object?>)payload["Bots"]!)["0xabc"]);
    }

    /// <summary>
    /// The result is start + 180 - now: 100 + 180 - 300.5 = -20.5. It is not held at zero, so a
    /// caller must test for zero or less.
    /// </summary>
    [Theory]
    [InlineData(100, 100, 180)]
    [InlineData(100, 280, 0)]
    [InlineData(100, 300.5, -20.5)]
    public void Time_to_end_counts_180_seconds_from_the_start(double start, double now, double expected)
    {
        Assert.Equal(expected, MatchClock.TimeToEnd(start, now), 6);
    }

    [Fact]
    public void Score_keys_use_the_view_id_in_decimal()
    {
        Assert.Equal("score_1001", RoomProperties.ScoreKey(new RelayViewId(1001)));
        Assert.Equal("score_change_time_-3", RoomProperties.ScoreChangeTimeKey(new RelayViewId(-3)));
    }
}
