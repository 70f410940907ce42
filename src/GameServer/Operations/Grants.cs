/*
 * Gives a wallet's player birds, eggs and goggles, fetching or creating the player through
 * UserStore.GetOrCreate. GrantAsync checks its arguments before it opens a connection, and commits
 * only after the last insert, so a failure part-way leaves nothing behind. ParseTier answers null
 * for text it does not know, and GrantAsync takes null to mean no goggles, so a caller has to tell
 * a mistyped tier from an omitted one.
 */
using GameServer.Seeding;
using GameServer.Storage;
using Nethereum.Util;
using Utils.Models.Responses;

namespace GameServer.Operations;

/// <summary>What an operator gives a wallet by hand (`dovra-birds game-server grant`): birds, eggs, goggles, in one transaction.</summary>
public static class Grants
{
    public const int MaxPerGrant = 100;

    /// <summary>Answers what was given.</summary>
    /// <exception cref="ArgumentException">The wallet is not an address, or a count is outside 0 to 100.</exception>
    public static async Task<string> GrantAsync(Database database, string wallet, int birds, int eggs, GogglesType? goggles, DateTimeOffset now)
    {
        ArgumentNullException.ThrowIfNull(database);
        if (!AddressUtil.Current.IsValidEthereumAddressHexFormat(wallet))
        {
            throw new ArgumentException($"\"{wallet}\" is not a wallet address (0x and 40 hexadecimal digits).", nameof(wallet));
        }

        // The limit holds for each count separately, so 100 birds with 100 eggs pass. Zero is
        // allowed, which makes a grant of goggles alone possible.
        if (birds is < 0 or > MaxPerGrant || eggs is < 0 or > MaxPerGrant)
        {
            throw new ArgumentException($"Birds and eggs are granted 0 to {MaxPerGrant} at a time.");
        }

        await using var connection = await database.OpenAsync();
        await using var transaction = await connection.BeginTransactionAsync();
        var (user, _) = await UserStore.GetOrCreate(connection, transaction, wallet, now.ToUnixTimeMilliseconds());
        var random = new Random();
        for (var i = 0; i < birds; i++)
        {
            await BirdStore.Insert(connection, transaction, BirdFactory.Random(user.Id, random, now + TimeSpan.FromDays(7), now));
        }

        // The kinds come from the enum itself, each equally likely, so a value added to EggType
        // joins the draw without a change here.
        var kinds = Enum.GetValues<EggType>();
        for (var i = 0; i < eggs; i++)
        {
            await BirdStore.Insert(connection, transaction, BirdFactory.Egg(user.Id, kinds[random.Next(kinds.Length)], now));
        }

        if (goggles is { } tier)
        {
            // The amount follows the numeric value of the tier: a value of 1 gives 5 and a value
            // of 2 gives 7. Renumbering GogglesType would change it.
            await InventoryStore.AddGoggles(connection, transaction, user.Id, (int)tier, 3 + (2 * (int)tier), now.ToUnixTimeMilliseconds());
        }

        await transaction.CommitAsync();
        return $"{AddressUtil.Current.ConvertToChecksumAddress(wallet)} (player {user.Id}): {birds} bird(s), {eggs} egg(s)" + (goggles is { } g ? $", goggles {g}" : "");
    }

    /// <summary>"1" to "4" or "Tier1" to "Tier4".</summary>
    public static GogglesType? ParseTier(string? text) => text switch
    {
        "1" or "Tier1" or "tier1" => GogglesType.Tier1,
        "2" or "Tier2" or "tier2" => GogglesType.Tier2,
        "3" or "Tier3" or "tier3" => GogglesType.Tier3,
        "4" or "Tier4" or "tier4" => GogglesType.Tier4,
        _ => null,
    };
}
