using WalletRelay;

namespace DovraBirds.Commands;

/// <summary>
/// `dovra-birds relay [--urls http://127.0.0.1:5090] [--project-id ID] [--no-auth] [--redis HOST:PORT]`: the wallet relay
/// on its own; with Redis, several of them (and game servers pointed at the same Redis) share topics and messages.
/// </summary>
internal sealed class RelayCommand : ICommand
{
    public string Name => "relay";

    private const string Usage = "[--urls http://127.0.0.1:5090] [--project-id ID] [--no-auth] [--redis HOST:PORT]";

    public string Summary => $"run the wallet relay alone ({Usage})";

    public async Task<int> RunAsync(string[] args, CancellationToken cancellationToken)
    {
        var urls = "http://127.0.0.1:5090";
        string? projectId = null;
        var requireAuth = true;
        string? redis = null;
        for (var i = 0; i < args.Length; i++)
        {
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--urls" when !string.IsNullOrWhiteSpace(value):
                    urls = value;
                    i++;
                    break;
                case "--project-id" when !string.IsNullOrWhiteSpace(value):
                    projectId = value;
                    i++;
                    break;
                case "--no-auth":
                    requireAuth = false;
                    break;
                case "--redis" when !string.IsNullOrWhiteSpace(value) && value.Contains(':', StringComparison.Ordinal):
                    redis = value;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"relay: bad or incomplete option '{args[i]}'.");
                    Console.Error.WriteLine($"usage: dovra-birds {Name} {Usage}");
                    return 2;
            }
        }

        WalletRelayServer server;
        try
        {
            server = await WalletRelayServer.StartAsync(urls, o =>
            {
                o.ProjectId = projectId;
                o.RequireAuth = requireAuth;
                o.Redis = redis;
            }, cancellationToken: cancellationToken);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UriFormatException)
        {
            Console.Error.WriteLine($"relay: {e.Message}");
            return 1;
        }

        await using (server)
        {
            Console.WriteLine($"wallet relay listening at {server.Url}" + (redis is null ? string.Empty : $", topics shared through Redis at {redis}"));
            try
            {
                // Ends on Ctrl+C or on SIGTERM (the host's own lifetime stops it).
                await server.WaitForShutdownAsync(cancellationToken);
            }
            catch (OperationCanceledException)
            {
                // Ctrl+C.
            }
        }

        return 0;
    }
}
