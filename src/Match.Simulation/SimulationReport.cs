using System.Text.Json;
using System.Text.Json.Serialization;

namespace Gameplay.Simulation;

/// <summary>The JSON report of one simulated match.</summary>
public sealed class SimulationReport
{
    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    /// <summary>True when every client that stayed saw the match complete.</summary>
    [JsonPropertyName("completed")]
    public bool Completed { get; set; }

    [JsonPropertyName("gameSeconds")]
    public double GameSeconds { get; set; }

    [JsonPropertyName("wallSeconds")]
    public double WallSeconds { get; set; }

    /// <summary>Of <see cref="WallSeconds"/>: connecting and gathering the clients in the room.</summary>
    [JsonPropertyName("setupWallSeconds")]
    public double SetupWallSeconds { get; set; }

    [JsonPropertyName("hostChanges")]
    public int HostChanges { get; set; }

    [JsonPropertyName("seed")]
    public int Seed { get; set; }

    [JsonPropertyName("clients")]
    public List<SimulationClientReport> Clients { get; set; } = [];

    /// <summary>Avatar view id to its final "score_{0}" value in the room.</summary>
    [JsonPropertyName("scores")]
    public SortedDictionary<string, int> Scores { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Count per event code as seen by the room server.</summary>
    [JsonPropertyName("events")]
    public SortedDictionary<string, long> Events { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The cheat of the one modified client, its user id and the refusals it was sent; none in an honest match.</summary>
    [JsonPropertyName("cheat")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Cheat { get; set; }

    [JsonPropertyName("cheater")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public string? Cheater { get; set; }

    [JsonPropertyName("cheatRefusals")]
    public List<string> CheatRefusals { get; set; } = [];

    /// <summary>Every rule the room's referee flagged a player for, as "user: rule: what was seen".</summary>
    [JsonPropertyName("flags")]
    public List<string> Flags { get; set; } = [];

    /// <summary>The largest share of each referee tolerance the match reached (1 is the tolerance).</summary>
    [JsonPropertyName("refereeMargins")]
    public SortedDictionary<string, double> RefereeMargins { get; set; } = new(StringComparer.Ordinal);

    /// <summary>Replica error, shared-clock error, start spread and hit truth.</summary>
    [JsonPropertyName("netcode")]
    public NetcodeReport Netcode { get; set; } = new();

    /// <summary>Where the time went, when the run was profiled.</summary>
    [JsonPropertyName("profile")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public SimulationProfile? Profile { get; set; }

    public string ToJson() => JsonSerializer.Serialize(this, JsonOptions);
}
