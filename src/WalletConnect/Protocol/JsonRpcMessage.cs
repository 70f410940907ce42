using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace WalletConnect.Protocol;

/// <summary>
/// One JSON-RPC 2.0 message, request or response. Ids are kept as numbers up to 64 bits (relay calls carry
/// 19-digit ids, beyond what a double holds exactly), read and written without going through floating point.
/// An id is read in any form a peer writes it: a number, a numeric string ("1700000000000123"), or the
/// JavaScript SDKs' big-integer text with its trailing "n" ("1700000000000123456n"); all of them match the
/// same request.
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

        if (!TryReadId(obj["id"], out var id))
        {
            throw new FormatException("A JSON-RPC message here has a whole-number id (a number or a numeric string).");
        }

        string? method = null;
        if (obj["method"] is JsonValue methodValue)
        {
            method = methodValue.GetValueKind() == JsonValueKind.String ? methodValue.GetValue<string>() : throw new FormatException("The method is not a text.");
        }

        JsonRpcError? error = null;
        if (obj["error"] is JsonObject errorObj)
        {
            var code = errorObj["code"] is JsonValue c && c.GetValueKind() == JsonValueKind.Number && long.TryParse(c.ToJsonString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : 0;
            var message = errorObj["message"] is JsonValue m && m.GetValueKind() == JsonValueKind.String ? m.GetValue<string>() : string.Empty;
            error = new JsonRpcError(code, message);
        }

        return new JsonRpcMessage(id, method, obj["params"]?.DeepClone(), obj["result"]?.DeepClone(), error);
    }

    /// <summary>Reads an id written as a number, a numeric string, or a numeric string ending in "n".</summary>
    public static bool TryReadId(JsonNode? node, out long id)
    {
        id = 0;
        if (node is not JsonValue value)
        {
            return false;
        }

        string text;
        switch (value.GetValueKind())
        {
            case JsonValueKind.Number:
                text = value.ToJsonString();
                break;
            case JsonValueKind.String:
                text = value.GetValue<string>();
                if (text.EndsWith('n'))
                {
                    text = text[..^1];
                }

                if (text.Length == 0 || !text.All(char.IsAsciiDigit))
                {
                    return false;
                }

                break;
            default:
                return false;
        }

        return long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out id);
    }

    public static string Request(long id, string method, JsonNode? parameters) =>
        new JsonObject { ["id"] = id, ["jsonrpc"] = "2.0", ["method"] = method, ["params"] = parameters ?? new JsonObject() }.ToJsonString();

    public static string Response(long id, JsonNode? result) =>
        new JsonObject { ["id"] = id, ["jsonrpc"] = "2.0", ["result"] = result }.ToJsonString();

    public static string ErrorResponse(long id, long code, string message) =>
        new JsonObject { ["id"] = id, ["jsonrpc"] = "2.0", ["error"] = new JsonObject { ["code"] = code, ["message"] = message } }.ToJsonString();
}
