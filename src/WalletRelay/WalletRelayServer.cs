using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace WalletRelay;

/// <summary>
/// The relay on its own Kestrel listener (the relay command and tests; the game server hosts the same
/// endpoint with <see cref="WalletRelayEndpoints"/>). Listens on the given URLs; port 0 picks a free port.
/// </summary>
public sealed class WalletRelayServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private int _disposed;

    private WalletRelayServer(WebApplication app, string url)
    {
        _app = app;
        Url = url;
    }

    /// <summary>The relay's WebSocket URL, for example ws://127.0.0.1:41234/relay.</summary>
    public string Url { get; }

    public RelayHub Hub => _app.Services.GetRequiredService<RelayHub>();

    /// <summary>Starts the relay; <paramref name="extraLog"/> also receives its log (tests read what it said).</summary>
    public static async Task<WalletRelayServer> StartAsync(string urls = "http://127.0.0.1:0", Action<WalletRelayOptions>? configure = null, LogLevel logLevel = LogLevel.Warning, CancellationToken cancellationToken = default, ILoggerProvider? extraLog = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.SetMinimumLevel(logLevel);
        if (extraLog is not null)
        {
            builder.Logging.AddProvider(extraLog);
        }

        builder.WebHost.UseUrls(urls);
        builder.Services.AddWalletRelay(configure);
        var app = builder.Build();
        app.UseWebSockets();
        app.MapWalletRelay();
        await app.StartAsync(cancellationToken);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var url = address.Replace("http://", "ws://", StringComparison.Ordinal).Replace("https://", "wss://", StringComparison.Ordinal).TrimEnd('/') + WalletRelayEndpoints.DefaultPattern;
        return new WalletRelayServer(app, url);
    }

    public Task WaitForShutdownAsync(CancellationToken cancellationToken) => _app.WaitForShutdownAsync(cancellationToken);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(timeout.Token);
        await _app.DisposeAsync();
    }
}
