using System.Text.Json;
using System.Text.Json.Serialization;

namespace Game.Scenes;

/// <summary>What one autopiloted client saw, written as JSON.</summary>
public sealed class MenuAutopilotReport
{
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    [JsonPropertyName("roomName")]
    public string RoomName { get; set; } = string.Empty;

    [JsonPropertyName("completed")]
    public bool Completed { get; set; }

    /// <summary>Players seated when the start countdown began.</summary>
    [JsonPropertyName("humansInLobby")]
    public int HumansInLobby { get; set; }

    [JsonPropertyName("botsInLobby")]
    public int BotsInLobby { get; set; }

    /// <summary>"set-stats" calls this client made.</summary>
    [JsonPropertyName("setStatsSent")]
    public int SetStatsSent { get; set; }

    /// <summary>The score its last "set-stats" claimed; null before one.</summary>
    [JsonPropertyName("reportedScore")]
    public int? ReportedScore { get; set; }

    /// <summary>The counters its last "set-stats" claimed, in `StatsType` order; null before one.</summary>
    [JsonPropertyName("reportedStats")]
    public int[]? ReportedStats { get; set; }

    [JsonPropertyName("roomService")]
    public string RoomService { get; set; } = string.Empty;

    /// <summary>Whether the client was signed in to the game server when the run ended.</summary>
    [JsonPropertyName("signedIn")]
    public bool SignedIn { get; set; }

    /// <summary>The game server's id of the signed-in player; empty for a guest.</summary>
    [JsonPropertyName("userId")]
    public string UserId { get; set; } = string.Empty;

    /// <summary>The signed-in wallet address; empty for a guest.</summary>
    [JsonPropertyName("walletId")]
    public string WalletId { get; set; } = string.Empty;

    /// <summary>The server id of the bird flown; empty for the default bird of a free game.</summary>
    [JsonPropertyName("birdId")]
    public string BirdId { get; set; } = string.Empty;

    /// <summary>Matches in the player's history after the match (entries of "v1/games/history"); -1 when not asked.</summary>
    [JsonPropertyName("historyCount")]
    public int HistoryCount { get; set; } = -1;

    /// <summary>The player's power-ups in the match (its "powerUps" property, read back at the start), by item name.</summary>
    [JsonPropertyName("powerUps")]
    public List<string> PowerUps { get; set; } = [];

    /// <summary>The shields the player's bird carried in the match, outermost first.</summary>
    [JsonPropertyName("shields")]
    public List<string> Shields { get; set; } = [];

    [JsonPropertyName("seconds")]
    public double Seconds { get; set; }

    public string ToJson() => JsonSerializer.Serialize(this, Options);
}
