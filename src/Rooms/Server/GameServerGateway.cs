using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Rooms.Server;

/// <summary>
/// The game server as the room server's custom authentication provider, web-hook sink and web-call
/// target. Endpoints under the configured base address, all POST with JSON bodies (camelCase):
/// "rooms/auth" (userId, signature, address, appId, appVersion → resultCode 1 accepts, userId, message),
/// "rooms/hooks/event" (roomName, actorNumber, userId, appVersion, code, data),
/// "rooms/hooks/player-properties" (roomName, actorNumber, userId, appVersion, targetActor, properties),
/// "rooms/rpc/{name}" (roomName, actorNumber, userId, appVersion, data, and from inside a room "room": properties,
/// actorProperties, masterActor, objects [viewId, ownerActor, templateName, data], clock, and the room hook's report on the
/// caller when a hook watches the room → resultCode 0 succeeds, message, data).
/// </summary>
public sealed class GameServerGateway : IAuthenticationProvider, IWebHookSink, IDisposable
{
    /// <summary>Header that carries the key the game server shares with its room servers.</summary>
    public const string KeyHeader = "x-rooms-key";

    private readonly HttpClient _http;

    /// <param name="baseAddress">The game server's base URL.</param>
    /// <param name="timeout">How long one call may take (10 s).</param>
    /// <param name="key">The key the game server expects from its room servers; none for a game server that
    /// takes room calls from its own machine only.</param>
    public GameServerGateway(Uri baseAddress, TimeSpan? timeout = null, string? key = null)
    {
        var normalized = baseAddress.AbsoluteUri.EndsWith('/') ? baseAddress : new Uri(baseAddress.AbsoluteUri + "/");
        _http = new HttpClient { BaseAddress = normalized, Timeout = timeout ?? TimeSpan.FromSeconds(10) };
        if (!string.IsNullOrEmpty(key))
        {
            _http.DefaultRequestHeaders.Add(KeyHeader, key);
        }
    }

    public async Task<AuthenticationResult> AuthenticateAsync(AuthenticationRequest request, CancellationToken cancellationToken)
    {
        var body = new JsonObject
        {
            ["userId"] = request.UserId,
            ["signature"] = request.Parameters.GetValueOrDefault("Signature"),
            ["address"] = request.Parameters.GetValueOrDefault("Address"),
            ["appId"] = request.AppId,
            ["appVersion"] = request.AppVersion,
        };
        using var response = await _http.PostAsJsonAsync("rooms/auth", body, cancellationToken);
        if (!response.IsSuccessStatusCode)
        {
            return AuthenticationResult.Refuse($"the game server answered {(int)response.StatusCode}");
        }

        using var document = await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync(cancellationToken), cancellationToken: cancellationToken);
        var root = document.RootElement;
        var accepted = root.TryGetProperty("resultCode", out var code) && code.ValueKind == JsonValueKind.Number && code.GetInt32() == 1;
        var userId = root.TryGetProperty("userId", out var id) && id.ValueKind == JsonValueKind.String ? id.GetString()! : request.UserId;
        var message = root.TryGetProperty("message", out var text) && text.ValueKind == JsonValueKind.String ? text.GetString()! : "refused";
        return accepted ? AuthenticationResult.Accept(userId) : AuthenticationResult.Refuse(message);
    }

    /// <summary>The public keys the game server signs session tokens with, as its JSON Web Key Set ("api/v1/session-keys").</summary>
    /// <exception cref="HttpRequestException">The game server cannot be reached or answered with an error.</exception>
    public async Task<string> FetchSessionKeysAsync(CancellationToken cancellationToken)
    {
        using var response = await _http.GetAsync("api/v1/session-keys", cancellationToken);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsStringAsync(cancellationToken);
    }

    /// <summary>The sessions signed out recently enough that their tokens may not have expired ("rooms/revoked-sessions").</summary>
    /// <exception cref="HttpRequestException">The game server cannot be reached or answered with an error.</exception>
    /// <exception cref="JsonException">The answer is not {"sessions": [ids]}.</exception>
    public async Task<IReadOnlyList<string>> FetchRevokedSessionsAsync(CancellationToken cancellationToken)
    {
        using var response = await _http.GetAsync("rooms/revoked-sessions", cancellationToken);
        response.EnsureSuccessStatusCode();
        using var document = await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync(cancellationToken), cancellationToken: cancellationToken);
        if (!document.RootElement.TryGetProperty("sessions", out var sessions) || sessions.ValueKind != JsonValueKind.Array)
        {
            throw new JsonException("The revoked sessions are not {\"sessions\": [...]}.");
        }

        return [.. sessions.EnumerateArray().Where(s => s.ValueKind == JsonValueKind.String).Select(s => s.GetString()!)];
    }

    public async Task ForwardEventAsync(WebHookContext context, byte code, object? content, CancellationToken cancellationToken)
    {
        var body = Envelope(context);
        body["code"] = code;
        body["data"] = RoomValueJson.ToJson(content);
        using var response = await _http.PostAsJsonAsync("rooms/hooks/event", body, cancellationToken);
    }

    public async Task ForwardPlayerPropertiesAsync(WebHookContext context, int targetActor, IReadOnlyDictionary<string, object?> properties, CancellationToken cancellationToken)
    {
        var body = Envelope(context);
        body["targetActor"] = targetActor;
        body["properties"] = RoomValueJson.ToJson(properties.ToDictionary(p => p.Key, p => p.Value));
        using var response = await _http.PostAsJsonAsync("rooms/hooks/player-properties", body, cancellationToken);
    }

    public async Task<WebRpcResult> WebRpcAsync(WebHookContext context, string name, object? payload, CancellationToken cancellationToken)
    {
        // The name was checked against [A-Za-z0-9_-] by the room server, so it cannot change the path.
        var body = Envelope(context);
        body["data"] = RoomValueJson.ToJson(payload);
        if (context.Room is { } room)
        {
            body["room"] = new JsonObject
            {
                ["properties"] = RoomValueJson.ToJson(room.Properties.ToDictionary(p => p.Key, p => p.Value)),
                ["actorProperties"] = RoomValueJson.ToJson(room.ActorProperties.ToDictionary(p => p.Key, p => p.Value)),
                ["masterActor"] = room.MasterActor,
                ["objects"] = new JsonArray([.. room.Objects.Select(o => new JsonObject
                {
                    ["viewId"] = o.ViewId,
                    ["ownerActor"] = o.OwnerActor,
                    ["templateName"] = o.TemplateName,
                    ["data"] = RoomValueJson.ToJson(o.Data),
                })]),
                ["clock"] = room.Clock,
                ["report"] = room.Report is { } report ? RoomValueJson.ToJson(report.ToDictionary(p => p.Key, p => p.Value)) : null,
            };
        }

        using var response = await _http.PostAsJsonAsync($"rooms/rpc/{Uri.EscapeDataString(name)}", body, cancellationToken);
        var text = await response.Content.ReadAsStringAsync(cancellationToken);
        if (!response.IsSuccessStatusCode)
        {
            return new WebRpcResult((int)response.StatusCode, $"the game server answered {(int)response.StatusCode}", null);
        }

        try
        {
            using var document = JsonDocument.Parse(text);
            var root = document.RootElement;
            var code = root.TryGetProperty("resultCode", out var c) && c.ValueKind == JsonValueKind.Number ? c.GetInt32() : 0;
            var message = root.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String ? m.GetString()! : "";
            var data = root.TryGetProperty("data", out var d) ? RoomValueJson.FromJson(d) : null;
            return new WebRpcResult(code, message, data);
        }
        catch (JsonException)
        {
            return new WebRpcResult(0, text.Length > 200 ? text[..200] : text, null);
        }
    }

    public void Dispose() => _http.Dispose();

    private static JsonObject Envelope(WebHookContext context) => new()
    {
        ["roomName"] = context.RoomName,
        ["actorNumber"] = context.ActorNumber,
        ["userId"] = context.UserId,
        ["appVersion"] = context.AppVersion,
    };
}
