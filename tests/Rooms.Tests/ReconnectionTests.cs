/*
 * Checks how client, server and the other players behave when a link breaks and returns. The tests
 * are written once against IRoomTestBed, and the two sealed subclasses at the end run them over
 * the loopback and UDP beds. A typical test joins its clients through Join, attaches handlers,
 * cuts one client's link with Bed.Cut and then waits with RunUntil for each side to notice. The
 * durations depend on each other: a loss must be noticed within 4.5 s, so most cuts last longer
 * than that.
 */
using System.Numerics;
using Rooms.Client;
using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Tests;

/// <summary>Lost connections: quick detection, coming back to the room as the same actor, and the time-to-live ending.</summary>
public abstract class ReconnectionTests : IDisposable
{
    /// <summary>
    /// Serves both as the join filter and as the properties of a room that Join creates, so a later
    /// client finds the room of the first.
    /// </summary>
    private static readonly Dictionary<string, object?> Normal = new() { ["mode"] = "ffa", ["ranked"] = "false" };

    protected ReconnectionTests(IRoomTestBed bed)
    {
        Bed = bed;
    }

    protected IRoomTestBed Bed { get; }

    /// <summary>
    /// xUnit creates a new instance for each test and disposes it afterwards, so no bed is shared
    /// between tests.
    /// </summary>
    public void Dispose()
    {
        Bed.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void A_player_cut_off_mid_match_comes_back_as_the_same_actor_with_its_bird_and_what_it_missed()
    {
        var a = Join(Bed.CreateCuttableClient());
        var b = Join(Bed.CreateClient());
        Assert.Equal(a.CurrentRoom!.Name, b.CurrentRoom!.Name);
        var actor = a.LocalPlayer.ActorNumber;
        var bird = a.Instantiate("Bird", Vector3.Zero, Quaternion.Identity, [false, null])!;
        a.SetLocalPlayerProperties(new Dictionary<string, object?> { ["BirdName"] = "Kestrel" });
        a.SetRoomProperties(new Dictionary<string, object?> { [$"score_{bird.ViewId}"] = 3 });
        // Once b has seen the bird and the score, both are known to have reached the server, so
        // the cut cannot swallow them.
        Assert.True(Bed.RunUntil(() => b.NetworkObjects.ContainsKey(bird.ViewId) && b.CurrentRoom.CustomProperties.ContainsKey($"score_{bird.ViewId}")));

        // The handlers are attached after the set-up, so they record only what the cut and the
        // return bring about.
        var lost = new List<DisconnectCause>();
        var disconnected = false;
        var rejoined = 0;
        var roomChanges = new List<IReadOnlyDictionary<string, object?>>();
        var events = new List<byte>();
        var created = new List<string>();
        a.ConnectionLost += (cause, _) => lost.Add(cause);
        a.Disconnected += (_, _) => disconnected = true;
        a.Rejoined += () => rejoined++;
        a.RoomPropertiesUpdated += changes => roomChanges.Add(changes);
        a.EventReceived += e => events.Add(e.Code);
        a.ObjectInstantiated += o => created.Add(o.TemplateName);
        Player? inactiveOnB = null;
        b.PlayerLeftRoom += p => inactiveOnB = p;

        Bed.Cut(a, 5);
        Assert.True(Bed.RunUntil(() => a.State == ClientState.Reconnecting, 4.5), "the loss is noticed within the disconnect time-out");
        // a joined first and was the host, so b becoming host shows that the server has given up
        // on a's connection. PlayerLeftRoom is raised here although a keeps its seat, which is why
        // IsInactive is checked next.
        Assert.True(Bed.RunUntil(() => inactiveOnB is not null && b.IsMasterClient, 4.5), "the server notices too");
        Assert.True(inactiveOnB!.IsInactive);
        Assert.True(a.InRoom, "the room stays the game's while the client comes back");

        // Meanwhile the others play on, and the cut-off player's own game goes on too.
        b.SetRoomProperties(new Dictionary<string, object?> { ["startGameplay"] = 12.5 });
        // Only this event goes to the room cache. The event with code 1 below is not cached, so a
        // must receive code 3 after its return and never code 1.
        b.RaiseEvent(3, new object?[] { 2, null, 7 }, new RaiseEventOptions { CachingOption = EventCaching.AddToRoomCache });
        b.RaiseEvent(1, new object?[] { 1 });
        Assert.NotNull(b.InstantiateRoomObject("HealthPack", new Vector3(4, 16.5f, 0), Quaternion.Identity, null));
        // Called while a is still cut off. The change has to be kept until the link is back, and
        // the score of 4 on b is checked further down.
        a.SetRoomProperties(new Dictionary<string, object?> { [$"score_{bird.ViewId}"] = 4 });

        Assert.True(Bed.RunUntil(() => rejoined == 1, 12), "rejoined after the cut");
        // Rejoined is raised before the cached entries have arrived, so they need a wait of their
        // own.
        Assert.True(Bed.RunUntil(() => events.Count > 0 && created.Count > 0), "the cache entries it missed follow the rejoin");
        Assert.False(disconnected);
        // However many attempts the return takes, the loss is reported once.
        Assert.Single(lost);
        Assert.Equal(ClientState.Joined, a.State);
        Assert.Equal(actor, a.LocalPlayer.ActorNumber);
        Assert.Equal(b.CurrentRoom.Name, a.CurrentRoom.Name);
        Assert.True(a.NetworkObjects[bird.ViewId].IsMine);
        Assert.Contains(roomChanges, c => c.TryGetValue("startGameplay", out var v) && Equals(v, 12.5));
        // Exactly one event may arrive: code 3, not repeated and without the uncached one. The
        // message lists what did arrive if this fails.
        Assert.True(events.SequenceEqual([(byte)3]), $"events: {string.Join(",", events)}; created: {string.Join(",", created)}; changes: {roomChanges.Count}");
        // a's own bird is missing from the list because the client kept the object and did not
        // create it again.
        Assert.Equal(["HealthPack"], created);

        // What the cut-off player did meanwhile reached the others once it was back; its seat and bird were kept.
        Assert.True(Bed.RunUntil(() => Equals(b.CurrentRoom.CustomProperties[$"score_{bird.ViewId}"], 4)));
        Assert.True(Bed.RunUntil(() => b.CurrentRoom.Players[actor] is { IsInactive: false }));
        Assert.Equal("Kestrel", b.CurrentRoom.Players[actor].CustomProperties["BirdName"]);
        Assert.True(b.NetworkObjects.ContainsKey(bird.ViewId));

        // The stream flows again both ways.
        StateUpdate? state = null;
        b.StateReceived += (_, s) => state = s;
        Assert.True(Bed.RunUntil(() =>
        {
            // Sent again at each check, since a single update may be lost on the way.
            a.SendState(bird, [new Vector2(1, 2), 90f, Vector2.Zero]);
            return state is not null;
        }));
    }

    [Fact]
    public void A_host_that_drops_hands_its_duties_over_quickly_and_comes_back_as_a_player()
    {
        var a = Join(Bed.CreateCuttableClient());
        var b = Join(Bed.CreateClient());
        var c = Join(Bed.CreateClient());
        Assert.True(a.IsMasterClient);
        // Taken before the cut, so the 4.5 s below cover noticing the loss as well as moving the
        // duties.
        var start = Bed.ServerTime;
        Player? newHostOnC = null;
        c.MasterClientSwitched += p => newHostOnC = p;
        Player? hostSeenByA = null;
        a.MasterClientSwitched += p => hostSeenByA = p;

        Bed.Cut(a, 5);
        Assert.True(Bed.RunUntil(() => b.IsMasterClient && newHostOnC is not null, 5));
        Assert.True(Bed.ServerTime - start < 4.5, "duties move on within a few seconds");
        Assert.Equal(b.LocalPlayer.ActorNumber, newHostOnC!.ActorNumber);

        // a is actor 1 because it joined first. It must get its old number back but not the host's
        // role, which stays with b.
        Assert.True(Bed.RunUntil(() => a.State == ClientState.Joined && a.LocalPlayer.ActorNumber == 1 && !a.IsMasterClient, 12));
        // a was away during the switch, so it has to learn of the new host on its return and raise
        // the event then.
        Assert.Equal(b.LocalPlayer.ActorNumber, hostSeenByA!.ActorNumber);
        Assert.True(Bed.RunUntil(() => c.CurrentRoom!.Players[1] is { IsInactive: false }));
        Assert.Equal(3, c.PlayerList.Length);
    }

    [Fact]
    public void A_player_who_leaves_while_cut_off_is_out_of_the_room_once_its_link_is_back()
    {
        var a = Join(Bed.CreateCuttableClient());
        var b = Join(Bed.CreateClient());
        var bird = a.Instantiate("Bird", Vector3.Zero, Quaternion.Identity, null)!;
        Assert.True(Bed.RunUntil(() => b.NetworkObjects.ContainsKey(bird.ViewId)));
        var left = false;
        a.LeftRoom += () => left = true;

        Bed.Cut(a, 5);
        Assert.True(Bed.RunUntil(() => a.State == ClientState.Reconnecting, 4.5));
        // The leave is accepted without a link and InRoom turns false at once, but LeftRoom comes
        // only after the server could be told.
        Assert.True(a.LeaveRoom());
        Assert.False(a.InRoom);

        Assert.True(Bed.RunUntil(() => left, 10), "the leave goes out once the room is back");
        Assert.Equal(ClientState.ConnectedToMaster, a.State);
        Assert.Null(a.CurrentRoom);
        // The seat and the bird are both gone, so this counts as a real leave and not as an
        // inactive player waiting out its time.
        Assert.True(Bed.RunUntil(() => b.PlayerList.Length == 1 && !b.NetworkObjects.ContainsKey(bird.ViewId)));
    }

    [Fact]
    public void After_the_time_to_live_the_actor_leaves_and_the_cut_off_client_is_told()
    {
        var a = Join(Bed.CreateCuttableClient(), playerTtlMs: 1000);
        var b = Join(Bed.CreateClient(), playerTtlMs: 1000);
        var bird = a.Instantiate("Bird", Vector3.Zero, Quaternion.Identity, null)!;
        Assert.True(Bed.RunUntil(() => b.NetworkObjects.ContainsKey(bird.ViewId)));
        (DisconnectCause Cause, string Reason)? gone = null;
        a.Disconnected += (cause, reason) => gone = (cause, reason);
        var leftOnB = new List<bool>();
        // Records whether the player is still in the room's table at the moment of the event: true
        // when it turns inactive, false when its time is up. The expected list is therefore true,
        // then false.
        b.PlayerLeftRoom += p => leftOnB.Add(b.CurrentRoom!.Players.ContainsKey(p.ActorNumber));

        // Up to 4.5 s to notice the loss plus 1 s to live is 5.5 s, so the seat is gone well
        // before the link returns at 8 s.
        Bed.Cut(a, 8);
        Assert.True(Bed.RunUntil(() => leftOnB.Count == 2, 7), "inactive, then gone");
        Assert.Equal([true, false], leftOnB);
        Assert.False(b.NetworkObjects.ContainsKey(bird.ViewId));
        Assert.Single(b.CurrentRoom!.Players);

        Assert.True(Bed.RunUntil(() => gone is not null, 10));
        Assert.False(a.InRoom);
        Assert.Equal(ClientState.Disconnected, a.State);
        // The reason must speak of the rejoin, which tells this ending apart from a plain loss of
        // the connection.
        Assert.Contains("rejoin", gone!.Value.Reason, StringComparison.Ordinal);
    }

    [Fact]
    public void A_room_that_keeps_no_players_reports_the_loss_within_the_time_out()
    {
        // With no time to live there is no seat to come back to, so the client should report
        // Disconnected instead of trying to return.
        var a = Join(Bed.CreateCuttableClient(), playerTtlMs: 0);
        DisconnectCause? cause = null;
        a.Disconnected += (c, _) => cause = c;
        var start = Bed.ServerTime;
        // The cut outlasts the 5 s wait below, so the report has to come while the link is still
        // down.
        Bed.Cut(a, 6);
        Assert.True(Bed.RunUntil(() => cause is not null, 5));
        Assert.True(Bed.ServerTime - start < 4.5);
        Assert.Equal(DisconnectCause.Timeout, cause);
        Assert.False(a.InRoom);
    }

    [Theory]
    [InlineData(3.5)]
    [InlineData(6)]
    public void The_only_player_whose_connection_drops_comes_back_to_its_room_even_when_empty_rooms_are_not_kept(double cutSeconds)
    {
        // a is alone and an empty room gets no extra time, so only a's inactive seat can keep the
        // room alive during the cut.
        var a = Join(Bed.CreateCuttableClient(), emptyRoomTtlMs: 0);
        var room = a.CurrentRoom!.Name;
        var actor = a.LocalPlayer.ActorNumber;
        var rejoined = false;
        var disconnected = false;
        a.Rejoined += () => rejoined = true;
        a.Disconnected += (_, _) => disconnected = true;

        Bed.Cut(a, cutSeconds);
        Assert.True(Bed.RunUntil(() => a.State == ClientState.Reconnecting, 4.5), "the loss is noticed");
        // Ends on either outcome, so a refused return fails at the next line instead of using up
        // the 12 s.
        Assert.True(Bed.RunUntil(() => rejoined || disconnected, 12), "back, or told it is not");
        Assert.True(rejoined, "rejoined the room it had alone");
        Assert.Equal(room, a.CurrentRoom!.Name);
        Assert.Equal(actor, a.LocalPlayer.ActorNumber);
    }

    /// <summary>
    /// Connects the client and brings it into a room that matches Normal, creating one if there is
    /// none. A null playerTtlMs leaves PlayerTtl unset, while 0 asks for no seat to be kept.
    /// </summary>
    private RoomClient Join(RoomClient client, int? playerTtlMs = null, int emptyRoomTtlMs = 0)
    {
        var connected = false;
        client.Connected += () => connected = true;
        Assert.True(client.Connect());
        Assert.True(Bed.RunUntil(() => connected), "connect");
        // The room gets a copy of Normal, so the static dictionary shared by the tests is not
        // handed out.
        var options = new RoomOptions
        {
            MaxPlayers = 10,
            CustomRoomProperties = new Dictionary<string, object?>(Normal),
            PublishUserId = true,
            PlayerTtl = playerTtlMs,
            EmptyRoomTtl = emptyRoomTtlMs,
        };
        Assert.True(client.JoinRandomOrCreateRoom(Normal, options));
        Assert.True(Bed.RunUntil(() => client.InRoom), "join");
        // A short run after the join gives messages that follow the reply time to arrive; the
        // loopback bed alone has 20 ms of latency.
        Bed.Run(0.05);
        return client;
    }
}

/// <summary>
/// xUnit skips the abstract base and runs the tests that this class inherits from it.
/// </summary>
public sealed class LoopbackReconnectionTests : ReconnectionTests
{
    public LoopbackReconnectionTests()
        : base(new LoopbackTestBed())
    {
    }
}

/// <summary>
/// Inherits the same tests, so a test added to the base runs over UDP as well and has to hold there
/// too.
/// </summary>
public sealed class UdpReconnectionTests : ReconnectionTests
{
    public UdpReconnectionTests()
        : base(new UdpTestBed())
    {
    }
}
