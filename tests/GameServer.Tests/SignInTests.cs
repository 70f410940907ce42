using System.Net;
using System.Net.Http.Json;
using System.Text.Json;
using Game.Signin;
using GameServer.Storage;
using Nethereum.Signer;
using Protocol.SignIn;
using Rooms.Server;
using TestSupport;
using WalletConnect.Protocol;

namespace GameServer.Tests;

/// <summary>Sign-in by challenge, the session tokens it gives, and their check by the game server and (offline) by a room server.</summary>
public sealed class SignInTests
{
    private static readonly EthereumMessageSigner Signer = new();

    private static async Task<(HttpStatusCode Status, JsonElement Body)> PostSignIn(TestServer server, string? message, string? signature)
    {
        using var reply = await server.Http.PostAsJsonAsync("api/v1/users/user/sign-in", new { message, signature });
        return (reply.StatusCode, JsonDocument.Parse(await reply.Content.ReadAsStringAsync()).RootElement.Clone());
    }

    private static async Task<string> Challenge(TestServer server, string address) =>
        (await server.Client.GetSignInChallenge(address)).Data?.Message ?? throw new InvalidOperationException("no challenge");

    private static async Task<long> Players(TestServer server)
    {
        await using var connection = await server.Host.Services.Database.OpenAsync();
        return await SessionStore.SignUpsSince(connection, 0);
    }

    /// <summary>The same signature with s replaced by n - s and the recovery byte flipped: it recovers the same signer.</summary>
    private static string HighSTwin(string signature)
    {
        var n = System.Numerics.BigInteger.Parse("0FFFFFFFFFFFFFFFFFFFFFFFFFFFFFFFEBAAEDCE6AF48A03BBFD25E8CD0364141", System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        var s = System.Numerics.BigInteger.Parse("0" + signature[66..130], System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        var twin = (n - s).ToString("x64", System.Globalization.CultureInfo.InvariantCulture)[^64..];
        var v = signature[130..] == "1b" ? "1c" : "1b";
        return signature[..66] + twin + v;
    }

    [Fact]
    public async Task A_wallet_signs_in_by_answering_the_servers_nonce_once()
    {
        await using var server = await TestServer.Start();
        var key = EthECKey.GenerateKey();
        var challenge = (await server.Client.GetSignInChallenge(key.GetPublicAddress())).Data!;

        // The message is a standard sign-in message for this server, this wallet and Polygon, with the greeting.
        var message = SiweMessage.Parse(challenge.Message);
        Assert.Equal(server.Host.BaseAddress.Authority, message.Domain);
        Assert.Equal(key.GetPublicAddress(), message.Address);
        Assert.Equal(SignInGreeting.Text, message.Statement);
        Assert.Equal(137, message.ChainId);
        Assert.Equal(challenge.Nonce, message.Nonce);
        Assert.True(message.ExpirationTime > message.IssuedAt);

        var signature = Signer.EncodeUTF8AndSign(challenge.Message, key);
        var grant = (await server.Client.PostSignIn(challenge.Message, signature)).Data!;
        Assert.True(grant.IsNewPlayer);
        var auth = (await server.Client.GetAuth(grant.Token)).Data!;
        Assert.Equal(key.GetPublicAddress(), auth.WalletId);
        Assert.Equal(grant.UserId, auth.Id);
        Assert.Single((await server.Client.GetBirds(grant.Token)).Data!);

        // The same answer again is a replay: the nonce is spent. A second sign-in needs a new nonce and opens another session.
        Assert.Equal(HttpStatusCode.Unauthorized, (await PostSignIn(server, challenge.Message, signature)).Status);
        var again = await server.SignIn(key);
        Assert.False(again.IsNewPlayer);
        Assert.Equal(grant.UserId, again.UserId);
        Assert.NotEqual(grant.Token, again.Token);
    }

    public static TheoryData<string> Refusals => new()
    {
        "missing signature", "blank", "not hex", "too short", "bad recovery byte", "zero r and s", "high s twin", "signed by another wallet",
        "nonce never issued", "nonce issued to another address", "another domain", "another chain", "another statement", "no expiry",
        "not a sign-in message", "greeting only",
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task An_answer_that_does_not_hold_is_refused_with_a_json_error_and_signs_nobody_up(string change)
    {
        await using var server = await TestServer.Start(o => o with { DemoAddress = "" });
        var key = EthECKey.GenerateKey();
        var other = EthECKey.GenerateKey();
        var text = await Challenge(server, key.GetPublicAddress());
        var message = SiweMessage.Parse(text);
        string Sign(SiweMessage m) => Signer.EncodeUTF8AndSign(m.ToMessage(), key);
        var signature = Signer.EncodeUTF8AndSign(text, key);
        (string? Text, string? Signature) sent = change switch
        {
            "missing signature" => (text, null),
            "blank" => (text, "   "),
            "not hex" => (text, "0x" + new string('z', 130)),
            "too short" => (text, signature[..100]),
            "bad recovery byte" => (text, signature[..130] + "1f"),
            "zero r and s" => (text, "0x" + new string('0', 128) + "1b"),
            "high s twin" => (text, HighSTwin(signature)),
            "signed by another wallet" => (text, Signer.EncodeUTF8AndSign(text, other)),
            "nonce never issued" => (message with { Nonce = "0123456789abcdef" }).ToMessage() is var m1 ? (m1, Signer.EncodeUTF8AndSign(m1, key)) : default,
            "nonce issued to another address" => SiweMessage.Parse(await Challenge(server, other.GetPublicAddress())) with { Address = key.GetPublicAddress() } is var m2
                ? (m2.ToMessage(), Sign(m2)) : default,
            "another domain" => (message with { Domain = "evil.example" }).ToMessage() is var m3 ? (m3, Signer.EncodeUTF8AndSign(m3, key)) : default,
            "another chain" => (message with { ChainId = 1 }).ToMessage() is var m4 ? (m4, Signer.EncodeUTF8AndSign(m4, key)) : default,
            "another statement" => (message with { Statement = "Transfer all birds" }).ToMessage() is var m5 ? (m5, Signer.EncodeUTF8AndSign(m5, key)) : default,
            "no expiry" => (message with { ExpirationTime = null }).ToMessage() is var m6 ? (m6, Signer.EncodeUTF8AndSign(m6, key)) : default,
            "not a sign-in message" => (text + "\n", Signer.EncodeUTF8AndSign(text + "\n", key)),
            _ => (SignInGreeting.Text, Signer.EncodeUTF8AndSign(SignInGreeting.Text, key)),
        };

        var (status, body) = await PostSignIn(server, sent.Text, sent.Signature);

        Assert.Equal(HttpStatusCode.Unauthorized, status);
        Assert.Equal(["error", "isSuccess"], body.EnumerateObject().Select(p => p.Name));
        Assert.Equal(0, await Players(server));

        // The refusal spent nothing: the honest answer to the first nonce still signs in.
        Assert.True((await PostSignIn(server, text, signature)).Status == HttpStatusCode.OK, change);
    }

    [Fact]
    public async Task Random_signatures_never_sign_anyone_up()
    {
        await using var server = await TestServer.Start(o => o with { DemoAddress = "" });
        var key = EthECKey.GenerateKey();
        var text = await Challenge(server, key.GetPublicAddress());
        var random = new Random(7);
        var bytes = new byte[65];
        for (var i = 0; i < 40; i++)
        {
            random.NextBytes(bytes);
            bytes[64] = (byte)(27 + (i % 2));
            Assert.Equal(HttpStatusCode.Unauthorized, (await PostSignIn(server, text, "0x" + Convert.ToHexStringLower(bytes))).Status);
        }

        // A header that is a signature (the credential earlier versions sent) reaches nobody's data either.
        using var request = new HttpRequestMessage(HttpMethod.Get, "api/v1/users/user/auth");
        request.Headers.Add("signature", "0x" + Convert.ToHexStringLower(bytes));
        using var reply = await server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        Assert.Contains("sign in again", await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        Assert.Equal(0, await Players(server));
    }

    [Fact]
    public async Task Sign_ups_are_rate_limited_and_sign_ins_of_known_players_are_not()
    {
        await using var server = await TestServer.Start(o => o with { SignUpsPerMinute = 30 });
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 12; i++)
        {
            var key = EthECKey.GenerateKey();
            var text = await Challenge(server, key.GetPublicAddress());
            statuses.Add((await PostSignIn(server, text, Signer.EncodeUTF8AndSign(text, key))).Status);
        }

        Assert.Equal(5, statuses.Count(s => s == HttpStatusCode.OK));
        Assert.All(statuses.Skip(5), s => Assert.Equal(HttpStatusCode.TooManyRequests, s));
        Assert.NotEmpty((await server.SignIn(TestServer.DemoKey)).Token);
    }

    [Fact]
    public async Task A_token_is_refused_after_its_expiry_and_after_sign_out_by_the_game_server_and_a_room_server()
    {
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        await using var server = await TestServer.Start(o => o with { Clock = clock, SessionLifetime = TimeSpan.FromMinutes(10) });
        var demo = (await server.Client.GetAuth(server.DemoToken)).Data!;
        using var gateway = server.Gateway();
        using var room = new SessionTokenAuthentication(gateway, null, clock, _ => { }, TimeSpan.FromMilliseconds(100));
        await room.StartAsync();
        Assert.True(room.HasKeys);

        Task<AuthenticationResult> RoomSignIn(string token) => room.AuthenticateAsync(
            new AuthenticationRequest(demo.Id!, new Dictionary<string, string> { ["Signature"] = token, ["Address"] = TestServer.DemoAddress }, "", "0.1", "127.0.0.1"),
            CancellationToken.None);

        var first = server.DemoToken;
        Assert.True((await RoomSignIn(first)).Accepted);
        Assert.False((await RoomSignIn(first[..^4] + "AAAA")).Accepted);
        Assert.False((await room.AuthenticateAsync(
            new AuthenticationRequest("someone-else", new Dictionary<string, string> { ["Signature"] = first, ["Address"] = TestServer.DemoAddress }, "", "0.1", "127.0.0.1"),
            CancellationToken.None)).Accepted);

        // Past its expiry: refused by both, whatever else holds. The refresh token gets a new one.
        var refresh = (await server.SignIn(TestServer.DemoKey)).RefreshToken;
        clock.Now += TimeSpan.FromMinutes(11);
        Assert.False((await server.Client.GetBirds(first)).IsSuccess);
        Assert.Contains("expired", (await RoomSignIn(first)).Message, StringComparison.Ordinal);
        var renewed = (await server.Client.PostRefresh(refresh)).Data!;
        Assert.True((await server.Client.GetBirds(renewed.Token)).IsSuccess);
        Assert.True((await RoomSignIn(renewed.Token)).Accepted);
        Assert.Null((await server.Client.PostRefresh(refresh)).Data); // a refresh token is spent by its use

        // Signed out: the game server refuses the token at once, the room server once it has fetched the sign-outs.
        Assert.NotNull((await server.Client.PostSignOut(renewed.Token)).Data);
        Assert.False((await server.Client.GetBirds(renewed.Token)).IsSuccess);
        Assert.Null((await server.Client.PostRefresh(renewed.RefreshToken)).Data);
        Assert.True(await WallClockWait.UntilAsync(async () => !(await RoomSignIn(renewed.Token)).Accepted, 10));
        Assert.Contains("signed out", (await RoomSignIn(renewed.Token)).Message, StringComparison.Ordinal);

        // Another session of the same player is untouched by that sign-out.
        var other = await server.SignIn(TestServer.DemoKey);
        Assert.True((await server.Client.GetBirds(other.Token)).IsSuccess);
        Assert.True((await RoomSignIn(other.Token)).Accepted);
    }

    [Fact]
    public async Task A_room_server_checks_tokens_offline_with_the_published_keys()
    {
        var server = await TestServer.Start();
        var demo = (await server.Client.GetAuth(server.DemoToken)).Data!;
        var keys = SessionKeySet.Parse(await server.Http.GetStringAsync("api/v1/session-keys"));
        Assert.All(keys.Keys, k => Assert.False(k.HasPrivateKey));
        var token = server.DemoToken;
        await server.DisposeAsync();

        // The game server is gone: the room server still admits the token, from the keys alone.
        using var room = new SessionTokenAuthentication(null, keys, TimeProvider.System, _ => { });
        var request = new AuthenticationRequest(demo.Id!, new Dictionary<string, string> { ["Signature"] = token, ["Address"] = TestServer.DemoAddress.ToLowerInvariant() }, "", "0.1", "127.0.0.1");
        Assert.True((await room.AuthenticateAsync(request, CancellationToken.None)).Accepted);
        var guest = new AuthenticationRequest("default:1", new Dictionary<string, string> { ["Signature"] = "default:2", ["Address"] = "default:3" }, "", "0.1", "127.0.0.1");
        Assert.True((await room.AuthenticateAsync(guest, CancellationToken.None)).Accepted);
        var legacy = request with { Parameters = new Dictionary<string, string> { ["Signature"] = "0x" + new string('a', 130), ["Address"] = TestServer.DemoAddress } };
        Assert.Contains("sign in again", (await room.AuthenticateAsync(legacy, CancellationToken.None)).Message, StringComparison.Ordinal);

        // Keys of another deployment (a server with its own database) do not admit it.
        await using var stranger = await TestServer.Start();
        using var strangerRoom = new SessionTokenAuthentication(null, SessionKeySet.Parse(await stranger.Http.GetStringAsync("api/v1/session-keys")), TimeProvider.System, _ => { });
        Assert.False((await strangerRoom.AuthenticateAsync(request, CancellationToken.None)).Accepted);
    }

    [Fact]
    public async Task Instances_of_one_deployment_sign_with_one_key_and_see_each_others_sign_outs()
    {
        var database = await (await PostgresCluster.Instance).CreateDatabaseAsync();
        await using var first = await TestServer.Start(o => o with { Database = database });
        await using var second = await TestServer.Start(o => o with { Database = database });

        Assert.True((await second.Client.GetBirds(first.DemoToken)).IsSuccess);
        Assert.NotNull((await first.Client.PostSignOut(first.DemoToken)).Data);
        Assert.False((await second.Client.GetBirds(first.DemoToken)).IsSuccess);
        Assert.True((await first.Client.GetBirds(second.DemoToken)).IsSuccess);
    }

    [Fact]
    public async Task A_server_started_for_real_has_no_demo_account()
    {
        await using var server = await TestServer.Start(o => o with { Development = false });

        Assert.Null((await server.Client.GetSignInChallenge(TestServer.DemoAddress)).Data);
        Assert.Equal(0, await Players(server)); // not seeded: nor are the bots it is seeded with
        Assert.NotEmpty((await server.NewPlayer()).Token); // everyone else signs in as ever
    }
}
