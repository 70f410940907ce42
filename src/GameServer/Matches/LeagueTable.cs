using Microsoft.Extensions.Logging;
using Ranked;

namespace GameServer.Matches;

/// <summary>
/// The game's league table ("config_leagues.json" of the built content), read with the reader and rated with
/// the arithmetic the game shares, so the server rates ranked matches exactly as the end screen previews them.
/// Without it ranked matches are recorded without a rating change.
/// </summary>
public sealed class LeagueTable
{
    public const string ContentKey = RankedConfigReader.ContentKey;

    private LeagueTable(RankedConfig? config)
    {
        Config = config;
    }

    public RankedConfig? Config { get; }

    public static LeagueTable Load(string? contentFolder, ILogger log)
    {
        var path = contentFolder is null ? null : Path.Combine(contentFolder, "data", "config_leagues.json");
        if (path is null || !File.Exists(path))
        {
            log.LogWarning("No league table in the content folder: ranked matches are recorded without rating changes.");
            return new LeagueTable(null);
        }

        try
        {
            return new LeagueTable(RankedConfigReader.Parse(File.ReadAllText(path)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException or ArgumentException or InvalidOperationException)
        {
            log.LogError("The league table {Path} could not be read: {Message}", path, e.Message);
            return new LeagueTable(null);
        }
    }

    public static LeagueTable From(RankedConfig config) => new(config);
}
