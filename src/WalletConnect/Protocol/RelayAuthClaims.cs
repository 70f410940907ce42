namespace WalletConnect.Protocol;

/// <summary>The claims of a relay token: issuer did:key, random subject, relay URL as audience, times in Unix seconds.</summary>
public sealed record RelayAuthClaims(string Iss, string Sub, string Aud, long Iat, long Exp);
