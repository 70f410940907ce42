using System.CommandLine;
using DovraBirds.CommandLine;
using WalletRelay;

namespace DovraBirds.Commands;

/// <summary>
/// `dovra-birds relay [--urls http://127.0.0.1:5090] [--project-id ID] [--no-auth] [--redis HOST:PORT]`: the wallet relay
/// on its own; with Redis, several of them (and game servers pointed at the same Redis) share topics and messages.
/// </summary>
internal sealed class RelayCommand : ICommand
{
    public Command Build(CommandInput input)
    {
        var command = new Command("relay", "run the WalletConnect relay on its own");
        var urls = command.AddFlag(Flag.Text("--urls", "where the relay listens (http://127.0.0.1:5090)", "URLS"));
        var projectId = command.AddFlag(Flag.Text("--project-id", "the project id clients must present", "ID"));
        var noAuth = command.AddFlag(Flag.Switch("--no-auth", "take clients without a signed relay token"));
        var redis = command.AddFlag(Flag.HostPort("--redis", "share topics and messages with other relays and game servers through Redis"));
        command.SetAction((parse, cancellationToken) =>
            RunAsync(parse.GetValue(urls) ?? "http://127.0.0.1:5090", parse.GetValue(projectId), !parse.GetValue(noAuth), parse.GetValue(redis), cancellationToken));
        return command;
    }

    private static async Task<int> RunAsync(string urls, string? projectId, bool requireAuth, string? redis, CancellationToken cancellationToken)
    {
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
