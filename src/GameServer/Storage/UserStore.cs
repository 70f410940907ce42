using System.Data.Common;
using Dapper;
using GameServer.Storage.Rows;

namespace GameServer.Storage;

/// <summary>Queries on players. Every method runs on the caller's connection and optional transaction.</summary>
public static class UserStore
{
    /// <summary>
    /// Aliases must match the UserRow property names, as Dapper fills the row by name.
    /// </summary>
    private const string Columns =
        "id AS Id, wallet AS Wallet, created_at AS CreatedAt, rewards_earned AS RewardsEarned, best_score AS BestScore, "
        + "best_score_at AS BestScoreAt, rating AS Rating, ranked_games AS RankedGames, rated_bird AS RatedBird, rated_at AS RatedAt";

    public static Task<UserRow?> FindByWallet(DbConnection connection, string wallet, DbTransaction? transaction = null) =>
        connection.QuerySingleOrDefaultAsync<UserRow>($"SELECT {Columns} FROM users WHERE wallet = @wallet", new { wallet = Normalize(wallet) }, transaction);

    public static Task<UserRow?> FindById(DbConnection connection, string id, DbTransaction? transaction = null) =>
        connection.QuerySingleOrDefaultAsync<UserRow>($"SELECT {Columns} FROM users WHERE id = @id", new { id }, transaction);

    /// <summary>
    /// The player's row, locked for the rest of the transaction: every write that moves a player's rating, rewards,
    /// quests or power-ups takes this lock first, so two of them for one player run one after the other and in the
    /// same lock order (no lost update, no deadlock).
    /// </summary>
    public static Task<UserRow?> Lock(DbConnection connection, DbTransaction transaction, string id) =>
        connection.QuerySingleOrDefaultAsync<UserRow>($"SELECT {Columns} FROM users WHERE id = @id{Database.ForUpdate(connection)}", new { id }, transaction);

    /// <summary>Inserts the player unless the wallet is known; answers the row and whether it is new.</summary>
    public static async Task<(UserRow User, bool Created)> GetOrCreate(DbConnection connection, DbTransaction transaction, string wallet, long now)
    {
        var id = Ids.New();
        // A known wallet makes this insert affect 0 rows and the new id goes unused. Columns not
        // listed here are left to the table's defaults.
        var inserted = await connection.ExecuteAsync(
            "INSERT INTO users (id, wallet, created_at) VALUES (@id, @wallet, @now) ON CONFLICT (wallet) DO NOTHING",
            new { id, wallet = Normalize(wallet), now },
            transaction);
        // Read back in the same transaction, which sees the uncommitted insert. For a known wallet
        // this gives the stored id instead of the one generated above.
        var user = await FindByWallet(connection, wallet, transaction) ?? throw new InvalidOperationException("The player row vanished.");
        return (user, inserted == 1);
    }

    /// <summary>
    /// The sum is made in SQL, so two additions at once both count. 250 adds 2.5 tokens.
    /// </summary>
    public static Task AddRewards(DbConnection connection, DbTransaction transaction, string userId, long hundredths) =>
        connection.ExecuteAsync("UPDATE users SET rewards_earned = rewards_earned + @hundredths WHERE id = @userId", new { userId, hundredths }, transaction);

    /// <summary>
    /// Writes only a strictly higher score: with 50 stored, another 50 changes nothing and keeps
    /// the earlier time, while 51 replaces both.
    /// </summary>
    public static Task RaiseBestScore(DbConnection connection, DbTransaction transaction, string userId, long score, long now) =>
        connection.ExecuteAsync(
            "UPDATE users SET best_score = @score, best_score_at = @now WHERE id = @userId AND best_score < @score",
            new { userId, score, now },
            transaction);

    /// <summary>
    /// Takes the new rating itself, not a difference. Each call also counts one ranked game, so
    /// call it once per ranked match.
    /// </summary>
    public static Task SetRating(DbConnection connection, DbTransaction transaction, string userId, long rating, string birdId, long now) =>
        connection.ExecuteAsync(
            "UPDATE users SET rating = @rating, ranked_games = ranked_games + 1, rated_bird = @birdId, rated_at = @now WHERE id = @userId",
            new { userId, rating, birdId, now },
            transaction);

    /// <summary>The best rated players (those with at least one ranked game), best first; ties: who got there first.</summary>
    public static async Task<IReadOnlyList<UserRow>> Top(DbConnection connection, int limit) =>
        (await connection.QueryAsync<UserRow>(
            $"SELECT {Columns} FROM users WHERE ranked_games > 0 ORDER BY rating DESC, rated_at ASC, id ASC LIMIT @limit",
            new { limit })).AsList();

    /// <summary>1-based place of a rated player in the leaderboard order of <see cref="Top"/>.</summary>
    public static async Task<int> PlaceOf(DbConnection connection, UserRow user, DbTransaction? transaction = null)
    {
        // Counts the players ahead, by higher rating, then earlier rated_at, then smaller id. This
        // must mirror the ORDER BY in Top, or places and list disagree. The values come from the
        // given row, so read it again after SetRating.
        var better = await connection.ExecuteScalarAsync<long>(
            "SELECT COUNT(*) FROM users WHERE ranked_games > 0 AND (rating > @rating OR (rating = @rating AND (rated_at < @ratedAt OR (rated_at = @ratedAt AND id < @id))))",
            new { rating = user.Rating, ratedAt = user.RatedAt, id = user.Id },
            transaction);
        // With ratings 1500, 1400 and 1400, the later rated of the two at 1400 has two players
        // ahead and gets place 3.
        return (int)better + 1;
    }

    /// <summary>
    /// Unknown wallets are left out and the order is unspecified, so match the rows by Wallet, not
    /// by position.
    /// </summary>
    public static async Task<IReadOnlyList<UserRow>> FindByWallets(DbConnection connection, IReadOnlyCollection<string> wallets)
    {
        var parameters = new DynamicParameters();
        // For no wallets the list is "(NULL)", which matches no row, so the query stays valid and
        // gives an empty list.
        var list = SqlList.In("wallet", wallets.Select(Normalize).ToArray(), parameters);
        return (await connection.QueryAsync<UserRow>($"SELECT {Columns} FROM users WHERE wallet IN {list}", parameters)).AsList();
    }

    /// <summary>Wallet addresses are compared without regard to letter case (checksum capitals are only a spelling).</summary>
    public static string Normalize(string wallet) => wallet.Trim().ToLowerInvariant();
}
