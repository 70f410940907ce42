/*
 * Forwards static calls to the current app's GameServerClient, so code that holds no reference to
 * the client can still query the server. Nothing is kept here between calls: each method looks the
 * client up, passes its arguments on unchanged and hands back the client's own task, so awaiting,
 * caching and token refresh are left to the caller or the client.
 */
using Engine;
using Game.Server;
using Utils.Models.Responses;

namespace Utils;

/// <summary>
/// The game-server endpoints, all GET, for the client whose main thread is running (see
/// <see cref="GameServerClient"/>). Each returns an envelope; a failure is an envelope without data.
/// </summary>
public static class WebUtils
{
    /// <summary>
    /// Resolved on every access, not stored in a static field, which would go on pointing at the
    /// first app's client after App.Current changed.
    /// </summary>
    private static GameServerClient Client => App.Current.Services.Get<GameServerClient>();

    public static Task<ApiResponse<T>> GetRequest<T>(string query, string? sign, bool isDovraBirdsApi, bool isApiResponseType) =>
        Client.GetRequest<T>(query, sign, isDovraBirdsApi, isApiResponseType);

    public static Task<ApiResponse<Dictionary<string, string>>> GetConfiguration(string? sign) => Client.GetConfiguration(sign);

    public static Task<ApiResponse<AuthResponse>> GetAuth(string? sign) => Client.GetAuth(sign);

    public static Task<ApiResponse<BirdModel[]>> GetBirds(string? sign) => Client.GetBirds(sign);

    public static Task<ApiResponse<BirdModel>> GetBirdById(string? sign, string birdId) => Client.GetBirdById(sign, birdId);

    public static Task<ApiResponse<List<LeaderboardItemResponse>>> GetTopPlayers(string? sign) => Client.GetTopPlayers(sign);

    public static Task<ApiResponse<CurrentPlaceResponse>> GetCurrentPlace(string? sign) => Client.GetCurrentPlace(sign);

    /// <summary>
    /// Here the bird id comes before the signature, the reverse of GetBirdById; both are strings,
    /// so swapped arguments would still compile.
    /// </summary>
    public static Task<ApiResponse<QuestResponse>> GetQuests(string birdId, string? sign) => Client.GetQuests(birdId, sign);

    public static Task<ApiResponse<EarnedTokensResponse>> GetEarnedTokens(string? sign) => Client.GetEarnedTokens(sign);

    public static Task<ApiResponse<HistoryResponse>> GetHistory(string? sign, string walletId) => Client.GetHistory(sign, walletId);

    public static Task<ApiResponse<Goggles[]>> GetGoggles(string? sign) => Client.GetGoggles(sign);

    public static Task<ApiResponse<RatingPointsResponse[]>> GetRatingPoints(string[] wallets) => Client.GetRatingPoints(wallets);

    public static Task<ApiResponse<ActivePowerUpsResponse[]>> GetPowerUps(string? sign) => Client.GetPowerUps(sign);
}
