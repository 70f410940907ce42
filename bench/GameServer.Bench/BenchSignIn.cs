/*
 * Trades a key's signature for a session token: As fetches the message to sign for the key's
 * address, signs it and posts both back, while Demo runs As with a key computed from the settings'
 * seed.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Game.Settings;
using Nethereum.Signer;

/// <summary>Signs a wallet in by challenge, as the game does, for a session token to load the server with.</summary>
internal static class BenchSignIn
{
    public static Task<string> Demo(HttpClient http) => As(http, DemoAccountSettings.KeyOf(new GameServerSettings().DemoKeySeed));

    public static async Task<string> As(HttpClient http, EthECKey key)
    {
        using var challenge = JsonDocument.Parse(await http.GetStringAsync("api/v1/users/user/nonce?address=" + key.GetPublicAddress()));
        var message = challenge.RootElement.GetProperty("data").GetProperty("message").GetString()!;
        // The message goes back exactly as received, because the signature covers its text.
        using var reply = await http.PostAsJsonAsync("api/v1/users/user/sign-in", new { message, signature = new EthereumMessageSigner().EncodeUTF8AndSign(message, key) });
        reply.EnsureSuccessStatusCode();
        using var grant = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        return grant.RootElement.GetProperty("data").GetProperty("token").GetString()!;
    }
}
