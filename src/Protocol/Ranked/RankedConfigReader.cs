using System.Text.Json;

namespace Ranked;

/// <summary>
/// Reads the league table file: one JSON array of league records, lowest league first.
/// </summary>
public static class RankedConfigReader
{
    /// <summary>The content key of the league table file.</summary>
    public const string ContentKey = "Assets/AddressableSprites/NewSprites/config_leagues.json";

    /// <summary>Finishing places of a ranked room; every record needs a prize and a reduction for each.</summary>
    public const int RankedRoomPlaces = 4;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
    };

    /// <summary>
    /// Parses and checks a league table. Each record's <see cref="RankedLeague.Index"/> becomes its
    /// position, whatever the file says.
    /// </summary>
    /// <exception cref="FormatException">The text is not a league table of the expected form.</exception>
    public static RankedConfig Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            throw new FormatException("League table is empty.");
        }

        RankedLeague?[]? leagues;
        try
        {
            leagues = JsonSerializer.Deserialize<RankedLeague?[]>(json, Options);
        }
        catch (JsonException ex)
        {
            throw new FormatException($"League table is not a JSON array of league records: {ex.Message}", ex);
        }

        if (leagues is null)
        {
            throw new FormatException("League table is not a JSON array of league records: null.");
        }

        if (leagues.Length < 2)
        {
            throw new FormatException($"League table needs at least two records, found {leagues.Length}.");
        }

        for (var i = 0; i < leagues.Length; i++)
        {
            var league = leagues[i] ?? throw new FormatException($"League record {i} is null.");
            CheckPlaces(league.PlacePrize, nameof(RankedLeague.PlacePrize), i);
            CheckPlaces(league.PlaceTaxReduction, nameof(RankedLeague.PlaceTaxReduction), i);
            if (i > 0 && league.MaxRate <= leagues[i - 1]!.MaxRate)
            {
                throw new FormatException(
                    $"League record {i}: MaxRate {league.MaxRate} does not grow past the previous record's {leagues[i - 1]!.MaxRate}.");
            }
        }

        return new RankedConfig(leagues!);
    }

    /// <summary>
    /// Reads the table named <paramref name="key"/> from <paramref name="readText"/> and hands it to
    /// <paramref name="publish"/>. A table that cannot be read or parsed is reported through
    /// <paramref name="reportError"/> and not published.
    /// </summary>
    /// <returns>True when a table was published.</returns>
    public static async Task<bool> LoadAsync(
        string key,
        Func<Task<string?>> readText,
        Action<RankedConfig> publish,
        Action<string> reportError)
    {
        ArgumentNullException.ThrowIfNull(readText);
        ArgumentNullException.ThrowIfNull(publish);
        ArgumentNullException.ThrowIfNull(reportError);

        string? text;
        try
        {
            text = await readText().ConfigureAwait(true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or HttpRequestException)
        {
            reportError($"League table \"{key}\" could not be read: {ex.Message}");
            return false;
        }

        if (text is null)
        {
            reportError($"League table \"{key}\" is not in the content.");
            return false;
        }

        RankedConfig config;
        try
        {
            config = Parse(text);
        }
        catch (FormatException ex)
        {
            reportError($"League table \"{key}\" refused: {ex.Message}");
            return false;
        }

        publish(config);
        return true;
    }

    private static void CheckPlaces(int[]? byPlace, string member, int record)
    {
        if (byPlace is null || byPlace.Length < RankedRoomPlaces)
        {
            throw new FormatException(
                $"League record {record}: {member} needs an entry for each of the {RankedRoomPlaces} places, found {byPlace?.Length ?? 0}.");
        }
    }
}
