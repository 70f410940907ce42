namespace GameServer.Api;

/// <summary>The body of every refused request: {"error": "…", "isSuccess": false}.</summary>
public sealed class ErrorReply
{
    public string Error { get; set; } = "";

    public bool IsSuccess { get; set; }
}
