/*
 * Builds the shared parts of a server once from its options and exposes them as read-only
 * properties. The constructor order matters, because later parts take earlier ones, and Dispose
 * releases the disposable parts with the database last.
 */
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
        Clock = options.Clock;
        Database = Database.Open(options.Database);
        Signatures = new SignatureVerifier();
        Cache = new Api.ReplyCache();
        Wallets = new Operations.WalletLimiter(options.Limits.PerWalletPerSecond);
        Quests = new QuestService(Clock);
        // A table given in the options wins, and the content folder is then not read.
        Leagues = options.Leagues ?? LeagueTable.Load(options.ContentFolder, logging.CreateLogger("GameServer.Leagues"));
        // Stays last: it receives this object, whose other properties are all set by now.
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

    /// <summary>
    /// Read afresh on each access from the configured clock, so a substituted TimeProvider governs
    /// it too.
    /// </summary>
    public long NowMs => Clock.GetUtcNow().ToUnixTimeMilliseconds();

    public void Dispose()
    {
        Signatures.Dispose();
        Wallets.Dispose();
        Cache.Dispose();
        Database.Dispose();
    }
}
