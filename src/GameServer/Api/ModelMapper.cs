/*
 * Converts stored rows into reply records by copying fields, with no database access and no shared
 * state. Integer flags become booleans, number codes are cast to enums, and Unix milliseconds
 * become UTC times. Columns holding JSON are parsed with the API's settings, so malformed text
 * there throws instead of producing a partial record.
 */
using System.Text.Json;
using GameServer.Storage.Rows;
using Nethereum.Util;
using Utils;
using Utils.Models.Responses;

namespace GameServer.Api;

/// <summary>Stored rows as the shared reply records, so every body is exactly what the game reads.</summary>
public static class ModelMapper
{
    /// <summary>
    /// BirdId carries the token id, while Id is the row's own. A null EggType stays null instead of
    /// turning into the enum's zero value, and an owner that is not a valid address passes through
    /// Wallet unchanged.
    /// </summary>
    public static BirdModel ToBird(BirdRow row) => new()
    {
        Id = row.Id,
        BirdId = row.TokenId,
        BirdType = (int)row.BirdType,
        Name = row.Name,
        Bio = row.Bio,
        Image = row.Image,
        IsMutated = row.IsMutated != 0,
        IsLegendary = row.IsLegendary != 0,
        IsFullSet = row.IsFullSet != 0,
        Season = (int)row.Season,
        IsEgg = row.IsEgg != 0,
        Attributes = JsonSerializer.Deserialize<BirdAttributes>(row.Attributes, JsonSettings.Api),
        User = Wallet(row.OwnerWallet),
        EggTypeByParent = row.EggType is { } egg ? (EggType)egg : null,
        SatietyEndDate = DateTimeOffset.FromUnixTimeMilliseconds(row.SatietyEnd),
    };

    /// <summary>
    /// Tier is cast straight to GogglesType, so renumbering that enum would change the meaning of
    /// rows already stored.
    /// </summary>
    public static Goggles ToGoggles(GogglesRow row) => new()
    {
        Id = row.Id,
        Type = (GogglesType)row.Tier,
        DailyAttempts = (int)row.DailyAttempts,
        TotalAttempts = (int)row.TotalAttempts,
    };

    /// <summary>
    /// A stored time of 0 comes out as 1970-01-01 UTC, not as null.
    /// </summary>
    public static ActivePowerUpsResponse ToPowerUp(PowerUpRow row) => new()
    {
        Id = row.Id,
        UserId = row.OwnerId,
        PowerUpType = (PowerUpType)row.PowerUpType,
        Value = row.UsesLeft,
        StackingType = (PowerUpStackingType)row.StackingType,
        StackingGroup = (PowerUpStackingGroup)row.StackingGroup,
        ActivatedAt = DateTime.SpecifyKind(DateTimeOffset.FromUnixTimeMilliseconds(row.ActivatedAt).UtcDateTime, DateTimeKind.Utc),
        DisabledAt = DateTime.SpecifyKind(DateTimeOffset.FromUnixTimeMilliseconds(row.DisabledAt).UtcDateTime, DateTimeKind.Utc),
    };

    /// <summary>
    /// Kd divides as float: 7 kills and 2 deaths give 3.5, where integer division would give 3.
    /// With no deaths it is the kill count, which avoids dividing by zero. A PowerUps column
    /// holding JSON null yields an empty array.
    /// </summary>
    public static HistoryData ToHistory(ResultRow row) => new()
    {
        BirdId = row.BirdId,
        Stats = new GameStats
        {
            Place = (int)row.Place,
            Kd = row.Deaths == 0 ? row.Kills : (float)row.Kills / row.Deaths,
            Score = (int)row.Score,
            DeathsCount = (int)row.Deaths,
            Duration = row.DurationMs,
            HitsCount = (int)row.Hits,
            Kills = (int)row.Kills,
            RateDiff = (int)row.RateDiff,
        },
        PowerUps = JsonSerializer.Deserialize<PowerUpData[]>(row.PowerUps, JsonSettings.Api) ?? [],
    };

    /// <summary>The checksum spelling of a stored (lower-case) wallet address, as wallets show it.</summary>
    public static string Wallet(string stored) =>
        AddressUtil.Current.IsValidEthereumAddressHexFormat(stored) ? AddressUtil.Current.ConvertToChecksumAddress(stored) : stored;
}
