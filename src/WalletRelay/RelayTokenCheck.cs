using Microsoft.AspNetCore.Http;
using WalletConnect.Protocol;

namespace WalletRelay;

/// <summary>
/// What a relay token must say beside its signature and times: a lifetime no longer than the relay allows, and this
/// relay as its audience (the URL the client reached, its scheme aside since a proxy may end TLS, with or without the
/// path; or one of the configured public URLs), so a token minted for another relay is no key to this one.
/// </summary>
internal static class RelayTokenCheck
{
    /// <summary>Why the claims are refused at <paramref name="request"/>, or null when they hold.</summary>
    public static string? Refusal(RelayAuthClaims claims, HttpRequest request, WalletRelayOptions options)
    {
        var longest = (long)options.MaxTokenLifetime.TotalSeconds;
        if (claims.Exp - claims.Iat > longest)
        {
            return $"the token's lifetime passes {longest} seconds";
        }

        if (RelayAudience.Parse(claims.Aud) is not { } audience)
        {
            return "the token names no relay as its audience";
        }

        var here = RelayAudience.Parse("ws://" + request.Host.ToUriComponent() + request.PathBase.ToUriComponent() + request.Path.ToUriComponent());
        var accepted = options.Audiences.Select(RelayAudience.Parse).Append(here).OfType<RelayAudience>();
        return accepted.Any(a => audience == a || audience == a.Origin) ? null : "the token is for another relay";
    }
}
