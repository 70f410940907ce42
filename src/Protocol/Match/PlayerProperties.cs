/*
 * Holds the string keys under which a player's or bot's attributes are stored, plus the values for
 * the team entry. Writers and readers must use the same text, and the casing is mixed ("team" but
 * "BirdType"), so go through these constants rather than retyping a key.
 */
namespace Gameplay;

/// <summary>Keys of a player's property table (a bot's table uses the same keys).</summary>
public static class PlayerProperties
{
    public const string Team = "team";
    public const string Spawned = "spawned";
    public const string Score = "score";
    public const string BirdType = "BirdType";
    public const string Accessory = "Accessory";
    public const string Background = "Background";
    public const string Beak = "Beak";
    public const string Body = "Body";
    public const string Eyes = "Eyes";
    public const string Head = "Head";
    public const string Mutation = "Mutation";
    public const string Wings = "Wings";
    public const string BirdName = "BirdName";
    public const string BirdId = "BirdId";
    public const string IsMutated = "IsMutated";
    public const string Wallet = "Wallet";
    public const string UserId = "UserId";
    public const string SatietyEndDate = "SatietyEndDate";
    public const string RatingPoints = "ratingPoints";
    public const string PlaceInLeaderboard = "placeInLeaderboard";
    public const string PowerUps = "powerUps";
    public const string IsDefault = "isDefault";
    public const string Cloak = "Cloak";
    public const string IsAi = "IsAi";

    /// <summary>
    /// From here on these are values, not keys. TeamFfa has the same text as RoomProperties.ModeFfa
    /// but is a separate constant.
    /// </summary>
    public const string TeamFfa = "ffa";
    public const string TeamRed = "red";
    public const string TeamBlue = "blue";
}
