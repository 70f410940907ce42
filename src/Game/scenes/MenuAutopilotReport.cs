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

    [JsonPropertyName("roomService")]
    public string RoomService { get; set; } = string.Empty;

    [JsonPropertyName("seconds")]
    public double Seconds { get; set; }

    public string ToJson() => JsonSerializer.Serialize(this, Options);
}
