/*
 * Makes calls with different outcomes (a player's own request, a guest and a refused user through
 * the room gateway, an unknown page), then fetches the metrics text once and searches its lines.
 * The calls must come before the fetch, because the counters show only what has already happened.
 */
using Rooms.Server;

namespace GameServer.Tests;

/// <summary>The game server's /metrics, in Prometheus's text form, after real calls.</summary>
public sealed class MetricsTests
{
    [Fact]
    public async Task Requests_by_route_and_status_sign_ins_and_the_chain_follower_are_served()
    {
        await using var server = await TestServer.Start();
        using var gateway = server.Gateway();
        Assert.True((await server.Client.GetAuth(server.DemoToken)).IsSuccess);
        var request = new AuthenticationRequest("default:abc", new Dictionary<string, string> { ["Signature"] = "default:def", ["Address"] = "default:123" }, "", "0.1", "127.0.0.1");
        Assert.True((await gateway.AuthenticateAsync(request, CancellationToken.None)).Accepted);
        // A named user with a worthless signature; the gateway reports this as not accepted and
        // does not throw.
        var refused = request with { UserId = "someone", Parameters = new Dictionary<string, string> { ["Signature"] = "0x00", ["Address"] = TestServer.DemoAddress } };
        Assert.False((await gateway.AuthenticateAsync(refused, CancellationToken.None)).Accepted);
        using var missing = await server.Http.GetAsync("no/such/page");

        using var reply = await server.Http.GetAsync("metrics");
        var text = await reply.Content.ReadAsStringAsync();

        Assert.True(reply.IsSuccessStatusCode, text);
        var lines = text.Split('\n');
        // A line matches when it starts with the name and "{", holds all the labels in any order,
        // and does not end in " 0". So dovra_signins_total{road="room",outcome="guest"} 1 matches,
        // and the same line with 0 does not. The brace keeps out longer names with the same
        // beginning.
        bool Has(string name, params string[] labels) =>
            lines.Any(l => l.StartsWith(name + "{", StringComparison.Ordinal) && labels.All(label => l.Contains(label, StringComparison.Ordinal)) && !l.EndsWith(" 0", StringComparison.Ordinal));
        Assert.True(Has("http_server_request_duration_seconds_count", "http_route=\"/rooms/auth\"", "http_response_status_code=\"200\""), text);
        // No route label is asked for, since the unknown page matches no route.
        Assert.True(Has("http_server_request_duration_seconds_count", "http_response_status_code=\"404\""), text);
        Assert.True(Has("dovra_signins_total", "road=\"game\""), text);
        Assert.True(Has("dovra_signins_total", "road=\"room\"", "outcome=\"guest\""), text);
        Assert.True(Has("dovra_signins_total", "road=\"room\"", "outcome=\"refused\""), text);
        // No chain to follow: nothing behind.
        Assert.Contains(lines, l => l.StartsWith("dovra_chain_follower_lag{", StringComparison.Ordinal) && l.EndsWith(" 0", StringComparison.Ordinal));
    }
}
