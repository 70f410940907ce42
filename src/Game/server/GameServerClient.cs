using System.Text.Json;
using Engine.Logging;
using Game.Settings;
using Protocol.SignIn;
using Utils;
using Utils.Models.Responses;

namespace Game.Server;

/// <summary>
/// The HTTP client of the game server: builds each GET from a base URL, a path with query and the
/// player's signature, and returns the reply as an envelope. It never throws for a failed request:
/// a failure comes back as an envelope without data. <see cref="WebUtils"/> reaches the running
/// client's instance.
/// </summary>
public sealed class GameServerClient
{
    /// <summary>Name of the header that carries the player's signature.</summary>
    public const string SignatureHeader = "signature";

    private const string RedactedSignature = "[signature]";

    private readonly GameServerSettings _settings;
    private readonly IHttpGetClient _http;
    private readonly Log _log;

    public GameServerClient(GameServerSettings settings, IHttpGetClient http, Log log)
    {
        _settings = settings;
        _http = http;
        _log = log;
    }

    /// <summary>Whether the game server answered the last request, and why not when it did not.</summary>
    public ServiceReach Reach { get; } = new("the game server");

    /// <summary>
    /// GET of <paramref name="query"/> under the main (<paramref name="isDovraBirdsApi"/>) or the
    /// match base URL. With <paramref name="isApiResponseType"/> the body is an envelope
    /// {"data", "isSuccess"}; otherwise it is the bare result, which is wrapped here.
    /// <see cref="ApiResponse{T}.IsSuccess"/> says whether data came.
    /// </summary>
    public Task<ApiResponse<T>> GetRequest<T>(string query, string? sign, bool isDovraBirdsApi, bool isApiResponseType) =>
        Send<T>(query, sign, isDovraBirdsApi, isApiResponseType, jsonBody: null);

    /// <summary>A POST of <paramref name="jsonBody"/> under the main base URL, answered with an envelope (the sign-in exchange).</summary>
    public Task<ApiResponse<T>> PostRequest<T>(string query, string? sign, object jsonBody) =>
        Send<T>(query, sign, isDovraBirdsApi: true, isApiResponseType: true, JsonSerializer.Serialize(jsonBody, JsonSettings.Api));

    /// <summary>The HTTP status of the last reply (0: none came); main thread only.</summary>
    public long LastStatusCode { get; private set; }

    private async Task<ApiResponse<T>> Send<T>(string query, string? sign, bool isDovraBirdsApi, bool isApiResponseType, string? jsonBody)
    {
        IHttpGetRequest? request = null;
        try
        {
            var url = (isDovraBirdsApi ? _settings.GameServerApiBase : _settings.MatchApiBase) + query;
            request = jsonBody is null ? _http.CreateGet(url) : _http.CreatePost(url, jsonBody);
            _log.Info("Request");
            _log.Info(jsonBody is null ? "GET" : "POST");
            _log.Info(Redact(url, sign));

            if (!string.IsNullOrWhiteSpace(sign))
            {
                if (!IsHeaderSafe(sign))
                {
                    // A line break would let the value add headers of its own.
                    _log.Warning("The signature holds characters a header cannot carry; the request is not sent.");
                    return new ApiResponse<T>();
                }

                request.SetRequestHeader(SignatureHeader, sign);
            }

            await request.SendAsync();
            LastStatusCode = request.StatusCode;

            _log.Info("Response");
            _log.Info(Redact(request.Error, sign));
            if (request.StatusCode == 0 && !request.IsSuccess)
            {
                // No reply at all (refused, timed out after its retries): not the server's answer.
                Reach.NotReached(request.Error ?? "no reply");
            }
            else
            {
                Reach.Reached();
            }

            if (!request.IsSuccess)
            {
                return new ApiResponse<T>();
            }

            var text = await request.ReadTextAsync();
            // The sign-in exchange answers with tokens, which never reach the log.
            _log.Info(jsonBody is null ? Redact(text, sign) : "[session reply]");

            ApiResponse<T> response;
            if (isApiResponseType)
            {
                response = JsonSerializer.Deserialize<ApiResponse<T>>(text, JsonSettings.Api)
                    ?? throw new JsonException("The reply body holds no envelope.");
            }
            else
            {
                response = new ApiResponse<T> { Data = JsonSerializer.Deserialize<T>(text, JsonSettings.Api) };
            }

            response.IsSuccess = response.Data is not null;
            return response;
        }
#pragma warning disable CA1031 // A failed request of any kind becomes an empty envelope.
        catch (Exception e)
#pragma warning restore CA1031
        {
            _log.Exception(e);
            return new ApiResponse<T>();
        }
        finally
        {
            request?.Dispose();
        }
    }

    public Task<ApiResponse<Dictionary<string, string>>> GetConfiguration(string? sign) =>
        GetRequest<Dictionary<string, string>>("v1/configuration", sign, isDovraBirdsApi: true, isApiResponseType: true);

    public Task<ApiResponse<AuthResponse>> GetAuth(string? sign) =>
        GetRequest<AuthResponse>("v1/users/user/auth", sign, isDovraBirdsApi: true, isApiResponseType: true);

    /// <summary>A nonce for the address's sign-in and the sign-in message its wallet is to sign.</summary>
    public Task<ApiResponse<SignInChallenge>> GetSignInChallenge(string address) =>
        GetRequest<SignInChallenge>("v1/users/user/nonce?address=" + Escape(address), null, isDovraBirdsApi: true, isApiResponseType: true);

    /// <summary>The signed sign-in message exchanged for a session.</summary>
    public Task<ApiResponse<SessionGrant>> PostSignIn(string message, string signature) =>
        PostRequest<SessionGrant>("v1/users/user/sign-in", null, new Dictionary<string, string> { ["message"] = message, ["signature"] = signature });

    public Task<ApiResponse<SessionGrant>> PostRefresh(string refreshToken) =>
        PostRequest<SessionGrant>("v1/users/user/refresh", null, new Dictionary<string, string> { ["refreshToken"] = refreshToken });

    /// <summary>Revokes the session of <paramref name="sign"/>.</summary>
    public Task<ApiResponse<Dictionary<string, bool>>> PostSignOut(string sign) =>
        PostRequest<Dictionary<string, bool>>("v1/users/user/sign-out", sign, new Dictionary<string, string>());

    public Task<ApiResponse<BirdModel[]>> GetBirds(string? sign) =>
        GetRequest<BirdModel[]>("v1/birds", sign, isDovraBirdsApi: true, isApiResponseType: true);

    public Task<ApiResponse<BirdModel>> GetBirdById(string? sign, string birdId) =>
        GetRequest<BirdModel>("v1/birds/" + Escape(birdId), sign, isDovraBirdsApi: true, isApiResponseType: true);

    public Task<ApiResponse<List<LeaderboardItemResponse>>> GetTopPlayers(string? sign) =>
        GetRequest<List<LeaderboardItemResponse>>("v1/games/top-players", sign, isDovraBirdsApi: false, isApiResponseType: true);

    public Task<ApiResponse<CurrentPlaceResponse>> GetCurrentPlace(string? sign) =>
        GetRequest<CurrentPlaceResponse>("v1/games/current-place-and-top-game", sign, isDovraBirdsApi: false, isApiResponseType: true);

    public Task<ApiResponse<QuestResponse>> GetQuests(string birdId, string? sign) =>
        GetRequest<QuestResponse>("v1/quests/quests-data/wingrush/" + Escape(birdId), sign, isDovraBirdsApi: true, isApiResponseType: true);

    public Task<ApiResponse<EarnedTokensResponse>> GetEarnedTokens(string? sign) =>
        GetRequest<EarnedTokensResponse>("v1/users/earned-tokens", sign, isDovraBirdsApi: true, isApiResponseType: true);

    /// <summary>The first page (at most 100 matches) of the wallet's history; the reply is a bare body.</summary>
    public Task<ApiResponse<HistoryResponse>> GetHistory(string? sign, string walletId) =>
        GetRequest<HistoryResponse>("v1/games/history?walletId=" + Escape(walletId) + "&page=0&limit=100", sign, isDovraBirdsApi: false, isApiResponseType: false);

    public Task<ApiResponse<Goggles[]>> GetGoggles(string? sign) =>
        GetRequest<Goggles[]>("v1/goggles", sign, isDovraBirdsApi: true, isApiResponseType: true);

    /// <summary>Rating points of the given wallets; a public query, sent without a signature.</summary>
    public Task<ApiResponse<RatingPointsResponse[]>> GetRatingPoints(string[] wallets) =>
        GetRequest<RatingPointsResponse[]>("v1/games/rating-points?walletIds=" + string.Join(",", wallets.Select(Escape)), null, isDovraBirdsApi: true, isApiResponseType: true);

    public Task<ApiResponse<ActivePowerUpsResponse[]>> GetPowerUps(string? sign) =>
        GetRequest<ActivePowerUpsResponse[]>("v1/power-up", sign, isDovraBirdsApi: true, isApiResponseType: true);

    /// <summary>Visible ASCII only: no spaces, line breaks or other control characters.</summary>
    private static bool IsHeaderSafe(string value)
    {
        foreach (var c in value)
        {
            if (c is < '!' or > '~')
            {
                return false;
            }
        }

        return true;
    }

    private static string Escape(string? value) => Uri.EscapeDataString(value ?? string.Empty);

    /// <summary>The signature never reaches the log, whatever line would carry it.</summary>
    private static string Redact(string? line, string? sign)
    {
        if (string.IsNullOrEmpty(line))
        {
            return string.Empty;
        }

        return string.IsNullOrWhiteSpace(sign) ? line : line.Replace(sign, RedactedSignature, StringComparison.OrdinalIgnoreCase);
    }
}
