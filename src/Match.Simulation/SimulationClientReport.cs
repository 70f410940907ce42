using System.Text.Json.Serialization;

namespace Gameplay.Simulation;

/// <summary>One client of a simulated match.</summary>
public sealed class SimulationClientReport
{
    [JsonPropertyName("userId")]
    public string UserId { get; set; } = string.Empty;

    [JsonPropertyName("isHost")]
    public bool IsHost { get; set; }

    /// <summary>True for the client that was the host when the match ended (the heir after a departure).</summary>
    [JsonPropertyName("endedAsHost")]
    public bool EndedAsHost { get; set; }

    [JsonPropertyName("left")]
    public bool Left { get; set; }

    [JsonPropertyName("sawComplete")]
    public bool SawComplete { get; set; }

    /// <summary>What the room's referee reported beside this client's last "set-stats" (loopback runs only).</summary>
    [JsonPropertyName("refereeReport")]
    public IReadOnlyDictionary<string, object?>? RefereeReport { get; set; }

    /// <summary>What the room server refused of this client.</summary>
    [JsonPropertyName("refusals")]
    public List<string> Refusals { get; set; } = [];

    /// <summary>The exact payload of each "set-stats" call the client sent.</summary>
    [JsonPropertyName("setStats")]
    public List<Dictionary<string, object?>> SetStats { get; set; } = [];
}
