using System.Text.Json.Serialization;

namespace DovraBirds.Commands;

/// <summary>What the connection-cut hook of the play command saw.</summary>
internal sealed class ConnectionCutReport
{
    [JsonPropertyName("seconds")]
    public double Seconds { get; set; }

    [JsonPropertyName("cutAtServerTime")]
    public double? CutAtServerTime { get; set; }

    [JsonPropertyName("losses")]
    public int Losses { get; set; }

    [JsonPropertyName("rejoins")]
    public int Rejoins { get; set; }

    [JsonPropertyName("actorBeforeCut")]
    public int ActorBeforeCut { get; set; }

    [JsonPropertyName("actorAfterCut")]
    public int ActorAfterCut { get; set; }

    [JsonPropertyName("birdKept")]
    public bool BirdKept { get; set; }

    [JsonPropertyName("scoreBeforeCut")]
    public int ScoreBeforeCut { get; set; }

    /// <summary>The bird's score as last seen while in the room (it may have grown after the cut).</summary>
    [JsonPropertyName("scoreAtEnd")]
    public int ScoreAtEnd { get; set; }
}
