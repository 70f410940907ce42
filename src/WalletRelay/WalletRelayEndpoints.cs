/*
 * Registers one RelayHub with its store and sweeper, and maps an endpoint that turns a WebSocket
 * request into a RelayConnection on that hub. A request passes four gates in order: WebSocket
 * upgrade, project id, token, sockets per address. Each gate answers with its own HTTP status,
 * which is possible only before the socket is accepted. The handler then stays in RunAsync for the
 * connection's whole life, and gives the address its socket count back at the end. AddWalletRelay
 * must have run on the same app, since the handler resolves the hub from its services.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using WalletConnect.Protocol;

namespace WalletRelay;

/// <summary>
/// Hosting the wallet relay in an ASP.NET Core app:
/// <code>
/// builder.Services.AddWalletRelay(o => o.ProjectId = null);
/// app.UseWebSockets();
/// app.MapWalletRelay("/relay");
/// </code>
/// Clients connect to ws://HOST/relay?auth=TOKEN[&amp;projectId=ID].
/// </summary>
public static class WalletRelayEndpoints
{
    public const string DefaultPattern = "/relay";

    public static IServiceCollection AddWalletRelay(this IServiceCollection services, Action<WalletRelayOptions>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(services);
        var options = new WalletRelayOptions();
        configure?.Invoke(options);
        services.AddSingleton(options);
        // Built when first resolved, so the store is chosen then: in-process when Redis is null,
        // else shared. The container disposes the hub, which disposes the store.
        services.AddSingleton(provider =>
        {
            var log = provider.GetRequiredService<ILoggerFactory>().CreateLogger("WalletRelay");
            IRelayStore store = options.Redis is null ? new InProcessRelayStore(options) : RedisRelayStore.Connect(options, log);
            return new RelayHub(options, store, log);
        });
        services.AddHostedService<RelaySweeper>();
        return services;
    }

    public static IEndpointConventionBuilder MapWalletRelay(this IEndpointRouteBuilder endpoints, string pattern = DefaultPattern)
    {
        ArgumentNullException.ThrowIfNull(endpoints);
        return endpoints.Map(pattern, AcceptAsync);
    }

    private static async Task AcceptAsync(HttpContext context)
    {
        var hub = context.RequestServices.GetRequiredService<RelayHub>();
        var options = hub.Options;
        var log = context.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("WalletRelay");
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("The wallet relay speaks WebSocket (the host needs app.UseWebSockets()).");
            return;
        }

        var projectId = context.Request.Query["projectId"].ToString();
        // A null or empty ProjectId turns this check off; otherwise a request without the
        // parameter compares as an empty string and gets 403.
        if (!string.IsNullOrEmpty(options.ProjectId) && !string.Equals(projectId, options.ProjectId, StringComparison.Ordinal))
        {
            context.Response.StatusCode = StatusCodes.Status403Forbidden;
            await context.Response.WriteAsync("Unknown project id.");
            return;
        }

        var token = context.Request.Query["auth"].ToString();
        var header = context.Request.Headers.Authorization.ToString();
        // The header is only a fallback: a token in the query wins, even if it proves invalid.
        if (string.IsNullOrEmpty(token) && header.StartsWith("Bearer ", StringComparison.Ordinal))
        {
            token = header["Bearer ".Length..];
        }

        string clientId;
        var claims = RelayAuth.Verify(token, options.TimeProvider.GetUtcNow().ToUnixTimeSeconds(), out var reason);
        // A verified token can still fail on lifetime or audience; clearing the claims sends it
        // down the same path as one that failed verification.
        if (claims is not null && RelayTokenCheck.Refusal(claims, context.Request, options) is { } refusal)
        {
            claims = null;
            reason = refusal;
        }

        if (claims is not null)
        {
            clientId = claims.Iss;
        }
        else if (!options.RequireAuth)
        {
            // Without required auth, a bad token also lands here. The id is new for each
            // connection, so after a reconnect the hub no longer recognises the client's earlier
            // messages as its own.
            clientId = "anonymous:" + Guid.NewGuid().ToString("N");
        }
        else
        {
            log.LogInformation("Relay connection refused: {Reason}.", reason);
            context.Response.StatusCode = StatusCodes.Status401Unauthorized;
            await context.Response.WriteAsync("Invalid relay token: " + reason + ".");
            return;
        }

        var address = RelayAddress.Of(context.Connection.RemoteIpAddress);
        if (!hub.TryOpenSocket(address))
        {
            context.Response.StatusCode = StatusCodes.Status429TooManyRequests;
            await context.Response.WriteAsync("Too many relay connections from this address.");
            return;
        }

        // Entered only once the socket is counted, so a failed handshake also gives the count
        // back, and a refused request never lowers it.
        try
        {
            using var socket = await context.WebSockets.AcceptWebSocketAsync(new WebSocketAcceptContext
            {
                KeepAliveInterval = options.PingInterval,
                KeepAliveTimeout = options.PongTimeout,
            });
            using var connection = new RelayConnection(socket, hub, clientId, address, log);
            var stopping = context.RequestServices.GetRequiredService<IHostApplicationLifetime>().ApplicationStopping;
            // Host shutdown or an aborted request, whichever comes first, cancels the connection.
            using var linked = CancellationTokenSource.CreateLinkedTokenSource(stopping, context.RequestAborted);
            await connection.RunAsync(linked.Token);
        }
        finally
        {
            hub.CloseSocket(address);
        }
    }
}
