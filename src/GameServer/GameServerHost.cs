using GameServer.Api;
using GameServer.Seeding;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using OpenTelemetry.Metrics;
using WalletRelay;

namespace GameServer;

/// <summary>
/// One running game server: Kestrel on the given URLs (port 0 picks a free one), the database migrated and
/// seeded, the endpoints mapped. Used by `dovra-birds game-server`, by the game's embedded default and by tests.
/// </summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;

    private GameServerHost(WebApplication app, GameServerServices services, Uri baseAddress)
    {
        _app = app;
        Services = services;
        BaseAddress = baseAddress;
    }

    public GameServerServices Services { get; }

    /// <summary>The caps on open connections and how many it refused.</summary>
    public Operations.ConnectionGuard Connections { get; private init; } = null!;

    /// <summary>The follower of the chain's power-up events (idle without a chain).</summary>
    public Chain.ChainFollower Chain => _app.Services.GetRequiredService<Chain.ChainFollower>();

    /// <summary>The key this server's room servers must send (its own setting, or the key file's).</summary>
    public string RoomsKey => Services.RoomsKey;

    /// <summary>The first address the server listens on, ending in "/".</summary>
    public Uri BaseAddress { get; }

    /// <summary>Completes when the server has stopped (SIGTERM, Ctrl+C or <see cref="DisposeAsync"/>).</summary>
    public Task Stopped => _app.WaitForShutdownAsync();

    /// <exception cref="InvalidOperationException">The database could not be migrated, or the URLs could not be bound.</exception>
    public static async Task<GameServerHost> StartAsync(GameServerOptions options, IReadOnlyList<string> urls, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(urls);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls([.. urls]);
        var guard = new Operations.ConnectionGuard(options.Limits, options.TrustedProxies, NullLogger.Instance);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Limits.MaxRequestBodySize = options.Limits.MaxBodyBytes;
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(30);
            kestrel.AddServerHeader = false;
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(guard.Wrap));
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(console =>
        {
            console.SingleLine = true;
            console.TimestampFormat = "yyyy-MM-dd HH:mm:ss.fff ";
            console.UseUtcTimestamp = true;
        });
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        if (options.ExtraLog is not null)
        {
            builder.Logging.AddProvider(options.ExtraLog);
        }

        builder.Logging.AddFilter("Microsoft.AspNetCore", options.MinimumLogLevel < LogLevel.Warning ? LogLevel.Warning : options.MinimumLogLevel);
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(10));
        builder.Services.AddSingleton<IHostLifetime, HostedLifetime>();
        // Metrics for Prometheus at /metrics: requests by route and status (ASP.NET Core's own), and the game server's.
        builder.Services.AddOpenTelemetry().WithMetrics(metrics => metrics
            .AddAspNetCoreInstrumentation()
            .AddMeter(Operations.GameServerMetrics.MeterName)
            .AddPrometheusExporter());
        var follower = new Chain.ChainFollower(options.Chain);
        builder.Services.AddSingleton(follower).AddHostedService(_ => follower);
        builder.Services.AddWalletRelay(relay =>
        {
            relay.ProjectId = string.IsNullOrWhiteSpace(options.RelayProjectId) ? null : options.RelayProjectId;
            relay.Redis = options.Redis;
        });

        var app = builder.Build();
        var logging = app.Services.GetRequiredService<ILoggerFactory>();
        GameServerServices services;
        try
        {
            services = new GameServerServices(options, logging);
            services.Metrics.Follow(follower);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        try
        {
            services.Database.Migrate();
            await services.OpenSessionsAsync();
            await using (var connection = await services.Database.OpenAsync(cancellationToken))
            {
                // The demo account is a development convenience: a server started for real never has one.
                if (options.Development && await DemoSeeder.Seed(connection, options.DemoAddress, options.BotWallets, services.Quests, services.Clock.GetUtcNow()))
                {
                    logging.CreateLogger("GameServer").LogInformation("Seeded the demo account {Wallet}", options.DemoAddress);
                }
            }

            follower.Attach(services, logging.CreateLogger("GameServer.Chain"));
            guard.Log = logging.CreateLogger("GameServer.Connections");
            if (options.TrustedProxies.Count > 0)
            {
                app.UseForwardedHeaders(Operations.Proxies.ForwardedHeaders(options.TrustedProxies));
            }

            app.UseMiddleware<Operations.RequestLog>(services);
            if (options.Limits.PerAddressPerSecond > 0)
            {
                app.UseMiddleware<Operations.RateLimits>(services);
            }

            Operations.HealthEndpoint.Map(app, services);
            app.MapPrometheusScrapingEndpoint("/metrics");
            Content.ContentEndpoints.Map(app, options);
            ApiEndpoints.Map(app, services);
            Rooms.RoomEndpoints.Map(app, services, logging.CreateLogger("GameServer.Rooms"));
            Site.BirdPage.Map(app, services);
            AnalyticsEndpoint.Map(app, services);
            app.UseWebSockets();
            app.MapWalletRelay(WalletRelayEndpoints.DefaultPattern);
            app.MapFallback((HttpContext http) => ApiReplies.Error(StatusCodes.Status404NotFound, "no such endpoint"));
            await app.StartAsync(cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            services.Dispose();
            throw;
        }

        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
        var first = addresses.FirstOrDefault() ?? urls[0];
        return new GameServerHost(app, services, new Uri(first.EndsWith('/') ? first : first + "/")) { Connections = guard };
    }

    public async ValueTask DisposeAsync()
    {
        // Stopping first lets running requests finish, within the ten-second shutdown limit, while
        // the services they use still exist.
        await _app.StopAsync();
        await _app.DisposeAsync();
        Services.Dispose();
    }
}
