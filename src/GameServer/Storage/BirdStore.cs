using System.Data.Common;
using Dapper;
using GameServer.Storage.Rows;

namespace GameServer.Storage;

/// <summary>Queries on birds and eggs. Every method runs on the caller's connection and optional transaction.</summary>
public static class BirdStore
{
    private const string Columns =
        "b.id AS Id, b.owner_id AS OwnerId, u.wallet AS OwnerWallet, b.token_id AS TokenId, b.bird_type AS BirdType, b.name AS Name, "
        + "b.bio AS Bio, b.image AS Image, b.is_mutated AS IsMutated, b.is_legendary AS IsLegendary, b.is_full_set AS IsFullSet, "
        + "b.season AS Season, b.is_egg AS IsEgg, b.egg_type AS EggType, b.attributes AS Attributes, b.satiety_end AS SatietyEnd, "
        + "b.created_at AS CreatedAt";

    /// <summary>The player's birds and eggs in the order they were given out.</summary>
    public static async Task<IReadOnlyList<BirdRow>> ForOwner(DbConnection connection, string ownerId, DbTransaction? transaction = null) =>
        (await connection.QueryAsync<BirdRow>(
            $"SELECT {Columns} FROM birds b JOIN users u ON u.id = b.owner_id WHERE b.owner_id = @ownerId ORDER BY b.seq",
            new { ownerId },
            transaction)).AsList();

    public static Task<BirdRow?> Find(DbConnection connection, string id, DbTransaction? transaction = null) =>
        connection.QuerySingleOrDefaultAsync<BirdRow>(
            $"SELECT {Columns} FROM birds b JOIN users u ON u.id = b.owner_id WHERE b.id = @id", new { id }, transaction);

    /// <summary>Stores a new bird; its token id is the next of its collection.</summary>
    public static async Task<BirdRow> Insert(DbConnection connection, DbTransaction transaction, BirdRow bird)
    {
        bird.Id = string.IsNullOrEmpty(bird.Id) ? Ids.New() : bird.Id;
        bird.TokenId = await Counters.Next(connection, transaction, "bird_token_" + bird.BirdType);
        var seq = await Counters.Next(connection, transaction, "bird_seq");
        await connection.ExecuteAsync(
            """
            INSERT INTO birds (id, owner_id, token_id, bird_type, name, bio, image, is_mutated, is_legendary, is_full_set, season,
                               is_egg, egg_type, attributes, satiety_end, created_at, seq)
            VALUES (@Id, @OwnerId, @TokenId, @BirdType, @Name, @Bio, @Image, @IsMutated, @IsLegendary, @IsFullSet, @Season,
                    @IsEgg, @EggType, @Attributes, @SatietyEnd, @CreatedAt, @seq)
            """,
            new { bird.Id, bird.OwnerId, bird.TokenId, bird.BirdType, bird.Name, bird.Bio, bird.Image, bird.IsMutated, bird.IsLegendary, bird.IsFullSet, bird.Season, bird.IsEgg, bird.EggType, bird.Attributes, bird.SatietyEnd, bird.CreatedAt, seq },
            transaction);
        return bird;
    }

    /// <summary>Feeds a hatched bird: it stays fed at least until <paramref name="until"/> (a longer satiety is kept). False for no such bird.</summary>
    public static async Task<bool> FeedUntil(DbConnection connection, DbTransaction transaction, string id, long until)
    {
        var current = await connection.ExecuteScalarAsync<long?>("SELECT satiety_end FROM birds WHERE id = @id AND is_egg = 0", new { id }, transaction);
        if (current is null)
        {
            return false;
        }

        await connection.ExecuteAsync("UPDATE birds SET satiety_end = @end WHERE id = @id", new { id, end = Math.Max(current.Value, until) }, transaction);
        return true;
    }
}
