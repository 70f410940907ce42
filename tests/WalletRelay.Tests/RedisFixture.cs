using Microsoft.Extensions.Logging;
using Rooms.TestKit;

namespace WalletRelay.Tests;

/// <summary>
/// Starts relays on either store for a test class; the class's throw-away redis-server starts with the first relay
/// that needs it. Each relay gets keys of its own unless relays share a prefix on purpose (instances of one deployment).
/// </summary>
public sealed class RedisFixture : IDisposable
{
    private readonly Lazy<RedisTestServer> _redis = new(() => new RedisTestServer());

    public static TheoryData<RelayStoreKind> Stores => new() { RelayStoreKind.InProcess, RelayStoreKind.Redis };

    public string Configuration => _redis.Value.Configuration;

    public static string NewPrefix() => "test:" + Guid.NewGuid().ToString("N") + ":";

    public Task<WalletRelayServer> StartRelayAsync(RelayStoreKind store, Action<WalletRelayOptions>? configure = null, ILoggerProvider? log = null, string? prefix = null, string urls = "http://127.0.0.1:0") =>
        WalletRelayServer.StartAsync(urls, o =>
        {
            if (store == RelayStoreKind.Redis)
            {
                o.Redis = Configuration;
                o.RedisKeyPrefix = prefix ?? NewPrefix();
            }

            configure?.Invoke(o);
        }, extraLog: log);

    public void Dispose()
    {
        if (_redis.IsValueCreated)
        {
            _redis.Value.Dispose();
        }
    }
}
