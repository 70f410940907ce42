/*
 * Checks the table that maps match event codes to a payload reader, an authority check and a
 * handler. The first test looks at the table a RoomManager builds, the second at a small table
 * with one entry.
 */
using Engine;
using Engine.Hosting;
using Game.Match;
using Gameplay;

namespace Game.Tests.Match;

public class MatchEventTableTests
{
    [Fact]
    public void Every_match_event_code_has_a_registration()
    {
        using var app = new App(new AppOptions { Seed = 1 });
        using (app.Enter())
        {
            var manager = new GameObject("RoomManager").AddComponent<RoomManager>();
            var table = manager.Events;
            // A new GameEvents value without a registration makes this fail. Both sides are
            // sorted, so the order of registration does not matter.
            Assert.Equal(Enum.GetValues<GameEvents>().Order(), table.Codes.Order());
            Assert.Equal(typeof(HitEventData), table.PayloadType(GameEvents.Hit));
            Assert.Null(table.PayloadType(GameEvents.GameStarted));
        }
    }

    [Fact]
    public void A_payload_that_does_not_read_or_a_sender_without_authority_is_dropped_and_a_code_is_registered_once()
    {
        var handled = new List<int>();
        var table = new MatchEventTable().On<int>(
            GameEvents.Hit,
            (object? payload, out int value) =>
            {
                value = payload is int i ? i : 0;
                return payload is int;
            },
            (value, _) => value > 0,
            handled.Add);

        Assert.True(table.Dispatch((byte)GameEvents.Hit, 3, null));
        // The text fails in the reader, -1 is read but refused by the authority check, and the
        // last two codes have no entry in this table.
        Assert.False(table.Dispatch((byte)GameEvents.Hit, "three", null));
        Assert.False(table.Dispatch((byte)GameEvents.Hit, -1, null));
        Assert.False(table.Dispatch((byte)GameEvents.Shoot, 3, null));
        Assert.False(table.Dispatch(200, 3, null));
        Assert.Equal([3], handled);
        // Ignoring a code counts as registering it, so it clashes with the handler already there.
        Assert.Throws<InvalidOperationException>(() => table.Ignore(GameEvents.Hit, "twice"));
    }
}
