using System.Text.Json.Serialization;

namespace Ranked;

/// <summary>
/// One rung of the league ladder, as read from the league table.
/// </summary>
public sealed class RankedLeague
{
    /// <summary>League number; named by <see cref="MapLeagueToName"/>.</summary>
    [JsonRequired]
    public int League { get; set; }

    /// <summary>Sub-league 0 (lowest) to 4 (highest) within the league.</summary>
    [JsonRequired]
    public int Subleague { get; set; }

    /// <summary>Rating points won for finishing place p, at position p − 1.</summary>
    [JsonRequired]
    public int[] PlacePrize { get; set; } = [];

    /// <summary>Percentage taken off the entry cost for finishing place p, at position p − 1.</summary>
    [JsonRequired]
    public int[] PlaceTaxReduction { get; set; } = [];

    /// <summary>Rating points per match score point.</summary>
    [JsonRequired]
    public int ScoreMultiplier { get; set; }

    /// <summary>Entry cost of a match in rating points, before the place reduction.</summary>
    [JsonRequired]
    public int BaseTax { get; set; }

    /// <summary>Lowest rating of the league.</summary>
    [JsonRequired]
    public int MinRate { get; set; }

    /// <summary>Highest rating of the league (inclusive).</summary>
    [JsonRequired]
    public int MaxRate { get; set; }

    /// <summary>Position in the table, 0-based; set when the table is built, whatever the file says.</summary>
    public int Index { get; set; }

    /// <summary>
    /// The name shown to players: the league name alone above league 4,
    /// otherwise the league name, a blank and the sub-league numeral.
    /// </summary>
    public string GetName()
    {
        var name = MapLeagueToName(League);
        return League > 4 ? name : $"{name} {MapSubLeagueToRomanNumber(Subleague)}";
    }

    public static string MapLeagueToName(int league) => league switch
    {
        0 => "Pigeon Recruit",
        1 => "Bluebird Tactician",
        2 => "Owl Sergeant",
        3 => "Hawk Captain",
        4 => "Eagle General",
        5 => "Mythical Phoenix",
        6 => "Mythical Phoenix",
        _ => string.Empty,
    };

    public static string MapSubLeagueToRomanNumber(int subleague) => subleague switch
    {
        0 => "V",
        1 => "IV",
        2 => "III",
        3 => "II",
        4 => "I",
        _ => string.Empty,
    };

    public override string ToString() => $"#{Index} {GetName()} ({MinRate}..{MaxRate})";
}
