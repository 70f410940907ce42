/*
 * Serves the game client's read requests for players, birds, quests, inventory, ratings and match
 * history. Map sorts the routes into groups: open ones, a sign-in route that needs only a
 * signature, and the rest, which also pass the player filter. Behind the filters, handlers take
 * the caller's wallet or player id from the request, open a database connection, read through the
 * stores and shape rows with ModelMapper. The bird list and the leaderboard are kept in the cache
 * as finished JSON bytes. Sign-in is the one handler here that writes: it creates the player on
 * which the other signed routes depend.
 */
using System.Globalization;
using System.Text.Json;
using GameServer.Auth;
using GameServer.Seeding;
using GameServer.Storage;
using GameServer.Storage.Rows;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Utils;
using Utils.Models.Responses;

namespace GameServer.Api;

/// <summary>
/// The twelve GET endpoints of the game's client, under the two base URLs: "api/" (users, birds, quests,
/// goggles, power-ups, rating points, configuration) and "match/api/" (top players, current place, history).
/// Every endpoint but "v1/configuration" and "v1/games/rating-points" needs the "signature" header.
/// </summary>
public static class ApiEndpoints
{
    /// <summary>
    /// The leaderboard is cached as one body for all callers, so its length is fixed here and is
    /// not a request parameter.
    /// </summary>
    public const int TopPlayersLimit = 100;

    /// <summary>
    /// Both the largest page size accepted and the size used when the request names none.
    /// </summary>
    public const int MaxHistoryLimit = 100;

    /// <summary>
    /// Counts distinct wallets: the list is freed of repeats before it is compared with this.
    /// </summary>
    public const int MaxRatingWallets = 100;

    public static void Map(IEndpointRouteBuilder app, GameServerServices services)
    {
        var signed = new SignatureFilter(services.Signatures, services.Wallets);
        var player = new PlayerFilter(services.Database, services.Cache);
        var api = app.MapGroup("/api/v1");
        var match = app.MapGroup("/match/api/v1");
        // Sign-in leaves out the player filter because a new wallet has no player row until Auth
        // creates it.
        var signIn = api.MapGroup("").AddEndpointFilter(signed);
        // Endpoint filters run in the order they are added, so the signature is checked before the
        // player is looked up. Keep this order.
        var signedApi = api.MapGroup("").AddEndpointFilter(signed).AddEndpointFilter(player);
        var signedMatch = match.MapGroup("").AddEndpointFilter(signed).AddEndpointFilter(player);

        api.MapGet("/configuration", () => ApiReplies.Envelope(Configuration(services)));
        api.MapGet("/games/rating-points", (string? walletIds) => RatingPoints(services, walletIds));

        // Public records: a guest's menu shows the leaderboard, and its rows name the birds.
        api.MapGet("/birds/{id}", (string id) => BirdById(services, id));
        match.MapGet("/games/top-players", () => TopPlayers(services));

        signIn.MapGet("/users/user/auth", Handler((HttpContext http) => Auth(services, SignedWallet.Of(http))));
        signedApi.MapGet("/birds", Handler((HttpContext http) => Birds(services, SignedPlayer.Of(http))));
        // The extra birdId parameter keeps this lambda from matching the one-argument
        // RequestDelegate, so it needs no Handler wrapper; the same holds for the history route.
        signedApi.MapGet("/quests/quests-data/wingrush/{birdId}", (HttpContext http, string birdId) => Quests(services, SignedPlayer.Of(http), birdId));
        signedApi.MapGet("/users/earned-tokens", Handler((HttpContext http) => EarnedTokens(services, SignedPlayer.Of(http))));
        signedApi.MapGet("/goggles", Handler((HttpContext http) => GogglesOf(services, SignedPlayer.Of(http))));
        signedApi.MapGet("/power-up", Handler((HttpContext http) => PowerUps(services, SignedPlayer.Of(http))));

        signedMatch.MapGet("/games/current-place-and-top-game", Handler((HttpContext http) => CurrentPlace(services, SignedPlayer.Of(http))));
        // Page and limit are bound as text so that History parses them and answers bad values with
        // its own error, instead of leaving that to the framework's binding.
        signedMatch.MapGet("/games/history", (HttpContext http, string? walletId, string? page, string? limit) =>
            History(services, SignedPlayer.Of(http), walletId, page, limit));
    }

    /// <summary>A handler of the request alone, as a route handler whose answer is written (not a bare request delegate).</summary>
    private static Delegate Handler(Func<HttpContext, Task<IResult>> handler) => handler;

    /// <summary>
    /// The values are all text, so switches are sent as the words "true" and "false", and
    /// serverTime in the round-trip "O" format. The dictionary is built anew for each request,
    /// which keeps serverTime current.
    /// </summary>
    private static Dictionary<string, string> Configuration(GameServerServices services) => new()
    {
        ["questRefreshHourUtc"] = "19",
        ["questWeeklyRefreshDay"] = nameof(DayOfWeek.Thursday),
        ["starterBird"] = services.Options.StarterBird ? "true" : "false",
        ["demoModeEnabled"] = services.Options.Versions.IsDemoModeEnabled ? "true" : "false",
        ["serverTime"] = services.Clock.GetUtcNow().ToString("O", CultureInfo.InvariantCulture),
    };

    /// <summary>Signs the player in: the first sign-in of a wallet creates the player (with a starter bird when enabled).</summary>
    private static async Task<IResult> Auth(GameServerServices services, string wallet)
    {
        await using var connection = await services.Database.OpenAsync();
        // Looked up before a transaction is begun, so a returning player's sign-in only reads.
        var user = await UserStore.FindByWallet(connection, wallet);
        var newPlayer = false;
        if (user is null)
        {
            await using var transaction = await connection.BeginTransactionAsync();
            // Two first sign-ins of one wallet can both find no user above. The isNew result, not
            // that earlier lookup, therefore decides whether this request hands out the starter
            // bird.
            var (created, isNew) = await UserStore.GetOrCreate(connection, transaction, wallet, services.NowMs);
            newPlayer = isNew;
            if (isNew && services.Options.StarterBird)
            {
                var now = services.Clock.GetUtcNow();
                // Inserted in the same transaction as the player, so a failure before the commit
                // leaves neither. A player without the bird would count as existing at the next
                // sign-in and not be given one.
                await BirdStore.Insert(connection, transaction, BirdFactory.Random(created.Id, Random.Shared, now + TimeSpan.FromDays(7), now));
            }

            await transaction.CommitAsync();
            user = created;
        }

        // Read after the commit, so the list already holds a starter bird that was just created.
        var birds = await BirdStore.ForOwner(connection, user.Id);
        services.Metrics.SignIn("game", newPlayer ? "new_player" : "signed_in");
        // RewardsEarned is stored in hundredths: 1250 is sent as 12.5. Dividing by the decimal
        // 100m keeps the fraction that integer division would lose.
        return ApiReplies.Envelope(new AuthResponse
        {
            Id = user.Id,
            Birds = [.. birds.Select(b => b.Id)],
            PromotionalBirdIds = [],
            RewardsEarned = user.RewardsEarned / 100m,
            BestScore = user.BestScore,
            WalletId = wallet,
            CreationDate = DateTimeOffset.FromUnixTimeMilliseconds(user.CreatedAt),
            BestScoreUpdateDate = DateTimeOffset.FromUnixTimeMilliseconds(user.BestScoreAt),
        });
    }

    /// <summary>
    /// A cache hit answers without opening a connection. On a miss the envelope is serialized here
    /// rather than by ApiReplies, so that the same bytes can be both stored and sent.
    /// </summary>
    private static async Task<IResult> Birds(GameServerServices services, string userId)
    {
        var body = services.Cache.BirdList(userId);
        if (body is null)
        {
            await using var connection = await services.Database.OpenAsync();
            var birds = await BirdStore.ForOwner(connection, userId);
            body = JsonSerializer.SerializeToUtf8Bytes(
                new ApiResponse<BirdModel[]> { Data = [.. birds.Select(ModelMapper.ToBird)], IsSuccess = true }, JsonSettings.Api);
            services.Cache.SetBirdList(userId, body);
        }

        return Results.Bytes(body, "application/json; charset=utf-8");
    }

    /// <summary>The signed-in player's row (the filter made sure there is one).</summary>
    private static async Task<UserRow> Row(GameServerServices services, string userId)
    {
        // Opens and closes a connection of its own, so callers that need more data open another.
        // The exception covers a row that disappears between the filter's check and this read.
        await using var connection = await services.Database.OpenAsync();
        return await UserStore.FindById(connection, userId) ?? throw new InvalidOperationException("The signed-in player vanished.");
    }

    /// <summary>Any bird by id (the leaderboard and history show other players' birds).</summary>
    private static async Task<IResult> BirdById(GameServerServices services, string id)
    {
        // A malformed id gets the same 404 as an unknown one and spares the database a query.
        if (!Ids.IsWellFormed(id))
        {
            return ApiReplies.Error(StatusCodes.Status404NotFound, "no such bird");
        }

        await using var connection = await services.Database.OpenAsync();
        var bird = await BirdStore.Find(connection, id);
        return bird is null ? ApiReplies.Error(StatusCodes.Status404NotFound, "no such bird") : ApiReplies.Envelope(ModelMapper.ToBird(bird));
    }

    private static async Task<IResult> Quests(GameServerServices services, string userId, string birdId)
    {
        if (!Ids.IsWellFormed(birdId))
        {
            return ApiReplies.Error(StatusCodes.Status404NotFound, "no such bird");
        }

        await using var connection = await services.Database.OpenAsync();
        var bird = await BirdStore.Find(connection, birdId);
        // An unknown bird, another player's bird and an egg all get the same reply, so the caller
        // is not told which case applied.
        if (bird is null || bird.OwnerId != userId || bird.IsEgg != 0)
        {
            return ApiReplies.Error(StatusCodes.Status404NotFound, "no such bird of this player");
        }

        return ApiReplies.Envelope(new QuestResponse { QuestsProgress = await services.Quests.Current(connection, birdId) });
    }

    /// <summary>
    /// Reads the player's row on every call, so the amount is as fresh as the database. Like Auth,
    /// it turns stored hundredths into whole units.
    /// </summary>
    private static async Task<IResult> EarnedTokens(GameServerServices services, string userId) =>
        ApiReplies.Envelope(new EarnedTokensResponse { RewardsEarned = (await Row(services, userId)).RewardsEarned / 100m });

    private static async Task<IResult> GogglesOf(GameServerServices services, string userId)
    {
        await using var connection = await services.Database.OpenAsync();
        var goggles = await InventoryStore.Goggles(connection, userId);
        return ApiReplies.Envelope(goggles.Select(ModelMapper.ToGoggles).ToArray());
    }

    private static async Task<IResult> PowerUps(GameServerServices services, string userId)
    {
        await using var connection = await services.Database.OpenAsync();
        // What counts as active is judged against the server's clock, passed in here, and not
        // against a time from the client.
        var active = await InventoryStore.ActivePowerUps(connection, userId, services.NowMs);
        return ApiReplies.Envelope(active.Select(ModelMapper.ToPowerUp).ToArray());
    }

    private static async Task<IResult> RatingPoints(GameServerServices services, string? walletIds)
    {
        // Repeats are dropped without regard to case and the first spelling stays: "Ab, ,aB,c"
        // becomes "Ab" and "c". A missing parameter gives an empty list.
        var wallets = (walletIds ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Distinct(StringComparer.OrdinalIgnoreCase)
            .ToArray();
        if (wallets.Length > MaxRatingWallets)
        {
            return ApiReplies.Error(StatusCodes.Status400BadRequest, $"at most {MaxRatingWallets} wallets at once");
        }

        await using var connection = await services.Database.OpenAsync();
        // Keyed by the stored wallet and compared exactly, so the lookup below has to normalize
        // the caller's spelling first. ToDictionary throws on a repeated key, so this relies on
        // one row per wallet.
        var users = (await UserStore.FindByWallets(connection, wallets)).ToDictionary(u => u.Wallet, StringComparer.Ordinal);
        // The reply has one entry per distinct wallet, in the order asked and in the caller's
        // spelling. A wallet without a player gets 0 points instead of being left out.
        return ApiReplies.Envelope(wallets.Select(w => new RatingPointsResponse
        {
            WalletId = w,
            RatingPoints = users.TryGetValue(UserStore.Normalize(w), out var u) ? Matches.MatchService.ClampToInt(u.Rating) : 0,
        }).ToArray());
    }

    private static async Task<IResult> TopPlayers(GameServerServices services)
    {
        // The time is read once and used for both the cache lookup and the store, so a new body is
        // stamped with a moment before its query, not after it.
        var now = services.NowMs;
        var body = services.Cache.TopPlayers(now);
        if (body is null)
        {
            await using var connection = await services.Database.OpenAsync();
            var top = await UserStore.Top(connection, TopPlayersLimit);
            // Place comes from the position in the order UserStore.Top returns: index 0 is place
            // 1, index 4 is place 5. Players with equal ratings therefore still get different
            // places.
            body = JsonSerializer.SerializeToUtf8Bytes(
                new ApiResponse<List<LeaderboardItemResponse>>
                {
                    Data = [.. top.Select((u, i) => new LeaderboardItemResponse
                    {
                        WalletId = ModelMapper.Wallet(u.Wallet),
                        BirdId = u.RatedBird,
                        RatingPoints = Matches.MatchService.ClampToInt(u.Rating),
                        Place = i + 1,
                    })],
                    IsSuccess = true,
                },
                JsonSettings.Api);
            services.Cache.SetTopPlayers(body, now);
        }

        return Results.Bytes(body, "application/json; charset=utf-8");
    }

    /// <summary>The player's place and top game; a player who never played ranked has neither.</summary>
    private static async Task<IResult> CurrentPlace(GameServerServices services, string userId)
    {
        var user = await Row(services, userId);
        // Answered before a second connection is opened. The empty response leaves Place and
        // TopGame at their defaults.
        if (user.RankedGames == 0)
        {
            return ApiReplies.Envelope(new CurrentPlaceResponse());
        }

        await using var connection = await services.Database.OpenAsync();
        return ApiReplies.Envelope(new CurrentPlaceResponse
        {
            Place = await UserStore.PlaceOf(connection, user),
            TopGame = new TopGameResponse { User = ModelMapper.Wallet(user.Wallet), Bird = user.RatedBird, RatingPoints = Matches.MatchService.ClampToInt(user.Rating) },
        });
    }

    /// <summary>A page of a wallet's matches, newest first (the signer's own when no wallet is named); a bare body.</summary>
    private static async Task<IResult> History(GameServerServices services, string signerId, string? walletId, string? pageText, string? limitText)
    {
        // These defaults hold only for absent parameters: the first page, at full size. A failed
        // parse overwrites them with 0, but the request is then refused.
        var page = 0;
        var limit = MaxHistoryLimit;
        // NumberStyles.None takes digits only, so "-1", "+5" and " 5" fail, and page needs no
        // check for values below 0. With page at most 1,000,000 and limit at most 100, their
        // product stays within 100,000,000, well inside an int.
        if ((pageText is not null && (!int.TryParse(pageText, NumberStyles.None, CultureInfo.InvariantCulture, out page) || page > 1_000_000))
            || (limitText is not null && (!int.TryParse(limitText, NumberStyles.None, CultureInfo.InvariantCulture, out limit) || limit is < 1 or > MaxHistoryLimit)))
        {
            return ApiReplies.Error(StatusCodes.Status400BadRequest, $"page is a whole number from 0, limit one from 1 to {MaxHistoryLimit}");
        }

        await using var connection = await services.Database.OpenAsync();
        // A blank wallet counts as none and selects the signer by id; a named one is trimmed and
        // then looked up.
        var user = string.IsNullOrWhiteSpace(walletId)
            ? await UserStore.FindById(connection, signerId)
            : await UserStore.FindByWallet(connection, walletId.Trim());
        var pagination = new Pagination { Page = page, Limit = limit };
        // An unknown wallet is an empty history and not an error. The requested page and limit are
        // still echoed.
        if (user is null)
        {
            return ApiReplies.Bare(new HistoryResponse { Result = [], Total = 0, Pagination = pagination });
        }

        var (rows, total) = await Storage.MatchStore.History(connection, user.Id, page, limit);
        // Fetches the other participants of the whole page in one call and groups them by room. A
        // lookup gives an empty sequence for a room it lacks, so a match without others needs no
        // special case below.
        var others = (await Storage.MatchStore.Others(connection, user.Id, rows.Select(r => r.RoomName).ToArray()))
            .ToLookup(r => r.RoomName, StringComparer.Ordinal);
        // Keeps the order of rows. In each item the player whose history this is comes first in
        // Users, followed by the others from the same room.
        var items = rows.Select(r => new HistoryItemResponse
        {
            GameType = (GameType)r.GameType,
            Users = [ModelMapper.ToHistory(r), .. others[r.RoomName].Select(ModelMapper.ToHistory)],
        }).ToArray();
        return ApiReplies.Bare(new HistoryResponse { Result = items, Total = total, Pagination = pagination });
    }
}
