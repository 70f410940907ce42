/*
 * Parses JSON-RPC text into a record and builds the text of outgoing requests, results and errors.
 * Parse reports bad structure as FormatException, and the presence of a method alone separates
 * requests from responses. The three builders return text directly, without creating a record.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace WalletConnect.Protocol;

/// <summary>
/// One JSON-RPC 2.0 message, request or response. Ids are kept as numbers up to 64 bits (the SDKs send
/// 19-digit ids, beyond what a double holds exactly), read and written without going through floating point.
/// </summary>
public sealed record JsonRpcMessage(long Id, string? Method, JsonNode? Params, JsonNode? Result, JsonRpcError? Error)
{
    public bool IsRequest => Method is not null;

    public bool IsResponse => Method is null;

    /// <summary>Reads a message; throws <see cref="FormatException"/> when it is not JSON-RPC with a whole-number id.</summary>
    public static JsonRpcMessage Parse(string json)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(json);
        }
        catch (JsonException)
        {
            throw new FormatException("Not JSON.");
        }

        if (root is not JsonObject obj)
        {
            throw new FormatException("A JSON-RPC message is an object.");
        }

        // The id is parsed from its JSON text, so 1700000000000123456 keeps its last digits, which
        // a double would round. Quoted ids, fractions, exponents such as 1e3 and values beyond 64
        // bits are refused.
        if (obj["id"] is not JsonValue idValue || idValue.GetValueKind() != JsonValueKind.Number ||
            !long.TryParse(idValue.ToJsonString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var id))
        {
            throw new FormatException("A JSON-RPC message here has a whole-number id.");
        }

        string? method = null;
        if (obj["method"] is JsonValue methodValue)
        {
            method = methodValue.GetValueKind() == JsonValueKind.String ? methodValue.GetValue<string>() : throw new FormatException("The method is not a text.");
        }

        JsonRpcError? error = null;
        if (obj["error"] is JsonObject errorObj)
        {
            // Error details are read leniently: a missing or non-integer code becomes 0 and a
            // missing or non-text message becomes empty, so the response still counts as an error.
            var code = errorObj["code"] is JsonValue c && c.GetValueKind() == JsonValueKind.Number && long.TryParse(c.ToJsonString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
            var message = errorObj["message"] is JsonValue m && m.GetValueKind() == JsonValueKind.String ? m.GetValue<string>() : string.Empty;
            error = new JsonRpcError(code, message);
        }

        // A JSON node can have only one parent; the clones are detached from the parsed tree, so
        // callers can place them in another document.
        return new JsonRpcMessage(id, method, obj["params"]?.DeepClone(), obj["result"]?.DeepClone(), error);
    }

    /// <summary>
    /// Missing parameters are sent as an empty object. A node passed in becomes part of the new
    /// object, so it must not already belong to another one.
    /// </summary>
    public static string Request(long id, string method, JsonNode? parameters) =>
        new JsonObject { ["id"] = id, ["jsonrpc"] = "2.0", ["method"] = method, ["params"] = parameters ?? new JsonObject() }.ToJsonString();

    /// <summary>
    /// A null result is still written, as "result":null.
    /// </summary>
    public static string Response(long id, JsonNode? result) =>
        new JsonObject { ["id"] = id, ["jsonrpc"] = "2.0", ["result"] = result }.ToJsonString();

    public static string ErrorResponse(long id, long code, string message) =>
        new JsonObject { ["id"] = id, ["jsonrpc"] = "2.0", ["error"] = new JsonObject { ["code"] = code, ["message"] = message } }.ToJsonString();
}
