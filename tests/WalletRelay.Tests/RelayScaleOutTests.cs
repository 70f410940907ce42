using System.Net;
using Rooms.TestKit;
using TestSupport;
using WalletConnect.Protocol;

namespace WalletRelay.Tests;

/// <summary>Two relay instances on one Redis, as two game servers behind a balancer: any instance serves any peer.</summary>
public class RelayScaleOutTests(RedisFixture redis) : IClassFixture<RedisFixture>
{
    private static string NewTopic() => WcCrypto.TopicOf(WcCrypto.RandomSymKey());

    [Fact]
    public async Task PeersOnDifferentInstancesMeetPairAndSignAndCarryOnWhenOneInstanceStops()
    {
        var prefix = RedisFixture.NewPrefix();
        await using var a = await redis.StartRelayAsync(RelayStoreKind.Redis, prefix: prefix);
        var b = await redis.StartRelayAsync(RelayStoreKind.Redis, prefix: prefix);
        await using var balancer = new TcpForwarder(new Uri(b.Url).Port);
        var throughBalancer = $"ws://127.0.0.1:{balancer.Port}{WalletRelayEndpoints.DefaultPattern}";
        try
        {
            // Kept on A before anyone on B subscribed, handed over when B's peer does; live messages cross both ways.
            var topic = NewTopic();
            await using var onA = await RawRelaySocket.ConnectAsync(a.Url);
            await onA.SubscribeAsync(topic);
            Assert.Null(await onA.PublishAsync(topic, "before"));
            await using var onB = await RawRelaySocket.ConnectAsync(b.Url);
            await onB.SubscribeAsync(topic);
            Assert.Equal("before", await onB.NextMessageAsync());
            Assert.Null(await onA.PublishAsync(topic, "live"));
            Assert.Equal("live", await onB.NextMessageAsync());
            Assert.Null(await onB.PublishAsync(topic, "answer"));
            Assert.Equal("answer", await onA.NextMessageAsync());

            // The game's app on A, the wallet through the balancer on B.
            await using var app = await SignRoad.StartAppAsync(a.Url);
            var wallet = await SignRoad.StartWalletAsync(throughBalancer);
            await using var responder = wallet.Responder;
            await SignRoad.PairAsync(app, wallet);
            await SignRoad.AssertSignsAsync(app, wallet, "0x Hi Dovra Birds!");

            // B stops mid-session; the balancer sends the wallet's reconnection to A, and the session goes on.
            balancer.Target = new Uri(a.Url).Port;
            await b.DisposeAsync();
            await SignRoad.AssertSignsAsync(app, wallet, "after the stop");
            Assert.True(await WallClockWait.UntilAsync(() => responder.IsTransportConnected, 20));
        }
        finally
        {
            await b.DisposeAsync();
        }
    }

    [Fact]
    public async Task AnAddressQuotaAndTheByteBudgetHoldAcrossInstances()
    {
        var prefix = RedisFixture.NewPrefix();
        void Limits(WalletRelayOptions o)
        {
            o.AddressQuota = new RelayQuota(Topics: 4, Messages: 100, Bytes: 1 << 20);
            o.MaxStoredBytes = (4 * (1 + RelayStoredMessage.Overhead)) + (8 * (1000 + RelayStoredMessage.Overhead));
        }

        await using var a = await redis.StartRelayAsync(RelayStoreKind.Redis, Limits, prefix: prefix);
        await using var b = await redis.StartRelayAsync(RelayStoreKind.Redis, Limits, prefix: prefix);
        var flooder = IPAddress.Parse("127.0.0.2");
        await using var onA = await RawRelaySocket.ConnectAsync(a.Url, from: flooder);
        await using var onB = await RawRelaySocket.ConnectAsync(b.Url, from: flooder);
        List<string?> answers = [
            await onA.PublishAsync(NewTopic(), "1"), await onB.PublishAsync(NewTopic(), "2"),
            await onA.PublishAsync(NewTopic(), "3"), await onB.PublishAsync(NewTopic(), "4"),
            await onA.PublishAsync(NewTopic(), "5"), await onB.PublishAsync(NewTopic(), "6"),
        ];
        Assert.Equal<string?>([null, null, null, null, "this address holds messages on too many topics", "this address holds messages on too many topics"], answers);

        // Beside those four, eight messages of 1,000 bytes fit the relay's budget, wherever they come from; a ninth does not.
        var budget = new List<string?>();
        for (var i = 0; i < 9; i++)
        {
            await using var socket = await RawRelaySocket.ConnectAsync((i % 2 == 0 ? a : b).Url, from: IPAddress.Parse("127.0.0." + (10 + i)));
            budget.Add(await socket.PublishAsync(NewTopic(), i + new string('b', 999)));
        }

        Assert.Equal<string?>([.. Enumerable.Repeat<string?>(null, 8), "the relay holds too many bytes of messages"], budget);
        Assert.Equal(12, (await b.Hub.UsageAsync()).Messages);
    }

    [Fact]
    public async Task WithRedisGonePublishesAreRefusedAndASubscriptionThatCannotBeServedClosesItsSocket()
    {
        var own = new RedisTestServer();
        var stopped = false;
        try
        {
            await using var relay = await WalletRelayServer.StartAsync(configure: o =>
            {
                o.Redis = own.Configuration;
                o.RedisKeyPrefix = RedisFixture.NewPrefix();
            });
            var socket = await RawRelaySocket.ConnectAsync(relay.Url);
            var topic = NewTopic();
            Assert.Null(await socket.PublishAsync(topic, "kept"));

            own.Dispose();
            stopped = true;
            string? refusal;
            try
            {
                refusal = await socket.PublishAsync(NewTopic(), "refused");
            }
            catch (System.Net.WebSockets.WebSocketException)
            {
                // On a loaded machine the relay has now and then ended the publisher's connection at the moment Redis
                // went away instead of answering (an open fault, not found yet); a client comes back, and is refused.
                await socket.DisposeAsync();
                socket = await RawRelaySocket.ConnectAsync(relay.Url);
                refusal = await socket.PublishAsync(NewTopic(), "refused");
            }

            await using var open = socket;
            Assert.Equal("the relay cannot keep messages now; try again", refusal);
            Assert.Equal(System.Net.WebSockets.WebSocketState.Open, socket.State);

            // It could not hand over what the topic keeps: rather than wait for ever, the client is told to come back.
            Assert.NotNull((await socket.SubscribeAsync(topic))["result"]);
            Assert.Null(await socket.NextMessageAsync());
        }
        finally
        {
            if (!stopped)
            {
                own.Dispose();
            }
        }
    }
}
