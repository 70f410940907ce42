using GameServer.Auth;
using GameServer.Matches;
using GameServer.Quests;
using GameServer.Storage;
using Microsoft.Extensions.Logging;

namespace GameServer;

/// <summary>The parts one server instance is made of, shared by its endpoints.</summary>
public sealed class GameServerServices : IDisposable
{
    private readonly Operations.WalCheckpointer _checkpoints;
    private SessionService? _sessions;

    /// <summary>The game server's own metrics (sign-ins, results, the chain follower).</summary>
    public Operations.GameServerMetrics Metrics { get; } = new();

    public GameServerServices(GameServerOptions options, ILoggerFactory logging)
    {
        Options = options;
        RoomsKey = options.RoomsKey ?? Rooms.RoomsKeyFile.LoadOrCreate(Path.Combine(DataFolderOf(options), Rooms.RoomsKeyFile.DefaultFileName));
        Clock = options.Clock;
        Database = Database.Open(options.Database);
        Cache = new Api.ReplyCache();
        Limiter = options.Redis is { Length: > 0 } redis
            ? Operations.RedisLimiterStore.Connect(redis, logging.CreateLogger("GameServer.Limits"))
            : new Operations.LocalLimiterStore();
        Wallets = new Operations.WalletLimiter(Limiter, options.Limits.PerWalletPerSecond);
        Quests = new QuestService(Clock);
        Leagues = options.Leagues ?? LeagueTable.Load(options.ContentFolder, logging.CreateLogger("GameServer.Leagues"));
        Matches = new MatchService(this, logging.CreateLogger("GameServer.Matches"));
        _checkpoints = new Operations.WalCheckpointer(Database, options.Analytics.WalLimitBytes, logging.CreateLogger("GameServer.Storage"));
    }

    public GameServerOptions Options { get; }

    public TimeProvider Clock { get; }

    public Database Database { get; }

    public Operations.WalletLimiter Wallets { get; }

    /// <summary>Sign-in by challenge and the session tokens (open once the database is migrated, see <see cref="OpenSessionsAsync"/>).</summary>
    public SessionService Sessions => _sessions ?? throw new InvalidOperationException("The sessions are not open yet.");

    /// <summary>Where request limits and quotas are counted: this instance, or Redis for every instance.</summary>
    public Operations.ILimiterStore Limiter { get; }

    public Api.ReplyCache Cache { get; }

    public QuestService Quests { get; }

    public LeagueTable Leagues { get; }

    public MatchService Matches { get; }

    /// <summary>The key room servers must send ("x-rooms-key").</summary>
    public string RoomsKey { get; }

    /// <summary>What this instance does about the chain, as /health reports it ("leading", "standing by" or "off"); set by the follower.</summary>
    public string ChainRole { get; set; } = "off";

    /// <summary>
    /// Read afresh on each access from the configured clock, so a substituted TimeProvider governs
    /// it too.
    /// </summary>
    public long NowMs => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Where the server keeps its own files: the configured folder, else the SQLite file's, else the working folder.</summary>
    public static string DataFolderOf(GameServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!string.IsNullOrWhiteSpace(options.DataFolder))
        {
            return options.DataFolder;
        }

        return Storage.Database.SqlitePath(options.Database) is { } file ? Path.GetDirectoryName(file)! : Directory.GetCurrentDirectory();
    }

    /// <summary>Opens the sessions with the deployment's signing key (made at the database's first start).</summary>
    public async Task OpenSessionsAsync() => _sessions ??= await SessionService.Open(this);

    public void Dispose()
    {
        _checkpoints.Dispose();
        _sessions?.Dispose();
        Metrics.Dispose();
        (Limiter as IDisposable)?.Dispose();
        Cache.Dispose();
        Database.Dispose();
    }
}
