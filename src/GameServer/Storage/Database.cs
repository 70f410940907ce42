using System.Data.Common;
using DbUp;
using DbUp.Engine;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace GameServer.Storage;

/// <summary>
/// Where the game server keeps its data: a SQLite file (the default; write-ahead log, so readers never wait
/// for the writer and a killed process keeps every committed transaction) or a PostgreSQL database, which
/// several stateless server instances can share. Both get the same migrations and the same queries.
/// </summary>
public sealed class Database : IDisposable
{
    /// <summary>The advisory lock that serialises migrations of one PostgreSQL database (any fixed number).</summary>
    private const long MigrationLockKey = 0x0D0FA_B1DD5;

    private readonly NpgsqlDataSource? _postgres;
    private readonly string _sqlite = "";

    private Database(DatabaseKind kind, string connectionString)
    {
        Kind = kind;
        if (kind == DatabaseKind.PostgreSql)
        {
            _postgres = NpgsqlDataSource.Create(connectionString);
        }
        else
        {
            _sqlite = connectionString;
        }
    }

    public DatabaseKind Kind { get; }

    /// <summary>The PostgreSQL connection string (null for SQLite), for a session that must be a connection of its own.</summary>
    public string? PostgresConnectionString => _postgres?.ConnectionString;

    /// <summary>
    /// A PostgreSQL connection string ("Host=…;Username=…", or a postgres:// URL) or the path of a SQLite
    /// file, which is created with its folder when missing.
    /// </summary>
    /// <exception cref="ArgumentException">The text is empty or not a usable connection string.</exception>
    public static Database Open(string pathOrConnectionString)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(pathOrConnectionString);
        var text = pathOrConnectionString.Trim();
        if (text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase))
        {
            return new Database(DatabaseKind.PostgreSql, FromUrl(new Uri(text)));
        }

        if (text.Contains("Host=", StringComparison.OrdinalIgnoreCase))
        {
            return new Database(DatabaseKind.PostgreSql, new NpgsqlConnectionStringBuilder(text).ConnectionString);
        }

        var path = Path.GetFullPath(text);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        };
        return new Database(DatabaseKind.Sqlite, builder.ConnectionString);
    }

    /// <summary>The full path of the SQLite file <paramref name="pathOrConnectionString"/> names, or null for PostgreSQL.</summary>
    public static string? SqlitePath(string pathOrConnectionString)
    {
        var text = pathOrConnectionString.Trim();
        return IsPostgres(text) ? null : Path.GetFullPath(text);
    }

    private static bool IsPostgres(string text) =>
        text.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase)
        || text.Contains("Host=", StringComparison.OrdinalIgnoreCase);

    /// <summary>Brings the schema up to date (each script once, recorded in the journal table).</summary>
    /// <exception cref="InvalidOperationException">A script failed; its error is the inner exception.</exception>
    public void Migrate()
    {
        if (Kind == DatabaseKind.Sqlite)
        {
            // The log mode is kept in the file: set it once, before anything else opens the database.
            using var connection = new SqliteConnection(_sqlite);
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA journal_mode=WAL;";
            command.ExecuteNonQuery();
        }

        // Instances that share a PostgreSQL database may start together: one migrates, the others wait for it.
        using var migrationLock = _postgres?.OpenConnection();
        if (migrationLock is not null)
        {
            using var take = new NpgsqlCommand("SELECT pg_advisory_lock(@key)", migrationLock);
            take.Parameters.AddWithValue("key", MigrationLockKey);
            take.ExecuteNonQuery();
        }

        var builder = Kind == DatabaseKind.Sqlite
            ? DeployChanges.To.SqliteDatabase(_sqlite)
            : DeployChanges.To.PostgresqlDatabase(_postgres!.ConnectionString);
        var upgrader = builder
            .WithScriptsEmbeddedInAssembly(typeof(Database).Assembly, name => name.Contains(".Storage.Migrations.", StringComparison.Ordinal))
            .WithTransactionPerScript()
            .LogToNowhere()
            .Build();
        DatabaseUpgradeResult result = upgrader.PerformUpgrade();
        if (!result.Successful)
        {
            throw new InvalidOperationException($"The database migration {result.ErrorScript?.Name} failed: {result.Error?.Message}", result.Error);
        }
    }

    /// <summary>An open connection from the pool; SQLite connections wait up to 5 s for a busy writer.</summary>
    public async Task<DbConnection> OpenAsync(CancellationToken cancellationToken = default)
    {
        if (_postgres is not null)
        {
            return await _postgres.OpenConnectionAsync(cancellationToken);
        }

        var connection = new SqliteConnection(_sqlite);
        await connection.OpenAsync(cancellationToken);
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA busy_timeout=5000; PRAGMA foreign_keys=ON; PRAGMA synchronous=NORMAL; PRAGMA journal_size_limit=" + JournalSizeLimit + ";";
        await command.ExecuteNonQueryAsync(cancellationToken);
        return connection;
    }

    /// <summary>What a SQLite write-ahead log is cut back to after a checkpoint that emptied it.</summary>
    public const long JournalSizeLimit = 16L * 1024 * 1024;

    /// <summary>The SQLite write-ahead log's size now (0 for PostgreSQL or when there is none).</summary>
    public long WalBytes
    {
        get
        {
            var wal = _sqlite.Length == 0 ? null : new FileInfo(new SqliteConnectionStringBuilder(_sqlite).DataSource + "-wal");
            return wal is { Exists: true } ? wal.Length : 0;
        }
    }

    /// <summary>
    /// Copies the SQLite write-ahead log into the database and truncates it (waiting for readers and making writers
    /// wait, up to the busy time-out): under steady reads and writes the automatic checkpoints never get to reset
    /// the log, which then grows without end.
    /// </summary>
    public async Task CheckpointAsync(CancellationToken cancellationToken = default)
    {
        if (Kind != DatabaseKind.Sqlite)
        {
            return;
        }

        await using var connection = await OpenAsync(cancellationToken);
        await using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE);";
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    /// <summary>Attempts of one write transaction that lost a deadlock or a serialization race before the error is passed on.</summary>
    public const int WriteAttempts = 8;

    /// <summary>
    /// Runs <paramref name="work"/> in a transaction and commits it when <paramref name="keep"/> says so of its answer
    /// (always when none is given); otherwise the transaction is rolled back. A transaction PostgreSQL chose as a deadlock victim or failed for serialization, or a SQLite write that found the
    /// database locked, is rolled back and run again from the start, so a race never loses the write.
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, Func<T, bool>? keep = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(work);
        for (var attempt = 1; ; attempt++)
        {
            await using var connection = await OpenAsync(cancellationToken);
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            try
            {
                var result = await work(connection, transaction);
                if (keep is null || keep(result))
                {
                    await transaction.CommitAsync(cancellationToken);
                }
                else
                {
                    await transaction.RollbackAsync(cancellationToken);
                }

                return result;
            }
            catch (DbException e) when (attempt < WriteAttempts && IsRetryable(e))
            {
                // A short pause that grows and differs between the racers, so they do not meet again at once.
                await Task.Delay(TimeSpan.FromMilliseconds(Random.Shared.Next(5, 20) * attempt), cancellationToken);
            }
        }
    }

    /// <summary>A deadlock or serialization failure (PostgreSQL), or a busy or locked database (SQLite).</summary>
    public static bool IsRetryable(DbException e) => e switch
    {
        PostgresException postgres => postgres.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure,
        SqliteException sqlite => sqlite.SqliteErrorCode is 5 or 6, // SQLITE_BUSY, SQLITE_LOCKED
        _ => false,
    };

    /// <summary>" FOR UPDATE" on PostgreSQL (a row lock held to the end of the transaction); SQLite's writer holds the whole file.</summary>
    public static string ForUpdate(DbConnection connection) => connection is NpgsqlConnection ? " FOR UPDATE" : "";

    public void Dispose() => _postgres?.Dispose();

    private static string FromUrl(Uri url)
    {
        var user = url.UserInfo.Split(':', 2);
        var builder = new NpgsqlConnectionStringBuilder
        {
            Host = url.Host,
            Port = url.Port > 0 ? url.Port : 5432,
            Database = url.AbsolutePath.Trim('/') is { Length: > 0 } name ? Uri.UnescapeDataString(name) : "postgres",
            Username = user.Length > 0 && user[0].Length > 0 ? Uri.UnescapeDataString(user[0]) : null,
            Password = user.Length > 1 ? Uri.UnescapeDataString(user[1]) : null,
        };
        return builder.ConnectionString;
    }
}
