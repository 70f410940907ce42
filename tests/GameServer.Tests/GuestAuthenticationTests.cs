/*
 * Points the gateway at a port where nothing listens and shows that a guest is accepted all the
 * same, while a named user's sign-in fails on the connection, which proves that the game server
 * was asked.
 */
using Rooms.Server;

namespace GameServer.Tests;

public sealed class GuestAuthenticationTests
{
    [Fact]
    public async Task GuestsPlayWhenTheGameServerIsDownAndSignedInPlayersAreAskedOfIt()
    {
        // Port 0 picks a free port. It has to be read before Stop, which then leaves it closed so
        // that connects are refused.
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var down = new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/");
        listener.Stop();
        using var gateway = new GameServerGateway(down, TimeSpan.FromSeconds(2));
        var authentication = new GuestOrGameServerAuthentication(gateway);

        var guest = await authentication.AuthenticateAsync(Request("default:1", "default:2", "default:3"), CancellationToken.None);
        Assert.True(guest.Accepted);
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => authentication.AuthenticateAsync(Request("someone", "a.session.token", TestServer.DemoAddress), CancellationToken.None));
    }

    private static AuthenticationRequest Request(string user, string signature, string address) =>
        new(user, new Dictionary<string, string> { ["Signature"] = signature, ["Address"] = address }, "", "0.1", "127.0.0.1");
}
