/*
 * Checks whom the game server admits from room servers and what a match result changes, over real
 * calls: a GameServerGateway sends a sign-in or a "set-stats" report to a running TestServer, and
 * the client API or the database is read to see the effect. RoomCalls builds the reports; the
 * referee's report in them, not the client's payload, decides what is credited. Tests of results
 * read the player's state, send a report and compare, so the first reads must stay ahead of the
 * report. Results are taken only with the server's rooms key, which server.Gateway() supplies.
 */
using GameServer.Matches;
using GameServer.Rooms;
using GameServer.Storage;
using Ranked;
using Rooms.Server;
using Utils.Models.Responses;

namespace GameServer.Tests;

/// <summary>The room server's calls through its real gateway: custom authentication and the "set-stats" results.</summary>
public sealed class RoomServiceTests
{
    /// <summary>
    /// A rating of 0 falls in the first record and 1500 in the second, and in no other, so the
    /// ranked test knows which prizes and taxes apply. The last two records overlap from 2000 up,
    /// where the rating alone does not pick one. The prize and tax reduction lists run from first
    /// to fourth place.
    /// </summary>
    private const string LeagueJson =
        """
        [
          {"League":0,"Subleague":0,"PlacePrize":[30,15,6,0],"PlaceTaxReduction":[100,50,25,0],"ScoreMultiplier":3,"BaseTax":4,"MinRate":0,"MaxRate":999},
          {"League":2,"Subleague":1,"PlacePrize":[34,17,6,0],"PlaceTaxReduction":[100,50,25,0],"ScoreMultiplier":2,"BaseTax":13,"MinRate":1000,"MaxRate":1999},
          {"League":4,"Subleague":4,"PlacePrize":[40,20,8,0],"PlaceTaxReduction":[100,50,25,0],"ScoreMultiplier":1,"BaseTax":24,"MinRate":2000,"MaxRate":99999},
          {"League":5,"Subleague":0,"PlacePrize":[50,24,10,0],"PlaceTaxReduction":[100,50,25,0],"ScoreMultiplier":1,"BaseTax":30,"MinRate":2000,"MaxRate":100000}
        ]
        """;

    internal static readonly RankedConfig Leagues = RankedConfigReader.Parse(LeagueJson);

    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task RoomSignInAdmitsGuestsAndSignedInPlayersOnly(Store store)
    {
        await using var server = await TestServer.Start(store: store, configure: o => o with { RoomsApplicationId = "app-1" });
        using var gateway = server.Gateway();
        var demo = (await server.Client.GetAuth(server.DemoToken)).Data!;
        var (stranger, strangerSignature) = await server.NewPlayer();

        // Fills in the application id the server was started with, so a case that leaves it out is
        // judged by its other values. Signature and address travel as parameters beside the user
        // id.
        Task<AuthenticationResult> Auth(string userId, string signature, string address, string appId = "app-1") =>
            gateway.AuthenticateAsync(
                new AuthenticationRequest(userId, new Dictionary<string, string> { ["Signature"] = signature, ["Address"] = address }, appId, "0.1", "127.0.0.1"),
                CancellationToken.None);

        var guest = await Auth("default:abc", "default:def", "default:123");
        Assert.True(guest.Accepted);
        Assert.Equal("default:abc", guest.UserId);

        // The address is sent in lower case and still admitted, so letter case must not decide
        // whether it matches the token's.
        var signedIn = await Auth(demo.Id!, server.DemoToken, TestServer.DemoAddress.ToLowerInvariant());
        Assert.True(signedIn.Accepted);
        Assert.Equal(demo.Id, signedIn.UserId);

        // The next four refusals each change one value of the demo player's valid sign-in:
        // application, address, signature, user id. The one for "x" pairs a valid token with its
        // own address, leaving the user id as the thing that is wrong.
        Assert.False((await Auth(demo.Id!, server.DemoToken, TestServer.DemoAddress, appId: "another")).Accepted);
        Assert.False((await Auth(demo.Id!, server.DemoToken, stranger)).Accepted);             // someone else's address
        Assert.False((await Auth(demo.Id!, strangerSignature, TestServer.DemoAddress)).Accepted);     // someone else's signature
        Assert.False((await Auth("0123456789abcdef01234567", server.DemoToken, TestServer.DemoAddress)).Accepted); // another user id
        Assert.False((await Auth("x", strangerSignature, stranger)).Accepted);                        // a token of another user id
        Assert.False((await Auth(demo.Id!, "0x" + new string('a', 130), TestServer.DemoAddress)).Accepted); // a bare signature of an earlier version
        Assert.False((await Auth("default:abc", "0x12", "default:123")).Accepted);                   // half a guest
    }

    [Fact]
    public async Task WithARoomsKeyOnlyRoomServersThatKnowItAreHeard()
    {
        await using var server = await TestServer.Start(o => o with { RoomsKey = "s3cret" });
        // A guest sign-in needs no account, so among the three gateways the key alone decides the
        // answer.
        var request = new AuthenticationRequest("default:a", new Dictionary<string, string> { ["Signature"] = "default:b", ["Address"] = "default:c" }, "", "0.1", "127.0.0.1");
        using var stranger = new GameServerGateway(server.Host.BaseAddress);
        using var wrong = new GameServerGateway(server.Host.BaseAddress, key: "guess");
        using var known = new GameServerGateway(server.Host.BaseAddress, key: "s3cret");
        Assert.False((await stranger.AuthenticateAsync(request, CancellationToken.None)).Accepted);
        Assert.False((await wrong.AuthenticateAsync(request, CancellationToken.None)).Accepted);
        Assert.True((await known.AuthenticateAsync(request, CancellationToken.None)).Accepted);

        var demo = (await server.Client.GetAuth(server.DemoToken)).Data!;
        var bird = (await server.Client.GetBirds(server.DemoToken)).Data!.First(b => !b.IsEgg);
        // Results are guarded by the same key: the refusal comes back as return code 403, and the
        // demo player's history stays at the five games it starts with.
        var forged = await new RoomCalls("forged").Human(1, 1001, 99, bird.Id).SetStats(stranger, 1, demo.Id!, 99);
        Assert.Equal(403, forged.ReturnCode);
        Assert.Equal(5, (await server.Client.GetHistory(server.DemoToken, TestServer.DemoAddress)).Data!.Total);
    }

    [Fact]
    public async Task WithoutASetKeyTheKeyFileIsRequiredAlsoFromThisMachine()
    {
        await using var server = await TestServer.Start();
        var file = Path.Combine(server.Folder, RoomsKeyFile.DefaultFileName);
        // GetUnixFileMode is not supported on Windows and throws there. Elsewhere the key file
        // must be readable and writable by its owner alone (mode 600).
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }

        Assert.Equal(server.Host.RoomsKey, RoomsKeyFile.Read(file));
        // LoadOrCreate has to return the key already in the file: a new key at each start would
        // shut out room servers that still hold the old one.
        Assert.Equal(server.Host.RoomsKey, RoomsKeyFile.LoadOrCreate(file)); // what the next start finds

        var demo = (await server.Client.GetAuth(server.DemoToken)).Data!;
        var bird = (await server.Client.GetBirds(server.DemoToken)).Data!.First(b => !b.IsEgg);
        using var loopback = new GameServerGateway(server.Host.BaseAddress);
        var forged = await new RoomCalls("forged-here").Human(1, 1001, 99, bird.Id).SetStats(loopback, 1, demo.Id!, 99);
        Assert.Equal(403, forged.ReturnCode);
        Assert.Equal(5, (await server.Client.GetHistory(server.DemoToken, TestServer.DemoAddress)).Data!.Total);

        // The counter-check: a result of the same player and bird is recorded once the key is
        // sent, so the 403 above comes from the missing key and not from the player or the bird.
        using var keyed = server.Gateway();
        Assert.Equal("recorded", (await new RoomCalls("keyed").Human(1, 1001, 3, bird.Id).SetStats(keyed, 1, demo.Id!, 3)).DebugMessage);
    }

    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task AResultIsRecordedOncePerPlayerAndRoomWithEverythingItMoves(Store store)
    {
        await using var server = await TestServer.Start(store: store);
        using var gateway = server.Gateway();
        var sign = server.DemoToken;
        var demo = (await server.Client.GetAuth(sign)).Data!;
        var bird = (await server.Client.GetBirds(sign)).Data!.First(b => !b.IsEgg);
        var shield = Assert.Single((await server.Client.GetPowerUps(sign)).Data!);
        var questsBefore = (await server.Client.GetQuests(bird.Id!, sign)).Data!.QuestsProgress!;
        var historyBefore = (await server.Client.GetHistory(sign, TestServer.DemoAddress)).Data!.Total;
        var rewardsBefore = (await server.Client.GetEarnedTokens(sign)).Data!.RewardsEarned;

        // The client's report leaves its shield out: the room recorded it at the start, so it is used all the same.
        var room = new RoomCalls("room-a").Human(1, 1001, 12, bird.Id).Human(2, 2001, 4, "0123456789abcdef01234567").Bot(90001, "0xBot", 13);
        var answer = await room.SetStats(gateway, 1, demo.Id!, 12, powerUps: [], items: [(byte)Utils.Items.WoodenShield]);
        Assert.Equal(0, answer.ReturnCode);
        Assert.Equal("recorded", answer.DebugMessage);

        var history = (await server.Client.GetHistory(sign, TestServer.DemoAddress)).Data!;
        Assert.Equal(historyBefore + 1, history.Total);
        var entry = history.Result![0];
        Assert.Equal(GameType.Ordinal, entry.GameType);
        var stats = entry.Users![0].Stats!;
        // Place 2, because the bot's 13 beats 12 and the other human's 4 does not. Kills, deaths
        // and hits are the RoomCalls defaults (5, 3, 12), and the duration is the room clock less
        // the start: (1180 - 1000) * 1000 = 180,000 ms. An unranked game leaves the rating
        // difference at 0.
        Assert.Equal((2, 12, 5, 3, 12, 180_000L, 0), (stats.Place, stats.Score, stats.Kills, stats.DeathsCount, stats.HitsCount, stats.Duration, stats.RateDiff));
        Assert.Equal(bird.Id, entry.Users[0].BirdId);
        Assert.Equal(PowerUpType.STURDY_WOOD_SHIELD, Assert.Single(entry.Users[0].PowerUps!).PowerUpType);

        Assert.Equal(12, (await server.Client.GetAuth(sign)).Data!.BestScore);
        Assert.Equal(4, Assert.Single((await server.Client.GetPowerUps(sign)).Data!).Value);
        var questsAfter = (await server.Client.GetQuests(bird.Id!, sign)).Data!.QuestsProgress!;
        var played = Array.FindIndex(questsAfter, q => q.QuestType == QuestType.FIRST_WEEKLY);
        // The index is found in the later list and used for both, which relies on a result
        // changing the quests' progress and not their order. The first weekly quest adds up score
        // (12); the second adds up flight time in seconds (180,000 ms gives 180).
        Assert.Equal(questsBefore[played].CurrentProgress + 12, questsAfter[played].CurrentProgress);
        var weeklyFlight = Array.FindIndex(questsAfter, q => q.QuestType == QuestType.SECOND_WEEKLY);
        Assert.Equal(questsBefore[weeklyFlight].CurrentProgress + 180, questsAfter[weeklyFlight].CurrentProgress);
        // Not an equality, because whether this one game finishes a paying quest depends on the
        // quests the bird has.
        Assert.True((await server.Client.GetEarnedTokens(sign)).Data!.RewardsEarned >= rewardsBefore);

        // The same report again, or another one of the same room, changes nothing.
        Assert.Equal("the player's result of this room is already recorded", (await room.SetStats(gateway, 1, demo.Id!, 12, powerUps: [shield.Id!])).DebugMessage);
        Assert.Equal(historyBefore + 1, (await server.Client.GetHistory(sign, TestServer.DemoAddress)).Data!.Total);
        Assert.Equal(4, Assert.Single((await server.Client.GetPowerUps(sign)).Data!).Value);
    }

    public static TheoryData<string, string> Refusals => new()
    {
        { "no referee", "the room server sent no referee's report" },
        { "guest", "guest games are not recorded" },
        { "default bird", "games with the default bird are not recorded" },
        { "another room named", "the report names another room" },
        { "someone else's bird", "the bird flown is not the player's" },
        { "no avatar", "the player had no bird in the room" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task ReportsTheRoomDoesNotVouchForAreNotRecorded(string name, string message)
    {
        await using var server = await TestServer.Start();
        using var gateway = server.Gateway();
        var demo = (await server.Client.GetAuth(server.DemoToken)).Data!;
        var bird = (await server.Client.GetBirds(server.DemoToken)).Data!.First(b => !b.IsEgg);
        var (_, otherSignature) = await server.NewPlayer();
        await server.Client.GetAuth(otherSignature);
        var otherBird = (await server.Client.GetBirds(otherSignature)).Data![0];
        var before = (await server.Client.GetHistory(server.DemoToken, TestServer.DemoAddress)).Data!.Total;

        var room = new RoomCalls("room-" + name.Replace(' ', '-')) { Refereed = name != "no referee" };
        // Two arms also fix the order of the server's checks: the guest flies a default bird but
        // must be refused as a guest, and the default bird is not the player's own but must be
        // refused as default. The last arm serves "no avatar", where the bird belongs to actor 2
        // while actor 1 reports; a new row without an arm of its own would land there too.
        var answer = name switch
        {
            "no referee" => await room.Human(1, 1001, 3, bird.Id).SetStats(gateway, 1, demo.Id!, 3),
            "guest" => await room.Human(1, 1001, 3, null, isDefault: true).SetStats(gateway, 1, "default:0123", 3),
            "default bird" => await room.Human(1, 1001, 3, "0123456789abcdef01234567", isDefault: true).SetStats(gateway, 1, demo.Id!, 3),
            "another room named" => await room.Human(1, 1001, 3, bird.Id).SetStats(gateway, 1, demo.Id!, 3, reportedRoom: "elsewhere"),
            "someone else's bird" => await room.Human(1, 1001, 3, otherBird.Id).SetStats(gateway, 1, demo.Id!, 3),
            _ => await room.Human(2, 2001, 3, bird.Id).SetStats(gateway, 1, demo.Id!, 3),
        };
        // The exact message is compared, so a report refused for a different reason fails the
        // test; the unchanged count then shows that no game was written.
        Assert.Equal(message, answer.DebugMessage);
        Assert.Equal(before, (await server.Client.GetHistory(server.DemoToken, TestServer.DemoAddress)).Data!.Total);
    }

    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task BotsCountOnlyFromTheHostAndAsTheRoomScoredThem(Store store)
    {
        await using var server = await TestServer.Start(store: store);
        using var gateway = server.Gateway();
        var demo = (await server.Client.GetAuth(server.DemoToken)).Data!;
        var bird = (await server.Client.GetBirds(server.DemoToken)).Data!.First(b => !b.IsEgg);
        var (_, otherSignature) = await server.NewPlayer();
        var other = (await server.Client.GetAuth(otherSignature)).Data!;
        var otherBird = (await server.Client.GetBirds(otherSignature)).Data![0];

        // Actor 2 is the host (master). RoomCalls puts the bots into the referee's report for that
        // actor alone, so the caller decides whether bots are recorded.
        var room = new RoomCalls("room-bots", master: 2)
            .Human(1, 1001, 5, bird.Id).Human(2, 2001, 2, otherBird.Id).Bot(90001, "0xB0T1", 7).Bot(90002, "0xB0T2", 1);
        var bots = new Dictionary<string, int> { ["0xB0T1"] = 7, ["0xB0T2"] = 1 };

        // Not the host: the player's own result counts, the bots it names do not.
        Assert.Equal("recorded", (await room.SetStats(gateway, 1, demo.Id!, 5, bots: bots)).DebugMessage);
        await using (var connection = await server.Host.Services.Database.OpenAsync())
        {
            Assert.Empty(await MatchStore.Bots(connection, "room-bots"));
        }

        // The host: the bots are recorded as the referee scored them, whatever the host's report claims.
        bots["0xB0T2"] = 40;
        // The same room but another player, so this is a second valid result and not a repeat: the
        // once-only rule goes by player and room together.
        Assert.Equal("recorded", (await room.SetStats(gateway, 2, other.Id!, 2, bots: bots)).DebugMessage);
        await using (var connection = await server.Host.Services.Database.OpenAsync())
        {
            // The second bot keeps the 1 the room gave it, not the claimed 40, and the wallets
            // come back in lower case.
            Assert.Equal([("0xb0t1", 7L), ("0xb0t2", 1L)], await MatchStore.Bots(connection, "room-bots"));
        }
    }

    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task RankedResultsMoveTheRatingByTheLeagueOfTheRatingBefore(Store store)
    {
        await using var server = await TestServer.Start(store: store, configure: o => o with { Leagues = LeagueTable.From(Leagues) });
        using var gateway = server.Gateway();
        var sign = server.DemoToken;
        var demo = (await server.Client.GetAuth(sign)).Data!;
        var bird = (await server.Client.GetBirds(sign)).Data!.First(b => !b.IsEgg);
        // Has to be read before the game, because prize and tax follow the league of the rating
        // held then; afterwards it is 1546.
        var before = (await server.Client.GetCurrentPlace(sign)).Data!;
        Assert.Equal(1500, before.TopGame!.RatingPoints);

        // 1500 is in the second record (league 2): place 1 of 4 with 6 points = 6*2 + 34 - 13*0/100.
        var room = new RoomCalls("ranked-1", ranked: true).Human(1, 1001, 6, bird.Id).Human(2, 2001, 3, null).Human(3, 3001, 1, null);
        var answer = await room.SetStats(gateway, 1, demo.Id!, 6);
        Assert.Equal("recorded", answer.DebugMessage);
        var expected = RankedService.GetMmrData(Leagues.GetLeagueByRating(1500, before.Place), 1, 6).PointsDifference;
        // The expected value is itself computed by RankedService, so the literal 46 is what
        // catches a change in the formula or in the league picked: by the first record it would be
        // 6*3 + 30 - 4*0/100 = 48.
        Assert.Equal(46, expected);

        var after = (await server.Client.GetCurrentPlace(sign)).Data!;
        Assert.Equal(1500 + expected, after.TopGame!.RatingPoints);
        Assert.Equal(bird.Id, after.TopGame.Bird);
        var entry = (await server.Client.GetHistory(sign, TestServer.DemoAddress)).Data!.Result![0];
        Assert.Equal(GameType.Ranked, entry.GameType);
        Assert.Equal(expected, entry.Users![0].Stats!.RateDiff);

        // Last place loses the entry cost: a new player starts at 0 in the first league (no leaderboard place yet).
        var (_, newcomer) = await server.NewPlayer();
        var player = (await server.Client.GetAuth(newcomer)).Data!;
        var own = (await server.Client.GetBirds(newcomer)).Data![0];
        var last = new RoomCalls("ranked-2", ranked: true).Human(1, 1001, 9, null).Human(2, 2001, 5, null).Human(3, 3001, 2, null).Human(4, 4001, 0, own.Id);
        // Scores of 9, 5, 2 and 0 put the newcomer fourth: 0*3 points, no prize and no tax
        // reduction, less the base tax of 4, makes -4. A rating may fall below the lowest league's
        // MinRate of 0 and must not be held there.
        Assert.Equal("recorded", (await last.SetStats(gateway, 4, player.Id!, 0)).DebugMessage);
        Assert.Equal(-4, (await server.Client.GetCurrentPlace(newcomer)).Data!.TopGame!.RatingPoints);
    }

    [Fact]
    public async Task AResultIsCreditedWithTheRefereesTallyNotTheClientsClaims()
    {
        await using var server = await TestServer.Start();
        using var gateway = server.Gateway();
        var sign = server.DemoToken;
        var demo = (await server.Client.GetAuth(sign)).Data!;
        var bird = (await server.Client.GetBirds(sign)).Data!.First(b => !b.IsEgg);

        // Alone in its room, the client wrote its own score of 777 and claims 777 kills and 2,331 hits; the referee
        // counted 2 kills, a death and 4 hits.
        var room = new RoomCalls("claims").Human(1, 1001, 777, bird.Id);
        room.Counted = (2, 1, 4);
        room.TalliedScore = 2;
        var answer = await room.SetStats(gateway, 1, demo.Id!, 777, stats: [0, 2331, 0, 777, 2331, 0, 0]);
        Assert.Equal("recorded", answer.DebugMessage);
        var stats = (await server.Client.GetHistory(sign, TestServer.DemoAddress)).Data!.Result![0].Users![0].Stats!;
        // Place 1 comes from being alone in the room. Score, kills, deaths and hits are the
        // referee's 2, 2, 1 and 4, though the room's own score property says 777.
        Assert.Equal((1, 2, 2, 1, 4), (stats.Place, stats.Score, stats.Kills, stats.DeathsCount, stats.HitsCount));
    }

    [Theory]
    [InlineData(Store.Sqlite)]
    [InlineData(Store.Postgres)]
    public async Task AFlaggedResultIsRecordedAsFlaggedEarnsNothingAndIsListedForTheOperator(Store store)
    {
        // The key is set to a known value because the test also sends it by hand, as a header, to
        // read the list of flags.
        await using var server = await TestServer.Start(store: store, configure: o => o with { Leagues = LeagueTable.From(Leagues), RoomsKey = "k" });
        using var gateway = new GameServerGateway(server.Host.BaseAddress, key: "k");
        var sign = server.DemoToken;
        var demo = (await server.Client.GetAuth(sign)).Data!;
        var bird = (await server.Client.GetBirds(sign)).Data!.First(b => !b.IsEgg);
        var rating = (await server.Client.GetCurrentPlace(sign)).Data!.TopGame!.RatingPoints;
        var best = demo.BestScore;
        var rewards = (await server.Client.GetEarnedTokens(sign)).Data!.RewardsEarned;
        var quests = (await server.Client.GetQuests(bird.Id!, sign)).Data!.QuestsProgress!.Select(q => q.CurrentProgress).ToArray();

        // A ranked first place the referee flagged, and (a second room) power-ups the player never held.
        var flagged = new RoomCalls("flagged", ranked: true).Human(1, 1001, 90, bird.Id).Human(2, 2001, 1, null).Human(3, 3001, 0, null);
        // The part before the colon becomes the rule in the operator's list. Without the flag this
        // first place would bring the demo player, at 1500, 90*2 + 34 - 0 = 214 rating points, so
        // an unchanged rating shows that the flag was heeded.
        flagged.Flags = ["death: bird 1001 took 3 damage at 2 lives and did not die"];
        Assert.Equal("recorded as flagged: it earns nothing", (await flagged.SetStats(gateway, 1, demo.Id!, 90)).DebugMessage);
        var claimed = new RoomCalls("claimed").Human(1, 1001, 95, bird.Id);
        // No referee's flag is set for this room: the server finds by itself that the recorded
        // power-ups are not ones the player holds, and flags the result.
        Assert.Equal("recorded as flagged: it earns nothing",
            (await claimed.SetStats(gateway, 1, demo.Id!, 95, items: [(byte)Utils.Items.GuardiansShield, (byte)Utils.Items.Slingshot])).DebugMessage);

        Assert.Equal(rating, (await server.Client.GetCurrentPlace(sign)).Data!.TopGame!.RatingPoints);
        Assert.Equal(best, (await server.Client.GetAuth(sign)).Data!.BestScore);
        Assert.Equal(rewards, (await server.Client.GetEarnedTokens(sign)).Data!.RewardsEarned);
        Assert.Equal(quests, (await server.Client.GetQuests(bird.Id!, sign)).Data!.QuestsProgress!.Select(q => q.CurrentProgress).ToArray());
        var entry = (await server.Client.GetHistory(sign, TestServer.DemoAddress)).Data!.Result![0];
        Assert.Equal(0, entry.Users![0].Stats!.RateDiff);

        using var http = new HttpClient { BaseAddress = server.Host.BaseAddress };
        // The list is closed to callers without the rooms key. This call has to come before the
        // header is added, since default headers go with the requests sent after that.
        Assert.Equal(System.Net.HttpStatusCode.Forbidden, (await http.GetAsync(new Uri("rooms/flags", UriKind.Relative))).StatusCode);
        http.DefaultRequestHeaders.Add(GameServerGateway.KeyHeader, "k");
        var listed = await http.GetStringAsync(new Uri("rooms/flags", UriKind.Relative));
        // One rule from each source: "death" from the referee's flag, "power-ups" from the
        // server's own check, whose text names the item.
        Assert.Contains("\"rule\":\"death\"", listed, StringComparison.Ordinal);
        Assert.Contains("\"rule\":\"power-ups\"", listed, StringComparison.Ordinal);
        Assert.Contains("GuardiansShield", listed, StringComparison.Ordinal);
    }
}
