using System.Text.Json;

namespace WalletConnect.Sign;

/// <summary>How the clients write their stored state (camel case, as the rest of the protocol).</summary>
internal static class StoreJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web);
}
