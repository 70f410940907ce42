using System.Numerics;
using MessagePack;
using Rooms.Wire;

namespace Rooms.Tests;

public sealed class WireMessageTests
{
    private static readonly Dictionary<string, object?> Table = new() { ["mode"] = "ffa", ["ranked"] = "false", ["gone"] = null };

    public static TheoryData<ClientMessage> ClientMessages => new()
    {
        new Hello { ProtocolVersion = 2, AppId = "app", AppVersion = "2.7", UserId = "default:u", AuthParameters = new() { ["Signature"] = "s", ["Address"] = "a" } },
        new Ping { ClientTime = 1.25 },
        new JoinRandomOrCreate
        {
            ExpectedProperties = Table,
            Options = new RoomOptionsData { MaxPlayers = 4, CustomProperties = Table, PropertiesListedInLobby = ["mode", "ranked"], PublishUserId = true, PlayerTtlMs = 5 },
            PlayerProperties = new() { ["powerUps"] = new byte[] { 1, 2 }, ["ratingPoints"] = 0, ["IsMutated"] = false },
        },
        new JoinRandomOrCreate { ExpectedProperties = Table, PlacedRoom = "r", PlacementTicket = "t" },
        new LeaveRoom { BecomeInactive = true },
        new SetRoomProperties { Properties = new() { ["score_1001"] = 3, ["score_change_time_1001"] = 1_703_000_000_000L } },
        new SetRoomState { IsOpen = false, MaxPlayers = 3 },
        new SetPlayerProperties { ActorNumber = 2, Properties = new() { ["spawned"] = 12.5 }, ForwardToWebHook = true },
        new RaiseEvent { Code = 1, Content = new object?[] { Vector2.One, 90f, 7, 10, 3.5, 1001 }, Receivers = EventReceivers.All, Caching = EventCaching.AddToRoomCache, ForwardToWebHook = true },
        new Instantiate { ViewId = 100_001, TemplateName = "Bird", Position = new Vector3(1, 16.5f, 0), Rotation = Quaternion.Identity, Data = [true, "{}"], IsRoomObject = true },
        new Destroy { ViewId = 100_001 },
        new DestroyAll(),
        new Rpc { ViewId = 100_001, Method = "Spawn", Target = RpcTarget.AllBufferedViaServer, Args = [Vector3.UnitX, Quaternion.Identity] },
        new StateWrite { ViewId = 100_001, SendTime = 3.5, Values = [Vector2.One, 45f, Vector2.UnitY] },
        new LoadLevel { Level = "Gameplay" },
        new CloseConnection { ActorNumber = 3 },
        new WebRpc { Name = "set-stats", Payload = new Dictionary<string, object?> { ["PlayerStats"] = new[] { 1, 2, 3, 4, 5, 6, 7 } } },
        new Rejoin { RoomName = "r", ActorNumber = 2, Token = "0f1e2d3c", LastCacheSeq = 17 },
        new SealedHello { EphemeralPublicKey = new byte[32], Ciphertext = [1, 2, 3] },
    };

    public static TheoryData<ServerMessage> ServerMessages => new()
    {
        new Welcome { UserId = "default:u", ServerTime = 4 },
        new Pong { ClientTime = 1, ServerTime = 2 },
        new ErrorReply { Code = ErrorCode.NotAllowed, Message = "no" },
        new JoinFailed { Code = ErrorCode.RoomFull, Message = "full" },
        new Joined
        {
            Room = new RoomData { Name = "r", IsOpen = true, MaxPlayers = 10, Properties = Table, PropertiesListedInLobby = ["mode"], MasterActor = 1, Level = "Gameplay" },
            Actors = [new ActorData { ActorNumber = 1, UserId = "u", Properties = new() { ["Wallet"] = "0x1" } }],
            LocalActorNumber = 1,
            Created = true,
        },
        new Joined
        {
            Room = new RoomData { Name = "r", MaxPlayers = 4, MasterActor = 2 },
            Actors = [new ActorData { ActorNumber = 1, IsInactive = true }, new ActorData { ActorNumber = 2 }],
            LocalActorNumber = 1,
            Rejoined = true,
            RejoinToken = "0f1e2d3c",
            PlayerTtlMs = 20_000,
            LiveViewIds = [100_001, 5],
        },
        new LeftRoom(),
        new PlayerJoined { Actor = new ActorData { ActorNumber = 2, IsInactive = false } },
        new PlayerLeft { ActorNumber = 2, IsInactive = true },
        new MasterChanged { ActorNumber = 2 },
        new RoomPropertiesChanged { Changed = Table, SenderActor = 1 },
        new RoomStateChanged { IsOpen = false, IsVisible = false, MaxPlayers = 3 },
        new PlayerPropertiesChanged { ActorNumber = 1, Changed = Table, SenderActor = 1 },
        new EventRaised { Code = 6, Content = new object?[] { Table }, SenderActor = 1 },
        new EventRaised { Code = 3, Content = new object?[] { 2, null, 5 }, SenderActor = 1, CacheSeq = 4 },
        new Instantiated { ViewId = 5, TemplateName = "Bird", Position = Vector3.One, Rotation = Quaternion.Identity, Data = [false, null], OwnerActor = 0, CreatorActor = 1, ServerTime = 9 },
        new Destroyed { ViewId = 5 },
        new RpcCalled { ViewId = 5, Method = "Complete", Args = [], SenderActor = 1, ServerTime = 9 },
        new StateRelay { ViewId = 5, SendTime = 9, Values = [Vector2.Zero, 0f, Vector2.Zero], SenderActor = 1 },
        new LevelLoaded { Level = "Gameplay" },
        new WebRpcAnswer { Name = "set-stats", ReturnCode = 0, DebugMessage = "ok", Data = 1L },
        new ServerHello { PublicKey = new byte[32], Nonce = new byte[32] },
        new ServerHello(),
        new Redirect { Host = "", Port = 5056, RoomName = "r", Ticket = "t" },
    };

    [Theory]
    [MemberData(nameof(ClientMessages))]
    public void Client_messages_survive_the_round_trip(ClientMessage message)
    {
        var bytes = WireCodec.Encode(message);
        var back = WireCodec.DecodeClient(bytes);
        Assert.IsType(message.GetType(), back);
        Assert.Equal(bytes, WireCodec.Encode(back));
        AssertFields(message, back);
    }

    [Theory]
    [MemberData(nameof(ServerMessages))]
    public void Server_messages_survive_the_round_trip(ServerMessage message)
    {
        var bytes = WireCodec.Encode(message);
        var back = WireCodec.DecodeServer(bytes);
        Assert.IsType(message.GetType(), back);
        Assert.Equal(bytes, WireCodec.Encode(back));
        AssertFields(message, back);
    }

    [Fact]
    public void Every_message_type_is_in_the_tables()
    {
        var tested = ((IEnumerable<object[]>)ClientMessages).Concat(ServerMessages).Select(r => r[0].GetType()).ToHashSet();
        var all = typeof(ClientMessage).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && (t.IsSubclassOf(typeof(ClientMessage)) || t.IsSubclassOf(typeof(ServerMessage))));
        Assert.All(all, t => Assert.Contains(t, tested));
    }

    [Fact]
    public void Each_message_is_written_as_its_union_tag_and_body()
    {
        var rows = ((IEnumerable<object[]>)ClientMessages).Select(r => (typeof(ClientMessage), r[0], WireCodec.Encode((ClientMessage)r[0])))
            .Concat(((IEnumerable<object[]>)ServerMessages).Select(r => (typeof(ServerMessage), r[0], WireCodec.Encode((ServerMessage)r[0]))));
        foreach (var (union, message, bytes) in rows)
        {
            var tag = union.GetCustomAttributes(typeof(UnionAttribute), false).Cast<UnionAttribute>().Single(u => u.SubType == message.GetType()).Key;
            var reader = new MessagePackReader(bytes);
            Assert.Equal(2, reader.ReadArrayHeader());
            Assert.Equal(tag, reader.ReadInt32());
            Assert.Equal(MessagePackType.Array, reader.NextMessagePackType);
        }
    }

    public static TheoryData<string> Malformed => new()
    {
        "",
        "c1",
        "ff",
        "92",
        "9207c0",
        "92ff80",
        "926380",
        "9201dc7fff",
        "920291cb",
        "92019100c7ff0600",
        "9201910dd90041",
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_input_is_refused_with_a_wire_error(string hex)
    {
        var bytes = Convert.FromHexString(hex);
        Assert.Throws<WireFormatException>(() => WireCodec.DecodeClient(bytes));
        Assert.Throws<WireFormatException>(() => WireCodec.DecodeServer(bytes));
    }

    [Fact]
    public void An_unknown_tag_is_refused_as_an_unknown_tag()
    {
        // [99, {}]: a tag neither side knows, with an empty body.
        var bytes = Convert.FromHexString("926380");
        Assert.Contains("unknown client message tag 99", Assert.Throws<WireFormatException>(() => WireCodec.DecodeClient(bytes)).Message, StringComparison.Ordinal);
        Assert.Contains("unknown server message tag 99", Assert.Throws<WireFormatException>(() => WireCodec.DecodeServer(bytes)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Deep_nesting_and_huge_counts_are_refused_without_allocating()
    {
        var deep = Enumerable.Repeat((byte)0x91, 200).Prepend((byte)0x07).Prepend((byte)0x92).Append((byte)0xc0).ToArray();
        Assert.Throws<WireFormatException>(() => WireCodec.DecodeClient(deep));
        // A raise-event whose payload claims four billion elements.
        var huge = new byte[] { 0x92, 0x07, 0x95, 0x01, 0xdd, 0xff, 0xff, 0xff, 0xff };
        Assert.Throws<WireFormatException>(() => WireCodec.DecodeClient(huge));
    }

    [Fact]
    public void Random_bytes_never_escape_as_anything_but_a_wire_error()
    {
        var random = new Random(3);
        var valid = WireCodec.Encode(new RaiseEvent { Code = 1, Content = new object?[] { Vector2.One, 90f, 7, "x", new[] { 1, 2 } } });
        for (var i = 0; i < 3000; i++)
        {
            var bytes = (byte[])valid.Clone();
            bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            var cut = bytes[..random.Next(1, bytes.Length + 1)];
            try
            {
                WireCodec.DecodeClient(cut);
            }
            catch (WireFormatException)
            {
            }
        }
    }

    private static void AssertFields(object expected, object actual)
    {
        foreach (var property in expected.GetType().GetProperties())
        {
            var a = property.GetValue(expected);
            var b = property.GetValue(actual);
            if (a is RoomOptionsData or RoomData or ActorData)
            {
                AssertFields(a, b!);
            }
            else if (a is ActorData[] actors)
            {
                for (var i = 0; i < actors.Length; i++)
                {
                    AssertFields(actors[i], ((ActorData[])b!)[i]);
                }
            }
            else
            {
                WireValueTests.AssertSame(a, b);
            }
        }
    }
}
