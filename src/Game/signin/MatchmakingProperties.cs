using System.Globalization;
using Gameplay;
using Utils.Models.Responses;

namespace Game.Signin;

/// <summary>The player properties published before joining a room, and the default bird of a free game.</summary>
public static class MatchmakingProperties
{
    /// <summary>The place published outside ranked games (and when the server knows no top game).</summary>
    public const int NoPlace = 9999;

    /// <summary>A built-in bird made on the spot for a free game: default flag, fresh id, no traits.</summary>
    public static BirdModel DefaultBird() => new()
    {
        IsDefault = true,
        Id = Guid.NewGuid().ToString("N"),
        Attributes = new BirdAttributes(),
    };

    /// <summary>The whole table, every key present ("no value" for a trait the bird lacks, which removes the key).</summary>
    public static Dictionary<string, object?> Build(BirdModel bird, string wallet, string userId, int ratingPoints, int placeInLeaderboard, byte[] powerUps)
    {
        ArgumentNullException.ThrowIfNull(bird);
        var traits = bird.Attributes;
        return new Dictionary<string, object?>(StringComparer.Ordinal)
        {
            [PlayerProperties.BirdType] = bird.BirdType,
            [PlayerProperties.Accessory] = traits?.Accessory?.Display,
            [PlayerProperties.Background] = traits?.Background?.Display,
            [PlayerProperties.Beak] = traits?.Beak?.Display,
            [PlayerProperties.Body] = traits?.Body?.Display,
            [PlayerProperties.Eyes] = traits?.Eyes?.Display,
            [PlayerProperties.Head] = traits?.Head?.Display,
            [PlayerProperties.Mutation] = traits?.Mutation?.Display,
            [PlayerProperties.Wings] = traits?.Wings?.Display,
            [PlayerProperties.BirdName] = bird.Name,
            [PlayerProperties.BirdId] = bird.Id,
            [PlayerProperties.IsMutated] = bird.IsMutated,
            [PlayerProperties.Wallet] = wallet,
            [PlayerProperties.UserId] = userId,
            [PlayerProperties.SatietyEndDate] = bird.SatietyEndDate.ToString(CultureInfo.CurrentCulture),
            [PlayerProperties.RatingPoints] = ratingPoints,
            [PlayerProperties.PlaceInLeaderboard] = placeInLeaderboard,
            [PlayerProperties.PowerUps] = powerUps ?? [],
            [PlayerProperties.IsDefault] = bird.IsDefault,
        };
    }

    /// <summary>The keys a non-free game removes before joining.</summary>
    public static Dictionary<string, object?> MatchLeftovers() => new(StringComparer.Ordinal)
    {
        [PlayerProperties.Team] = null,
        [PlayerProperties.Spawned] = null,
        [PlayerProperties.Score] = null,
    };
}
