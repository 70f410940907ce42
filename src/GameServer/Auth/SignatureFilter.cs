/*
 * Guards an endpoint in three steps, header check, signer recovery and the wallet's rate limit,
 * each of which ends the request early on failure; only then does the handler run, with the wallet
 * stored for SignedWallet.Of.
 */
using GameServer.Api;
using Microsoft.AspNetCore.Http;

namespace GameServer.Auth;

/// <summary>
/// Lets a request through only with a "signature" header whose signer of the greeting can be recovered;
/// anything else gets 401 with a JSON error and nothing else.
/// </summary>
public sealed class SignatureFilter : IEndpointFilter
{
    public const string Header = "signature";

    private readonly SignatureVerifier _verifier;
    private readonly Operations.WalletLimiter _wallets;

    public SignatureFilter(SignatureVerifier verifier, Operations.WalletLimiter wallets)
    {
        _verifier = verifier;
        _wallets = wallets;
    }

    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(next);
        var headers = context.HttpContext.Request.Headers[Header];
        // A missing header gives a count of 0 and one sent twice gives 2; both are refused, so no
        // value is picked among several.
        if (headers.Count != 1 || string.IsNullOrWhiteSpace(headers[0]))
        {
            return ApiReplies.Error(StatusCodes.Status401Unauthorized, "a signature of the sign-in greeting is needed");
        }

        var wallet = _verifier.Recover(headers[0]!.Trim());
        if (wallet is null)
        {
            return ApiReplies.Error(StatusCodes.Status401Unauthorized, "the signature is not a signature of the sign-in greeting");
        }

        // Keyed by the recovered wallet, so it has to follow recovery; a request refused with 401
        // never reaches the limiter.
        if (!await _wallets.TryAcquireAsync(wallet))
        {
            return ApiReplies.Error(StatusCodes.Status429TooManyRequests, "too many requests for this wallet");
        }

        // Set before next runs, as SignedWallet.Of throws when no wallet is stored.
        SignedWallet.Set(context.HttpContext, wallet);
        return await next(context);
    }
}
