/*
 * Runs room scenarios through RoomClient objects, over whatever transport the subclass supplies as
 * an IRoomTestBed. Clients enter through Join, or through Connect and then JoinConnected when
 * handlers must be attached before the room is entered. Effects that need the server show up only
 * while the bed runs, so tests act, wait with RunUntil and then assert. Actor numbers follow join
 * order: the first client in a new room is actor 1 and its master. SendRaw skips the client's own
 * checks, which lets a test reach the server's refusal as well.
 */
using System.Numerics;
using Rooms.Client;
using Rooms.Transport;
using Rooms.Wire;

namespace Rooms.Tests;

/// <summary>The behaviour of the room service, run against every transport.</summary>
public abstract class RoomConformanceTests : IDisposable
{
    /// <summary>
    /// Serves both as the filter for finding a room and as the properties of a room created when
    /// none matches. It differs from Ranked only in the "ranked" value, so that one key decides
    /// which room a client lands in.
    /// </summary>
    private static readonly Dictionary<string, object?> Normal = new() { ["mode"] = "ffa", ["ranked"] = "false" };
    private static readonly Dictionary<string, object?> Ranked = new() { ["mode"] = "ffa", ["ranked"] = "true" };

    protected RoomConformanceTests(IRoomTestBed bed)
    {
        Bed = bed;
    }

    protected IRoomTestBed Bed { get; }

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own bed and this tears
    /// it down afterwards; no room carries over to the next case.
    /// </summary>
    public void Dispose()
    {
        Bed.Dispose();
        GC.SuppressFinalize(this);
    }

    [Fact]
    public void Join_or_create_matches_expected_properties_and_creates_otherwise()
    {
        var a = Join(Normal, 10);
        var b = Join(Normal, 10);
        // No ranked room exists yet, so this join has to create one, and its limit of 4 then shows
        // that the options of the creating client were applied.
        var c = Join(Ranked, 4);

        Assert.Equal(a.CurrentRoom!.Name, b.CurrentRoom!.Name);
        Assert.NotEqual(a.CurrentRoom.Name, c.CurrentRoom!.Name);
        Assert.Equal("true", c.CurrentRoom.CustomProperties["ranked"]);
        Assert.Equal(4, c.CurrentRoom.MaxPlayers);
        // The earlier client hears of the second join only through a later message, so its count
        // needs a wait, while b's own player list is already complete when its join finishes.
        Assert.True(Bed.RunUntil(() => a.CurrentRoom.PlayerCount == 2));
        Assert.Equal([1, 2], b.PlayerList.Select(p => p.ActorNumber));
    }

    [Fact]
    public void A_full_or_closed_room_is_not_joined()
    {
        var a = Join(Normal, 2);
        var b = Join(Normal, 2);
        // The first room holds 2 of 2 players by now, so the same filter must lead c to a new
        // room.
        var c = Join(Normal, 2);
        Assert.Equal(a.CurrentRoom!.Name, b.CurrentRoom!.Name);
        Assert.NotEqual(a.CurrentRoom.Name, c.CurrentRoom!.Name);

        // c sits alone in a room for two, so a place is free and only the closed flag can keep d
        // out.
        c.CurrentRoom.IsOpen = false;
        Assert.True(Bed.RunUntil(() => !c.CurrentRoom.IsOpen));
        Bed.Run(0.1);
        var d = Join(Normal, 2);
        Assert.NotEqual(c.CurrentRoom.Name, d.CurrentRoom!.Name);
    }

    [Fact]
    public void Master_passes_to_the_lowest_active_actor_with_a_notification()
    {
        var a = Join(Normal);
        var b = Join(Normal);
        var c = Join(Normal);
        Assert.True(a.IsMasterClient);
        // Recorded on c, which neither leaves nor takes over, to show that bystanders are told of
        // the switch too.
        Player? switchedOnC = null;
        c.MasterClientSwitched += p => switchedOnC = p;

        a.LeaveRoom();
        Assert.True(Bed.RunUntil(() => switchedOnC is not null && b.IsMasterClient));
        // The actors were 1, 2 and 3; once 1 has left, 2 is the lowest remaining, which is b.
        Assert.Equal(b.LocalPlayer.ActorNumber, switchedOnC!.ActorNumber);
        Assert.False(c.IsMasterClient);
        Assert.Equal(2, c.PlayerList.Length);
    }

    [Fact]
    public void Property_changes_reach_every_client_including_the_sender()
    {
        var a = Join(Normal);
        var b = Join(Normal);
        var seenByA = new List<IReadOnlyDictionary<string, object?>>();
        var seenByB = new List<IReadOnlyDictionary<string, object?>>();
        a.RoomPropertiesUpdated += seenByA.Add;
        b.RoomPropertiesUpdated += seenByB.Add;
        var playerSeenByA = 0;
        // Counts only changes to a's own player, so the final count of 1 means that the sender got
        // its own change back.
        a.PlayerPropertiesUpdated += (p, _) => playerSeenByA += p.IsLocal ? 1 : 0;

        a.CurrentRoom!.SetCustomProperties(new Dictionary<string, object?> { ["startGameplay"] = 12.5, ["state"] = "closed" });
        a.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { ["team"] = "ffa" });
        // The room change holds two keys but must arrive as one notification, hence a count of 1
        // and not 2 on each client.
        Assert.True(Bed.RunUntil(() => seenByA.Count == 1 && seenByB.Count == 1 && playerSeenByA == 1));
        Assert.Equal(12.5, b.CurrentRoom!.CustomProperties["startGameplay"]);
        Assert.Equal("ffa", b.PlayerList.Single(p => !p.IsLocal).CustomProperties["team"]);

        // A null value deletes the key. The notification still carries "state", which is how
        // listeners learn of the removal, although the room's properties no longer contain it.
        b.CurrentRoom.SetCustomProperties(new Dictionary<string, object?> { ["state"] = null });
        Assert.True(Bed.RunUntil(() => seenByA.Count == 2));
        Assert.False(a.CurrentRoom.CustomProperties.ContainsKey("state"));
        Assert.True(seenByA[1].ContainsKey("state"));
    }

    [Fact]
    public void Only_the_master_sets_another_players_properties()
    {
        var a = Join(Normal);
        var b = Join(Normal);
        // Both lists must hold two players first, because the Single calls below throw while the
        // other player is still unknown.
        Assert.True(Bed.RunUntil(() => a.PlayerList.Length == 2 && b.PlayerList.Length == 2));
        var errors = new List<ErrorCode>();
        b.ErrorReceived += (code, _) => errors.Add(code);

        // The client refuses this itself and returns false, so the raw message that follows is
        // needed to make the server judge the same request. Actor 1 in that message is a, the
        // first to join.
        Assert.False(b.SetPlayerProperties(b.PlayerList.Single(p => !p.IsLocal), new Dictionary<string, object?> { ["team"] = "red" }));
        b.SendRaw(new SetPlayerProperties { ActorNumber = 1, Properties = new() { ["team"] = "red" } });
        Assert.True(Bed.RunUntil(() => errors.Count == 1));
        Assert.Equal(ErrorCode.NotAllowed, errors[0]);
        Assert.False(a.LocalPlayer.CustomProperties.ContainsKey("team"));

        // The same kind of change succeeds from a, which is master, so the refusal above depends
        // on the sender's role and not on the target.
        Assert.True(a.SetPlayerProperties(a.PlayerList.Single(p => !p.IsLocal), new Dictionary<string, object?> { ["team"] = "blue" }));
        Assert.True(Bed.RunUntil(() => b.LocalPlayer.CustomProperties.TryGetValue("team", out var t) && (string?)t == "blue"));
    }

    [Fact]
    public void The_room_cache_is_replayed_in_order_to_a_later_joiner()
    {
        var a = Join(Normal);
        var cached = new RaiseEventOptions { CachingOption = EventCaching.AddToRoomCache };
        // Alternates a cached event with code 3 and an uncached one with code 1. The payloads
        // count down 3, 2, 1, so a replay in reverse order or one that includes uncached events
        // would be noticed.
        for (var lives = 3; lives >= 1; lives--)
        {
            a.RaiseEvent(3, new object?[] { lives, null, 1001 }, cached);
            a.RaiseEvent(1, new object?[] { lives });
        }

        Bed.Run(0.1);
        // Connecting and joining are split here so that the handler is in place before the join;
        // the replay could otherwise arrive unobserved.
        var late = Connect();
        var received = new List<EventData>();
        late.EventReceived += received.Add;
        JoinConnected(late, Normal);
        Assert.True(Bed.RunUntil(() => received.Count >= 3));
        // Waiting for three events would not reveal a fourth, so the bed runs on a little before
        // the contents are checked.
        Bed.Run(0.1);
        Assert.All(received, e => Assert.Equal(3, e.Code));
        // The cast unboxes to int, so the number must also come back from the wire as an int and
        // not as another numeric type.
        Assert.Equal([3, 2, 1], received.Select(e => (int)((object?[])e.CustomData!)[0]!));
        Assert.All(received, e => Assert.Equal(a.LocalPlayer.ActorNumber, e.Sender));
    }

    [Fact]
    public void Buffered_calls_are_replayed_to_later_arrivals_and_dropped_with_their_object()
    {
        var a = Join(Normal);
        var kept = a.Instantiate("MatchController", Vector3.Zero, Quaternion.Identity)!;
        var gone = a.Instantiate("Pickup", new Vector3(1, 16.5f, 0), Quaternion.Identity)!;
        // Of these three calls only "StartGame" may reach a late joiner: "Spawn" is buffered but
        // its object is destroyed, and "SetSniperEyes" is not buffered at all.
        a.Rpc(kept, "StartGame", RpcTarget.AllBufferedViaServer);
        a.Rpc(gone, "Spawn", RpcTarget.AllBuffered, new Vector3(1, 2, 0), Quaternion.Identity);
        a.Rpc(kept, "SetSniperEyes", RpcTarget.All, true);
        a.Destroy(gone);
        Bed.Run(0.1);

        var late = Connect();
        var calls = new List<string>();
        var created = new List<string>();
        late.RpcReceived += c => calls.Add(c.Method);
        late.ObjectInstantiated += o => created.Add(o.TemplateName);
        JoinConnected(late, Normal);
        Assert.True(Bed.RunUntil(() => calls.Count >= 1));
        // Gives an unwanted extra call or object time to arrive before the exact lists are
        // compared.
        Bed.Run(0.1);
        Assert.Equal(["MatchController"], created);
        Assert.Equal(["StartGame"], calls);
    }

    [Fact]
    public void A_call_through_the_server_runs_on_the_sender_only_on_its_return_in_the_same_order_everywhere()
    {
        var a = Join(Normal);
        var b = Join(Normal);
        var c = Join(Normal);
        var controller = a.InstantiateRoomObject("MatchController", Vector3.Zero, Quaternion.Identity)!;
        // Calls are addressed through each client's own copy of the object, so b and c must have
        // received it before the loop below looks it up.
        Assert.True(Bed.RunUntil(() => b.NetworkObjects.ContainsKey(controller.ViewId) && c.NetworkObjects.ContainsKey(controller.ViewId)));
        // ToArray makes the lazy Select run now, once. Without it no handler would be attached
        // before the calls, and each later enumeration would attach new handlers and return empty
        // lists.
        var orders = new[] { a, b, c }.Select(client =>
        {
            var order = new List<string>();
            client.RpcReceived += call => order.Add($"{call.Method}:{call.Args[0]}");
            return order;
        }).ToArray();

        for (var i = 0; i < 5; i++)
        {
            a.Rpc(a.NetworkObjects[controller.ViewId], "Tick", RpcTarget.AllViaServer, i);
            b.Rpc(b.NetworkObjects[controller.ViewId], "Tock", RpcTarget.AllViaServer, i);
        }

        // The bed has not run since the calls were sent, so an entry here would mean that a ran
        // its own call without waiting for the server.
        Assert.Empty(orders[0]);
        // Each client must see 5 "Tick" and 5 "Tock" calls, 10 in all. How the two interleave is
        // left open; only agreement between the clients is required.
        Assert.True(Bed.RunUntil(() => orders.All(o => o.Count == 10)));
        Assert.Equal(orders[0], orders[1]);
        Assert.Equal(orders[0], orders[2]);
    }

    [Fact]
    public void A_direct_call_runs_on_the_sender_at_once()
    {
        var a = Join(Normal);
        var b = Join(Normal);
        var avatar = a.Instantiate("Bird", Vector3.Zero, Quaternion.Identity, [false, null])!;
        Assert.True(Bed.RunUntil(() => b.NetworkObjects.ContainsKey(avatar.ViewId)));
        var onA = new List<object?[]>();
        var onB = new List<object?[]>();
        avatar.RpcReceived += call => onA.Add(call.Args);
        b.NetworkObjects[avatar.ViewId].RpcReceived += call => onB.Add(call.Args);

        avatar.Rpc("Spawn", RpcTarget.All, new Vector3(3, 4, 0), Quaternion.Identity);
        // Asserted before the bed runs again, so the sender's copy can only have come from the Rpc
        // call itself; b's copy needs the wait that follows.
        Assert.Single(onA);
        Assert.True(Bed.RunUntil(() => onB.Count == 1));
        Assert.Equal(new Vector3(3, 4, 0), onB[0][0]);
        Assert.Equal([false, null], b.NetworkObjects[avatar.ViewId].InstantiationData);
    }

    [Fact]
    public void Room_objects_pass_to_the_new_master_and_a_leavers_objects_go_with_them()
    {
        var a = Join(Normal);
        var b = Join(Normal);
        var c = Join(Normal);
        // The two objects differ in who they belong to: bot belongs to the room and must outlive
        // a, while own belongs to a and must vanish when a leaves.
        var bot = a.InstantiateRoomObject("Bird", Vector3.Zero, Quaternion.Identity, [true, "{}"])!;
        var own = a.Instantiate("Bird", Vector3.Zero, Quaternion.Identity, [false, null])!;
        // b is not the master, so its client creates nothing and returns null; the count of 2
        // awaited next therefore covers only a's objects.
        Assert.Null(b.InstantiateRoomObject("Bird", Vector3.Zero, Quaternion.Identity));
        Assert.True(Bed.RunUntil(() => b.NetworkObjects.Count == 2 && c.NetworkObjects.Count == 2));
        Assert.False(b.NetworkObjects[bot.ViewId].IsMine);
        Assert.Equal(a.LocalPlayer.ActorNumber, b.NetworkObjects[bot.ViewId].ControllerActorNumber);

        a.LeaveRoom();
        Assert.True(Bed.RunUntil(() => b.IsMasterClient && !b.NetworkObjects.ContainsKey(own.ViewId)));
        var botOnB = b.NetworkObjects[bot.ViewId];
        Assert.True(botOnB.IsMine);
        Assert.Equal(b.LocalPlayer.ActorNumber, botOnB.Owner!.ActorNumber);

        StateUpdate? onC = null;
        c.NetworkObjects[bot.ViewId].StateReceived += u => onC = u;
        // The condition writes a state on each poll, so the wait does not hang on a single write
        // getting through. It ends once c has seen one, which also proves that the server accepts
        // b as controller.
        Assert.True(Bed.RunUntil(() =>
        {
            botOnB.WriteState(new Vector2(1, 2), 90f, Vector2.UnitX);
            return onC is not null;
        }));
        Assert.Equal(new Vector2(1, 2), onC!.Values[0]);
        Assert.Equal(90f, onC.Values[1]);
        Assert.True(onC.SentServerTime > 0);
    }

    [Fact]
    public void State_writes_by_anyone_but_the_controller_are_refused()
    {
        var a = Join(Normal);
        var b = Join(Normal);
        var c = Join(Normal);
        var avatar = a.Instantiate("Bird", Vector3.Zero, Quaternion.Identity)!;
        Assert.True(Bed.RunUntil(() => b.NetworkObjects.ContainsKey(avatar.ViewId) && c.NetworkObjects.ContainsKey(avatar.ViewId)));
        var errors = new List<ErrorCode>();
        b.ErrorReceived += (code, _) => errors.Add(code);
        var received = 0;
        c.StateReceived += (_, _) => received++;

        // The local check stops this write and returns false, so raw messages are used to bring
        // the server's check into play.
        Assert.False(b.NetworkObjects[avatar.ViewId].WriteState(Vector2.Zero, 0f, Vector2.Zero));
        b.SendRaw(new StateWrite { ViewId = avatar.ViewId, SendTime = 1, Values = [Vector2.One] });
        b.SendRaw(new StateWrite { ViewId = avatar.ViewId, SendTime = 1, Values = [Vector2.One] });
        // Accepts one error or more, so the test does not fix whether each refused write gets its
        // own error.
        Assert.True(Bed.RunUntil(() => errors.Count >= 1));
        // Leaves time for a wrongly relayed state to reach c before the count of zero is asserted.
        Bed.Run(0.1);
        Assert.Equal(ErrorCode.NotAllowed, errors[0]);
        Assert.Equal(0, received);
    }

    /// <summary>
    /// Names are mapped to messages by the switch in the test. "roomObject" has no arm of its own
    /// and takes the default one, so a name added here without an arm would silently repeat that
    /// case.
    /// </summary>
    public static TheoryData<string> MasterOnlyOperations => new() { "close", "destroyAll", "destroyOthers", "setOthers", "loadLevel", "roomObject", "closeRoom", "hideRoom", "resizeRoom" };

    [Theory]
    [MemberData(nameof(MasterOnlyOperations))]
    public void Master_only_operations_are_refused_to_others(string operation)
    {
        var a = Join(Normal);
        var b = Join(Normal);
        var avatar = a.Instantiate("Bird", Vector3.Zero, Quaternion.Identity)!;
        Assert.True(Bed.RunUntil(() => b.NetworkObjects.ContainsKey(avatar.ViewId)));
        var errors = new List<ErrorCode>();
        b.ErrorReceived += (code, _) => errors.Add(code);
        // Every message is one that the master could send, with a or a's object as the target
        // where there is one. In the default arm b is actor 2, so the view id is 2 * 100,000 + 5 =
        // 200,005, taken from b's number so that the refusal is about the room object.
        ClientMessage message = operation switch
        {
            "close" => new CloseConnection { ActorNumber = a.LocalPlayer.ActorNumber },
            "destroyAll" => new DestroyAll(),
            "destroyOthers" => new Destroy { ViewId = avatar.ViewId },
            "setOthers" => new SetPlayerProperties { ActorNumber = a.LocalPlayer.ActorNumber, Properties = new() { ["x"] = 1 } },
            "loadLevel" => new LoadLevel { Level = "Gameplay" },
            "closeRoom" => new SetRoomState { IsOpen = false },
            "hideRoom" => new SetRoomState { IsVisible = false },
            "resizeRoom" => new SetRoomState { MaxPlayers = 2 },
            _ => new Instantiate { ViewId = (b.LocalPlayer.ActorNumber * 100_000) + 5, TemplateName = "Bird", IsRoomObject = true },
        };

        b.SendRaw(message);
        Assert.True(Bed.RunUntil(() => errors.Count == 1));
        Bed.Run(0.1);
        Assert.Equal(ErrorCode.NotAllowed, errors[0]);
        // These checks run for all operations, not just the one sent, so each case also shows that
        // nothing else changed. The limit of 10 is the default that Join passes.
        Assert.True(a.InRoom);
        Assert.True(b.NetworkObjects.ContainsKey(avatar.ViewId));
        Assert.Equal("", b.LoadedLevel);
        Assert.True(a.CurrentRoom!.IsOpen && a.CurrentRoom.IsVisible && a.CurrentRoom.MaxPlayers == 10);
    }

    [Fact]
    public void The_master_closes_another_players_connection_and_loads_the_level_for_all()
    {
        var a = Join(Normal);
        var b = Join(Normal);
        var c = Join(Normal);
        var levels = new List<string>();
        b.LevelLoadRequested += levels.Add;
        (DisconnectCause, string)? cGone = null;
        c.Disconnected += (cause, reason) => cGone = (cause, reason);
        // CloseConnection takes a's own Player for c, so a must have all three players listed
        // before it can be looked up.
        Assert.True(Bed.RunUntil(() => a.PlayerList.Length == 3));

        a.LoadLevel("Gameplay");
        Assert.True(a.CloseConnection(a.PlayerList.Single(p => p.ActorNumber == c.LocalPlayer.ActorNumber)));
        Assert.True(Bed.RunUntil(() => cGone is not null && levels.Count == 1 && a.PlayerList.Length == 2));
        Assert.Equal(DisconnectCause.DisconnectByServer, cGone!.Value.Item1);
        // The reason text is checked as well as the cause, because the cause alone would not show
        // that the master asked for it.
        Assert.Contains("master", cGone.Value.Item2, StringComparison.Ordinal);
        Assert.Equal(["Gameplay"], levels);
    }

    [Fact]
    public void Malformed_bytes_close_that_connection_with_a_reason_and_the_room_carries_on()
    {
        var a = Join(Normal);
        var b = Join(Normal);
        string? reason = null;
        b.Disconnected += (_, r) => reason = r;

        // Goes around message encoding, so the server receives bytes that no ClientMessage
        // produced.
        b.SendRawBytes([0x92, 0x07, 0xc1, 0xff, 0x00]);
        Assert.True(Bed.RunUntil(() => reason is not null));
        // Leaving out the first letter lets the text match whether it starts with a capital or
        // not.
        Assert.Contains("alformed", reason, StringComparison.Ordinal);

        Assert.True(Bed.RunUntil(() => a.PlayerList.Length == 1));
        // A property round trip and a further join into the same room show that the server still
        // works for the others after dropping b.
        a.CurrentRoom!.SetCustomProperties(new Dictionary<string, object?> { ["still"] = true });
        Assert.True(Bed.RunUntil(() => a.CurrentRoom.CustomProperties.ContainsKey("still")));
        var c = Join(Normal);
        Assert.Equal(a.CurrentRoom.Name, c.CurrentRoom!.Name);
    }

    [Fact]
    public void Clients_agree_on_the_server_clock()
    {
        var a = Join(Normal);
        var b = Join(Normal);
        Bed.Run(1.0);
        var server = Bed.ServerTime;
        // Both bounds are needed: if b were held only to within 0.004 of the server, as a is
        // below, the two clients could still differ by 0.008.
        Assert.InRange(Math.Abs(a.ServerTime - b.ServerTime), 0, 0.004);
        Assert.InRange(Math.Abs(a.ServerTime - server), 0, 0.004);
        var before = a.ServerTime;
        Bed.Run(0.05);
        Assert.True(a.ServerTime >= before);
    }

    [Fact]
    public void A_web_call_without_a_game_server_is_answered_with_an_error()
    {
        var a = Join(Normal);
        WebRpcResponse? answer = null;
        a.WebRpcAnswered += r => answer = r;
        // True means only that the request went out; the failure comes back later as an answer
        // with a non-zero code, still under the name of the call.
        Assert.True(a.WebRpc("set-stats", new Dictionary<string, object?> { ["RoomName"] = a.CurrentRoom!.Name, ["Score"] = 3 }));
        Assert.True(Bed.RunUntil(() => answer is not null));
        Assert.Equal("set-stats", answer!.Name);
        Assert.NotEqual(0, answer.ReturnCode);
    }

    [Fact]
    public void A_signed_in_player_is_refused_by_the_guest_only_provider()
    {
        var client = Bed.CreateClient(userId: "user-42", signature: "0xabc");
        (DisconnectCause, string)? gone = null;
        client.Disconnected += (cause, reason) => gone = (cause, reason);
        // The result is not asserted, because the refusal arrives afterwards through Disconnected
        // while the bed runs.
        client.Connect();
        Assert.True(Bed.RunUntil(() => gone is not null));
        Assert.Equal(DisconnectCause.AuthenticationFailed, gone!.Value.Item1);
        Assert.False(client.IsConnectedAndReady);
    }

    /// <summary>
    /// Attaches the handler before connecting, so the event cannot be missed, and returns a client
    /// that is connected but in no room.
    /// </summary>
    private RoomClient Connect()
    {
        var client = Bed.CreateClient();
        var connected = false;
        client.Connected += () => connected = true;
        Assert.True(client.Connect());
        Assert.True(Bed.RunUntil(() => connected), "connect");
        return client;
    }

    /// <summary>
    /// Requires a connected client. The expected properties are both the filter and, as a copy, the
    /// properties of a created room, so a second client with the same filter finds the room made by
    /// the first. The limit matters only when this call creates the room.
    /// </summary>
    private void JoinConnected(RoomClient client, Dictionary<string, object?> expected, int maxPlayers = 10)
    {
        var options = new RoomOptions
        {
            MaxPlayers = maxPlayers,
            CustomRoomProperties = new Dictionary<string, object?>(expected),
            CustomRoomPropertiesForLobby = ["mode", "ranked"],
            PublishUserId = true,
        };
        Assert.True(client.JoinRandomOrCreateRoom(expected, options), $"join request: {client.State}");
        Assert.True(Bed.RunUntil(() => client.InRoom), $"join: {client.State}");
    }

    /// <summary>
    /// Returns once the new client itself is in the room; clients that joined earlier may not have
    /// heard of it yet, so tests that depend on their view wait again.
    /// </summary>
    private RoomClient Join(Dictionary<string, object?> expected, int maxPlayers = 10)
    {
        var client = Connect();
        JoinConnected(client, expected, maxPlayers);
        return client;
    }
}
