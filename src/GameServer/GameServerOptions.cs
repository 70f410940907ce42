using Microsoft.Extensions.Logging;

namespace GameServer;

/// <summary>Everything a game-server instance is started with; the defaults fit the embedded setup.</summary>
public sealed record GameServerOptions
{
    /// <summary>A SQLite file path (default: game-server.db in the working folder) or a PostgreSQL connection string.</summary>
    public string Database { get; init; } = "game-server.db";

    /// <summary>The game's built content folder (catalog.json and files), served under "DovraDoruve/"; also the league table.</summary>
    public string? ContentFolder { get; init; }

    /// <summary>
    /// A development server (the embedded setup, or "game-server --development"): the demo account is seeded and may
    /// sign in. A server started for real refuses the demo address.
    /// </summary>
    public bool Development { get; init; }

    /// <summary>How long a session token counts; the client refreshes it before then, and a sign-out reaches room servers within it.</summary>
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>How long a refresh token counts (each refresh makes a new one).</summary>
    public TimeSpan RefreshLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>How long a wallet has to sign a sign-in message (a person reads it and approves on a phone).</summary>
    public TimeSpan SignInMessageLifetime { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>The domain sign-in messages are for; null: the host the client reached this server by.</summary>
    public string? SignInDomain { get; init; }

    /// <summary>New players per minute across the server (0: no limit).</summary>
    public int SignUpsPerMinute { get; init; } = 600;

    /// <summary>Wallet address of the demo account, seeded with a collection on first start of a development server (none when empty).</summary>
    public string DemoAddress { get; init; } = "";

    /// <summary>Every new wallet gets one hatched bird at its first sign-in.</summary>
    public bool StarterBird { get; init; } = true;

    /// <summary>Bot wallets of the game's settings: seeded as rated rivals on the leaderboard.</summary>
    public IReadOnlyList<string> BotWallets { get; init; } = [];

    /// <summary>The room service's application id; when set, room sign-ins for another application are refused.</summary>
    public string? RoomsApplicationId { get; init; }

    /// <summary>
    /// The key room servers send with every call ("x-rooms-key"), which carry the results the server records.
    /// Null: the key in "rooms.key" of <see cref="DataFolder"/>, made at the first start; a call without the key
    /// is refused from every address.
    /// </summary>
    public string? RoomsKey { get; init; }

    /// <summary>The server's own files (the rooms key); null: the SQLite database's folder, or the working folder.</summary>
    public string? DataFolder { get; init; }

    /// <summary>When set, wallet relay connections ("/relay") must name this project id; empty for the game's own relay.</summary>
    public string? RelayProjectId { get; init; }

    /// <summary>The update manifest served as "DovraDoruve/versions.json".</summary>
    public VersionsManifest Versions { get; init; } = new();

    /// <summary>How long feeding a bird on its page keeps it fed.</summary>
    public TimeSpan FeedDuration { get; init; } = TimeSpan.FromDays(7);

    /// <summary>
    /// Proxies (load balancers) in front of the server: a request from one of them is taken to come from the client
    /// address it names in "X-Forwarded-For"; from anyone else that header is ignored.
    /// </summary>
    public IReadOnlyList<System.Net.IPNetwork> TrustedProxies { get; init; } = [];

    /// <summary>Request limits (per client address and per wallet) and the largest request body.</summary>
    public RequestLimits Limits { get; init; } = new();

    /// <summary>
    /// Redis ("HOST:PORT") shared by the instances of one deployment: the wallet relay's topics and messages, the
    /// request limits and quotas, and the lease of the one chain follower. Null: all of it in this process.
    /// </summary>
    public string? Redis { get; init; }

    /// <summary>What analytics a client may send and what the server keeps of them.</summary>
    public AnalyticsLimits Analytics { get; init; } = new();

    /// <summary>A league table to rate ranked matches with instead of the content folder's (tests).</summary>
    public Matches.LeagueTable? Leagues { get; init; }

    /// <summary>The chain whose power-up activator the server follows; null: none.</summary>
    public Chain.ChainFollowerOptions? Chain { get; init; }

    public TimeProvider Clock { get; init; } = TimeProvider.System;

    public LogLevel MinimumLogLevel { get; init; } = LogLevel.Information;

    /// <summary>One request in this many gets a log line (server errors always, up to ten a second); 1 writes every request.</summary>
    public int RequestLogSampleEvery { get; init; } = 100;

    /// <summary>Another place for the server's log lines besides the console (tests read them there).</summary>
    public ILoggerProvider? ExtraLog { get; init; }
}
