/*
 * Fills a database with one demo account and up to nine rated rivals. Seed first claims the
 * "demo_seeded" marker, then inserts the birds, whose ids the match history, rating and quest step
 * refer to, and last the rivals. Marker and data share one transaction, so a failure on the way
 * leaves neither and a later start can try again. Times are all offsets from the now that the
 * caller passes in.
 */
using System.Data.Common;
using System.Text.Json;
using GameServer.Quests;
using GameServer.Storage;
using GameServer.Storage.Rows;
using Utils;
using Utils.Models.Responses;

namespace GameServer.Seeding;

/// <summary>
/// On the first start of a database, gives the demo account a collection a player would believe: hatched
/// birds of both generations (one mutated, one cloaked, one hungry), eggs, goggles of two tiers, an active
/// shield, a rating in a middle league, a short match history and quests under way; and puts a few rated
/// rivals (the bot wallets) on the leaderboard. Runs once, in one transaction.
/// </summary>
public static class DemoSeeder
{
    /// <summary>
    /// Stored as it stands: the RateDiff values of the history (52 + 3 + 20 = 75) are not added to
    /// it, so changing one does not move the other.
    /// </summary>
    public const int DemoRating = 1500;

    /// <summary>
    /// Returns true only when this call did the seeding, and false for a blank address or a marker
    /// that was already set. An exception leaves the transaction uncommitted, and disposing it
    /// undoes the work.
    /// </summary>
    public static async Task<bool> Seed(DbConnection connection, string demoAddress, IReadOnlyList<string> rivals, QuestService quests, DateTimeOffset now)
    {
        // Leaves before the marker is written, so a later start with an address configured can
        // still seed.
        if (string.IsNullOrWhiteSpace(demoAddress))
        {
            return false;
        }

        using var transaction = await connection.BeginTransactionAsync();
        // Claimed before anything else is written, because the inserts below would give the
        // account a second collection on a repeat run.
        if (!await ServerState.TrySet(connection, transaction, "demo_seeded", now.ToString("O")))
        {
            await transaction.RollbackAsync();
            return false;
        }

        var nowMs = now.ToUnixTimeMilliseconds();
        var (user, _) = await UserStore.GetOrCreate(connection, transaction, demoAddress, nowMs);
        var day = TimeSpan.FromDays(1);

        // The id is kept, since the history, the rating and the quest step below refer to this
        // bird. It stays fed for 3 days and 5 hours.
        var robin = await BirdStore.Insert(connection, transaction, BirdFactory.Hatched(user.Id, "Ember Robin", 1, new Dictionary<TraitType, string>
        {
            [TraitType.Accessory] = "Scarf",
            [TraitType.Background] = "Sunset",
            [TraitType.Beak] = "Golden",
            [TraitType.Body] = "Robin",
            [TraitType.Eyes] = "Cool",
            [TraitType.Head] = "Crown",
            [TraitType.Wings] = "Ember",
        }, now + (3 * day) + TimeSpan.FromHours(5), now));
        // The Mutation entry is what makes Hatched set IsMutated to 1; no separate flag is passed.
        var frost = await BirdStore.Insert(connection, transaction, BirdFactory.Hatched(user.Id, "Frostbyte", 1, new Dictionary<TraitType, string>
        {
            [TraitType.Accessory] = "Pearls",
            [TraitType.Background] = "Night",
            [TraitType.Beak] = "Short",
            [TraitType.Body] = "Snowy",
            [TraitType.Eyes] = "Star",
            [TraitType.Head] = "Halo",
            [TraitType.Wings] = "Frost",
            [TraitType.Mutation] = "Ice",
        }, now + (5 * day), now));
        // The cloak lives only in the attributes, with no column of its own set by Hatched.
        // Nothing below needs this bird's id, so it is dropped.
        await BirdStore.Insert(connection, transaction, BirdFactory.Hatched(user.Id, "Crimson Ace", 1, new Dictionary<TraitType, string>
        {
            [TraitType.Accessory] = "Medal",
            [TraitType.Background] = "Storm",
            [TraitType.Beak] = "Hooked",
            [TraitType.Body] = "Cardinal",
            [TraitType.Eyes] = "Angry",
            [TraitType.Head] = "Viking",
            [TraitType.Wings] = "Royal",
            [TraitType.Cloak] = "Red",
        }, now + day + TimeSpan.FromHours(2), now));
        // Bird type 0 goes with the Gen0 trait names. Hatched does not check the pairing, so a
        // name from the other generation would be stored unnoticed.
        var flame = await BirdStore.Insert(connection, transaction, BirdFactory.Hatched(user.Id, "Old Flame", 0, new Dictionary<TraitType, string>
        {
            [TraitType.Accessory] = "Chain",
            [TraitType.Background] = "Lava",
            [TraitType.Beak] = "Big",
            [TraitType.Body] = "FireMan",
            [TraitType.Eyes] = "Mad",
            [TraitType.Head] = "Spikes",
            [TraitType.Wings] = "Flame",
        }, now + (2 * day), now));
        // The satiety end lies two days in the past, which is what makes this bird hungry.
        await BirdStore.Insert(connection, transaction, BirdFactory.Hatched(user.Id, "Drowsy Tide", 0, new Dictionary<TraitType, string>
        {
            [TraitType.Accessory] = "Bell",
            [TraitType.Background] = "Sea",
            [TraitType.Beak] = "Pointy",
            [TraitType.Body] = "WaterMan",
            [TraitType.Eyes] = "Sleepy",
            [TraitType.Head] = "Cap",
            [TraitType.Wings] = "Wave",
        }, now - (2 * day), now));
        // With no egg type given, the row's EggType stays null; the next two eggs store their enum
        // value as a number.
        await BirdStore.Insert(connection, transaction, BirdFactory.Egg(user.Id, null, now));
        await BirdStore.Insert(connection, transaction, BirdFactory.Egg(user.Id, EggType.Mutated, now));
        await BirdStore.Insert(connection, transaction, BirdFactory.Egg(user.Id, EggType.Legendary, now));

        // The last argument grows by a millisecond per call, so the three additions carry distinct
        // times.
        await InventoryStore.AddGoggles(connection, transaction, user.Id, (int)GogglesType.Tier1, 3, nowMs);
        await InventoryStore.AddGoggles(connection, transaction, user.Id, (int)GogglesType.Tier1, 3, nowMs + 1);
        await InventoryStore.AddGoggles(connection, transaction, user.Id, (int)GogglesType.Tier2, 5, nowMs + 2);
        // Activated a day ago and disabled 30 days ahead, so the present falls inside its active
        // span.
        await InventoryStore.AddPowerUp(connection, transaction, new PowerUpRow
        {
            Id = Ids.New(),
            OwnerId = user.Id,
            PowerUpType = (long)PowerUpType.STURDY_WOOD_SHIELD,
            UsesLeft = 5,
            StackingType = (long)PowerUpStackingType.STACKING_VALUE,
            StackingGroup = (long)PowerUpStackingGroup.SHIELD,
            ActivatedAt = nowMs - (long)day.TotalMilliseconds,
            DisabledAt = (now + (30 * day)).ToUnixTimeMilliseconds(),
        });

        // A short history: two normal and three ranked games over the last days, the rating where they left it.
        var games = new (GameType Type, string Bird, int Place, int Score, int Kills, int Deaths, int Hits, int RateDiff, double DaysAgo)[]
        {
            (GameType.Ordinal, robin.Id, 3, 6, 7, 4, 19, 0, 3.2),
            (GameType.Ranked, robin.Id, 1, 9, 10, 2, 24, 52, 2.6),
            (GameType.Ordinal, flame.Id, 5, 2, 4, 5, 11, 0, 1.9),
            (GameType.Ranked, frost.Id, 3, 3, 4, 3, 13, 3, 1.1),
            (GameType.Ranked, robin.Id, 2, 5, 6, 3, 17, 20, 0.4),
        };
        foreach (var game in games)
        {
            // Fractions of a day are allowed: 0.4 is 9 hours 36 minutes ago.
            var at = now - TimeSpan.FromDays(game.DaysAgo);
            // The room name is new on each run, so it cannot stop a repeat seeding; the marker
            // does that. Only ranked games list the shield as used; the others store an empty JSON
            // array.
            await MatchStore.TryInsert(connection, transaction, new ResultRow
            {
                RoomName = "seed-" + Ids.New(),
                UserId = user.Id,
                BirdId = game.Bird,
                GameType = (long)game.Type,
                Place = game.Place,
                Score = game.Score,
                Kills = game.Kills,
                Deaths = game.Deaths,
                Hits = game.Hits,
                DurationMs = 180_000,
                RateDiff = game.RateDiff,
                PowerUps = game.Type == GameType.Ranked
                    ? JsonSerializer.Serialize(new[] { new PowerUpData { PowerUpType = PowerUpType.STURDY_WOOD_SHIELD, Value = 1 } }, JsonSettings.Api)
                    : "[]",
                CreatedAt = at.ToUnixTimeMilliseconds(),
            });
        }

        // The maximum is 9, scored in the robin's ranked game 2.6 days ago. That age is repeated
        // here by hand, so it has to follow the table above if the best game changes.
        await UserStore.RaiseBestScore(connection, transaction, user.Id, games.Max(g => g.Score), nowMs - (long)TimeSpan.FromDays(2.6).TotalMilliseconds);
        // The time matches the latest ranked game, played with the robin 0.4 days ago; it too is a
        // copy of the table's value.
        await UserStore.SetRating(connection, transaction, user.Id, DemoRating, robin.Id, nowMs - (long)TimeSpan.FromDays(0.4).TotalMilliseconds);
        // A fixed amount, not worked out from the games above.
        await UserStore.AddRewards(connection, transaction, user.Id, 2100);

        // Quests under way: one game of the robin today.
        var reward = await quests.Apply(connection, transaction, robin.Id, isMutated: false, score: 2, seconds: 180);
        // Apply hands back an amount that has to be credited here, on top of the 2100.
        await UserStore.AddRewards(connection, transaction, user.Id, reward);

        // A constant seed makes the rivals' birds repeatable for the same catalogue. All rivals
        // share this one generator, so an added or removed draw shifts every rival after it.
        var random = new Random(20_231_225);
        var rating = 4_900;
        // Nine at most; a shorter list simply gives fewer rivals, and an empty one none.
        foreach (var wallet in rivals.Take(9))
        {
            var (rival, _) = await UserStore.GetOrCreate(connection, transaction, wallet, nowMs);
            var bird = await BirdStore.Insert(connection, transaction, BirdFactory.Random(rival.Id, random, now + (4 * day), now));
            // The random age runs from 1 ms to just under 5.8 days, so the rivals do not all share
            // one time.
            await UserStore.SetRating(connection, transaction, rival.Id, rating, bird.Id, nowMs - random.Next(1, 500_000_000));
            // Integer division drops the fraction: 4900, 3266, 2177, 1451 and so on to 190 for the
            // ninth. With a rating of 1500 the demo account thus stands below three rivals and
            // above the rest.
            rating = rating * 2 / 3;
        }

        // Marker, collection and rivals take effect together here; a return before this point
        // would lose them.
        await transaction.CommitAsync();
        return true;
    }
}
