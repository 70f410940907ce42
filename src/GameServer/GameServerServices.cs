using GameServer.Auth;
using GameServer.Matches;
using GameServer.Quests;
using GameServer.Storage;
using Microsoft.Extensions.Logging;

namespace GameServer;

/// <summary>The parts one server instance is made of, shared by its endpoints.</summary>
public sealed class GameServerServices : IDisposable
{
    public GameServerServices(GameServerOptions options, ILoggerFactory logging)
    {
        Options = options;
        RoomsKey = options.RoomsKey ?? Rooms.RoomsKeyFile.LoadOrCreate(Path.Combine(DataFolderOf(options), Rooms.RoomsKeyFile.DefaultFileName));
        Clock = options.Clock;
        Database = Database.Open(options.Database);
        Signatures = new SignatureVerifier();
        Cache = new Api.ReplyCache();
        Wallets = new Operations.WalletLimiter(options.Limits.PerWalletPerSecond);
        Quests = new QuestService(Clock);
        Leagues = options.Leagues ?? LeagueTable.Load(options.ContentFolder, logging.CreateLogger("GameServer.Leagues"));
        Matches = new MatchService(this, logging.CreateLogger("GameServer.Matches"));
    }

    public GameServerOptions Options { get; }

    public TimeProvider Clock { get; }

    public Database Database { get; }

    public SignatureVerifier Signatures { get; }

    public Operations.WalletLimiter Wallets { get; }

    public Api.ReplyCache Cache { get; }

    public QuestService Quests { get; }

    public LeagueTable Leagues { get; }

    public MatchService Matches { get; }

    /// <summary>The key room servers must send ("x-rooms-key").</summary>
    public string RoomsKey { get; }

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

    public void Dispose()
    {
        Signatures.Dispose();
        Wallets.Dispose();
        Cache.Dispose();
        Database.Dispose();
    }
}
