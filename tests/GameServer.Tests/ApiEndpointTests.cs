/*
 * Runs the game's own client against a started server and compares the replies with the seeded
 * demo account, a new player or a guest. Signed requests carry a token, while a null signature
 * stands for a guest. Some tests run on both SQLite and Postgres, so that the two stores must
 * answer alike. Others read raw JSON or send broken requests through the plain HTTP client, since
 * the typed client would hide field names and status codes. Each test starts its own server, so
 * changes in one cannot reach another.
 */
using System.Net;
using System.Text.Json;
using Utils;
using Utils.Models.Responses;

namespace GameServer.Tests;

/// <summary>The game's own client against the real server: every endpoint, with the seeded demo account.</summary>
public sealed class ApiEndpointTests
{
    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task DemoAccountSeesItsSeededCollectionThroughEveryEndpoint(Store store)
    {
        await using var server = await TestServer.Start(store: store);
        var client = server.Client;
        var sign = server.DemoToken;

        var auth = await client.GetAuth(sign);
        Assert.True(auth.IsSuccess);
        Assert.Equal(TestServer.DemoAddress, auth.Data!.WalletId);
        // Five hatched birds and three eggs, as checked further down.
        Assert.Equal(8, auth.Data.Birds!.Length);
        Assert.True(auth.Data.RewardsEarned >= 21m);
        Assert.Equal(9, auth.Data.BestScore);

        var birds = (await client.GetBirds(sign)).Data!;
        // Sign-in and the bird list must give the same ids in the same order.
        Assert.Equal(auth.Data.Birds, birds.Select(b => b.Id));
        var hatched = birds.Where(b => !b.IsEgg).ToArray();
        Assert.Equal(5, hatched.Length);
        Assert.Contains(hatched, b => b.BirdType == 0);
        Assert.Contains(hatched, b => b.BirdType == 1);
        Assert.Single(hatched, b => b.IsMutated && b.Attributes!.Mutation!.Display == "Ice");
        Assert.Single(hatched, b => b.Attributes!.Cloak?.Display == "Red");
        // Satiety is compared with the present time, so the seed needs exactly one hatched bird
        // whose end date has already passed.
        Assert.Single(hatched, b => b.SatietyEndDate < DateTimeOffset.UtcNow);
        Assert.All(hatched, b => Assert.False(string.IsNullOrEmpty(b.Attributes!.Body!.Display)));
        // The order matters here, and the first egg has no type from its parents.
        Assert.Equal([null, EggType.Mutated, EggType.Legendary], birds.Where(b => b.IsEgg).Select(b => b.EggTypeByParent));
        Assert.All(birds, b => Assert.Equal(TestServer.DemoAddress, b.User));

        var one = await client.GetBirdById(sign, hatched[1].Id!);
        Assert.Equal("Frostbyte", one.Data!.Name);
        Assert.Equal(hatched[1].BirdId, one.Data.BirdId);
        // An id that belongs to no bird must come back as a failed reply, not as an empty success.
        Assert.False((await client.GetBirdById(sign, "0123456789abcdef01234567")).IsSuccess);

        var quests = (await client.GetQuests(hatched[0].Id!, sign)).Data!.QuestsProgress!;
        Assert.Equal(6, quests.Length);
        // This relies on the order of the enum: daily quest types have to come before the weekly
        // and seven-day ones. The six quests are three daily ones followed by the three listed
        // next.
        Assert.Equal(3, quests.Count(q => q.QuestType <= QuestType.SIXTH_DAILY));
        Assert.Equal([QuestType.FIRST_WEEKLY, QuestType.SECOND_WEEKLY, QuestType.SEVEN_DAYS_ONE], quests[3..].Select(q => q.QuestType));
        Assert.Equal(1, quests[5].CurrentProgress);
        Assert.Contains(quests, q => q.CurrentProgress > 0 && q.QuestType != QuestType.SEVEN_DAYS_ONE);
        // Eggs have no quests, so asking for them fails.
        Assert.False((await client.GetQuests(birds.First(b => b.IsEgg).Id!, sign)).IsSuccess);

        Assert.Equal(auth.Data.RewardsEarned, (await client.GetEarnedTokens(sign)).Data!.RewardsEarned);

        var goggles = (await client.GetGoggles(sign)).Data!;
        Assert.Equal([GogglesType.Tier1, GogglesType.Tier1, GogglesType.Tier2], goggles.Select(g => g.Type));

        var powerUps = (await client.GetPowerUps(sign)).Data!;
        var shield = Assert.Single(powerUps);
        Assert.Equal(Items.WoodenShield, shield.Item);
        Assert.Equal(5, shield.Value);
        // A power-up names its owner by account id, while a bird names its owner by wallet
        // address.
        Assert.Equal(auth.Data.Id, shield.UserId);

        var top = (await client.GetTopPlayers(sign)).Data!;
        // Places run from 1 without gaps or ties, in the order of the list.
        Assert.Equal(Enumerable.Range(1, top.Count), top.Select(t => t.Place));
        var own = Assert.Single(top, t => t.WalletId == TestServer.DemoAddress);
        Assert.Equal(1500, own.RatingPoints);
        Assert.Equal(hatched[0].Id, own.BirdId);

        var place = (await client.GetCurrentPlace(sign)).Data!;
        // The leaderboard and the player's own place are separate endpoints and must agree on
        // place and rating.
        Assert.Equal(own.Place, place.Place);
        Assert.Equal(1500, place.TopGame!.RatingPoints);
        Assert.Equal(TestServer.DemoAddress, place.TopGame.User);

        var history = (await client.GetHistory(sign, TestServer.DemoAddress)).Data!;
        Assert.Equal(5, history.Total);
        Assert.Equal(5, history.Result!.Length);
        // The call gives no limit, so 100 is the default; the five games fit on one page, and
        // Total equals the length of Result.
        Assert.Equal(100, history.Pagination!.Limit);
        Assert.Equal(GameType.Ranked, history.Result[0].GameType);
        Assert.Equal(20, history.Result[0].Users![0].Stats!.RateDiff);
        Assert.Equal(180_000, history.Result[0].Users![0].Stats!.Duration);
        Assert.Equal(PowerUpType.STURDY_WOOD_SHIELD, Assert.Single(history.Result[0].Users![0].PowerUps!).PowerUpType);

        var ratings = (await client.GetRatingPoints([TestServer.DemoAddress, TestServer.NewAddress()])).Data!;
        // An address without games is answered with 0 instead of being left out, and the results
        // follow the order of the request.
        Assert.Equal([1500, 0], ratings.Select(r => r.RatingPoints));

        Assert.True((await client.GetConfiguration(null)).Data!.ContainsKey("questRefreshHourUtc"));
    }

    /// <summary>
    /// Property names and enum text are part of the contract with the game, and a rename on both
    /// sides at once would pass the typed tests but fail here.
    /// </summary>
    [Fact]
    public async Task BodiesTravelUnderTheGameNamesAndEnumsByName()
    {
        await using var server = await TestServer.Start();
        using var request = new HttpRequestMessage(HttpMethod.Get, "api/v1/birds");
        request.Headers.Add("signature", server.DemoToken);
        using var reply = await server.Http.SendAsync(request);
        using var document = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
        Assert.True(document.RootElement.GetProperty("isSuccess").GetBoolean());
        var bird = document.RootElement.GetProperty("data")[0];
        Assert.True(bird.TryGetProperty("_id", out _));
        Assert.True(bird.TryGetProperty("birdId", out _));
        Assert.True(bird.TryGetProperty("satietyEndDate", out _));
        Assert.Equal("Robin", bird.GetProperty("attributes").GetProperty("body").GetProperty("display").GetString());

        using var historyRequest = new HttpRequestMessage(HttpMethod.Get, "match/api/v1/games/history?page=0&limit=2");
        historyRequest.Headers.Add("signature", server.DemoToken);
        using var historyReply = await server.Http.SendAsync(historyRequest);
        using var history = JsonDocument.Parse(await historyReply.Content.ReadAsStringAsync());
        // The history reply has its result and total at the root, unlike the birds reply, which
        // wraps its list in data. With a limit of 2 the page holds two games while total still
        // counts all five.
        Assert.Equal(2, history.RootElement.GetProperty("result").GetArrayLength());
        Assert.Equal("Ranked", history.RootElement.GetProperty("result")[0].GetProperty("gameType").GetString());
        Assert.Equal(5, history.RootElement.GetProperty("total").GetInt32());
    }

    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task FirstSignInCreatesThePlayerWithAStarterBirdUnlessTurnedOff(Store store)
    {
        await using var server = await TestServer.Start(store: store);
        var key = Nethereum.Signer.EthECKey.GenerateKey();
        var address = key.GetPublicAddress();
        // The key has never signed in, and without a signature the bird list is refused.
        Assert.False((await server.Client.GetBirds(null)).IsSuccess); // not signed in yet

        var grant = await server.SignIn(key);
        Assert.True(grant.IsNewPlayer);
        var signature = grant.Token;
        var first = (await server.Client.GetAuth(signature)).Data!;
        Assert.Equal(address, first.WalletId);
        var starter = Assert.Single((await server.Client.GetBirds(signature)).Data!);
        Assert.False(starter.IsEgg);
        Assert.Equal(1, starter.BirdType);
        // Leaves a margin below the real end date, so the time the test takes does not matter.
        Assert.True(starter.SatietyEndDate > DateTimeOffset.UtcNow.AddDays(6));
        // Asking again must return the same account and still one bird, so the starter is not
        // granted a second time.
        Assert.Equal(first.Id, (await server.Client.GetAuth(signature)).Data!.Id);
        Assert.Single((await server.Client.GetBirds(signature)).Data!);
        // A player without a ranked game has place 0 and no top game, and the request still
        // succeeds.
        Assert.Equal(0, (await server.Client.GetCurrentPlace(signature)).Data!.Place);
        Assert.Null((await server.Client.GetCurrentPlace(signature)).Data!.TopGame);
        Assert.Empty((await server.Client.GetHistory(signature, address)).Data!.Result!);

        // With StarterBird off a new player begins with an empty list, not a null one.
        await using var plain = await TestServer.Start(store: store, configure: o => o with { StarterBird = false });
        var (_, other) = await plain.NewPlayer();
        Assert.Empty((await plain.Client.GetAuth(other)).Data!.Birds!);
    }

    [Fact]
    public async Task SeedingHappensOnceAcrossRestarts()
    {
        var folder = Path.Combine(Path.GetTempPath(), "dovra-gs-test-" + Guid.NewGuid().ToString("N"));
        string[] before;
        // The first server is disposed before the second starts on the same folder, so the second
        // finds a finished database. Seeding again would change or add to the bird ids compared
        // below.
        await using (var first = await TestServer.Start(folder: folder))
        {
            before = (await first.Client.GetAuth(first.DemoToken)).Data!.Birds!;
        }

        await using var second = await TestServer.Start(folder: folder);
        Assert.Equal(before, (await second.Client.GetAuth(second.DemoToken)).Data!.Birds);
    }

    [Fact]
    public async Task InstancesStartingTogetherOnOnePostgresDatabaseMigrateAndSeedOnce()
    {
        var database = await (await PostgresCluster.Instance).CreateDatabaseAsync();
        // All three servers get the same database and start at the same time, so their migrations
        // and seeding compete. A second seeding would show as more than 8 birds, for example 16.
        var servers = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => TestServer.Start(o => o with { Database = database })));
        try
        {
            foreach (var server in servers)
            {
                Assert.Equal(8, (await server.Client.GetAuth(server.DemoToken)).Data!.Birds!.Length);
            }
        }
        finally
        {
            // The servers live in an array, so they are disposed here by hand, even when an
            // assertion fails.
            foreach (var server in servers)
            {
                await server.DisposeAsync();
            }
        }
    }

    [Fact]
    public async Task AGuestReadsTheTopPlayersAndTheirBirdsButNothingOfAPlayer()
    {
        await using var server = await TestServer.Start();
        var top = (await server.Client.GetTopPlayers(null)).Data!;
        // Ignores letter case, so the check does not depend on how the address is written in the
        // list.
        var demo = Assert.Single(top, t => string.Equals(t.WalletId, TestServer.DemoAddress, StringComparison.OrdinalIgnoreCase));
        Assert.Equal("Ember Robin", (await server.Client.GetBirdById(null, demo.BirdId!)).Data!.Name);

        // What belongs to a player still needs the player's signature.
        Assert.Null((await server.Client.GetBirds(null)).Data);
        Assert.Null((await server.Client.GetHistory(null, TestServer.DemoAddress)).Data);
    }

    [Fact]
    public async Task MalformedRequestsGetClearErrorsAndTheServerStaysUp()
    {
        await using var server = await TestServer.Start();
        // Returns the status and also checks that every failed reply carries JSON with an error
        // text, so each call below tests both.
        async Task<HttpStatusCode> Get(string path, string? signature = null)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, path);
            if (signature is not null)
            {
                // Adds the value without parsing it, so the header goes out as given.
                request.Headers.TryAddWithoutValidation("signature", signature);
            }

            using var reply = await server.Http.SendAsync(request);
            var body = await reply.Content.ReadAsStringAsync();
            if (!reply.IsSuccessStatusCode)
            {
                using var error = JsonDocument.Parse(body);
                Assert.False(string.IsNullOrEmpty(error.RootElement.GetProperty("error").GetString()));
            }

            return reply.StatusCode;
        }

        Assert.Equal(HttpStatusCode.BadRequest, await Get("match/api/v1/games/history?page=-1", server.DemoToken));
        Assert.Equal(HttpStatusCode.BadRequest, await Get("match/api/v1/games/history?limit=100000", server.DemoToken));
        // 101 ids are too many for one request and are refused as a whole, not cut to the limit.
        Assert.Equal(HttpStatusCode.BadRequest, await Get("api/v1/games/rating-points?walletIds=" + string.Join(",", Enumerable.Range(0, 101))));
        Assert.Equal(HttpStatusCode.NotFound, await Get("api/v1/birds/..%2F..%2Fetc", server.DemoToken));
        // Text that looks like SQL is treated as an unknown bird id and gives 404. The same text
        // as a wallet id gives 200 below, because an unknown wallet is not an error in that list.
        Assert.Equal(HttpStatusCode.NotFound, await Get("api/v1/quests/quests-data/wingrush/' OR 1=1 --", server.DemoToken));
        Assert.Equal(HttpStatusCode.NotFound, await Get("api/v2/nothing"));
        Assert.Equal(HttpStatusCode.OK, await Get("api/v1/games/rating-points?walletIds=' OR 1=1 --"));

        // A large body sent with a method this route is not otherwise used with; any failure
        // status will do, so the test does not fix which check answers first.
        using var post = new StringContent(new string('x', 200_000));
        using var posted = await server.Http.PostAsync("api/v1/birds", post);
        Assert.False(posted.IsSuccessStatusCode);

        // A normal request after all the bad ones shows that the server still works.
        Assert.True((await server.Client.GetBirds(server.DemoToken)).IsSuccess);
    }
}
