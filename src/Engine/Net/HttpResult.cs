namespace Engine.Net;

/// <summary>The outcome of an HTTP request. <see cref="StatusCode"/> is 0 when no reply arrived.</summary>
public sealed record HttpResult(long StatusCode, string? Text, string? Error)
{
    public bool IsSuccess => StatusCode is >= 200 and < 300 && Error is null;

    public bool IsNetworkError => StatusCode == 0;
}
