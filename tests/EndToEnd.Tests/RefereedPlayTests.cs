using System.Globalization;
using System.Net;
using System.Text.Json;
using Nethereum.Signer;
using Protocol.SignIn;
using Rooms.Server;

namespace EndToEnd.Tests;

/// <summary>
/// The room server's referee over the real servers: an honest signed-in player and a modified client (the cheat kit's
/// rapid fire, signed in with a wallet of its own) play one match through the room server, each a process of its own.
/// The game server credits the honest player with what the referee counted, and records the cheater's result as
/// flagged, listed for the operator.
/// </summary>
public sealed class RefereedPlayTests : EndToEndTest
{
    [Fact]
    [Trait("Category", "EndToEnd")]
    public async Task The_honest_player_is_credited_as_the_referee_counted_and_the_rapid_firing_client_is_refused_and_flagged()
    {
        const string roomsKey = "end-to-end-rooms-key";
        var gameServer = "http://127.0.0.1:" + EndToEnd.FreeTcpPort().ToString(CultureInfo.InvariantCulture);
        var address = "127.0.0.1:" + EndToEnd.FreeUdpPort().ToString(CultureInfo.InvariantCulture);
        var database = Path.Combine(Folder, "gs.db");
        using var games = new GameProcess("game-server", "--urls", gameServer, "--database", database, "--rooms-key", roomsKey, "--development");
        await EndToEnd.WaitForAsync(() => games.Output.Contains("game server listening", StringComparison.Ordinal), TimeSpan.FromSeconds(60), games);
        using var rooms = new GameProcess(new Dictionary<string, string> { ["DOVRA_ROOMS_KEY"] = roomsKey },
            "room-server", "--port", address[(address.LastIndexOf(':') + 1)..], "--bind", "127.0.0.1", "--game-server", gameServer);
        await EndToEnd.WaitForAsync(() => rooms.Output.Contains("listening", StringComparison.Ordinal), TimeSpan.FromSeconds(60), rooms);

        // The cheater signs in as a wallet of its own (a new player, given its starter bird): the demo sign-in's road with
        // a key of its own.
        var seed = "referee cheater " + Guid.NewGuid().ToString("N");
        var wallet = Game.Settings.DemoAccountSettings.KeyOf(seed).GetPublicAddress();
        var reports = new[] { Path.Combine(Folder, "honest.json"), Path.Combine(Folder, "cheat.json") };
        string[] Play(string report) =>
            ["play", "--headless", "--autopilot", "--sign-in", "demo", "--game-server", gameServer, "--room-server", address, "--exit-after-match", "--report", report];
        using var honest = new GameProcess(Play(reports[0]));
        using var cheater = new GameProcess([.. Play(reports[1]), "--Demo:Address=" + wallet, "--Demo:KeySeed=" + seed, "--cheat", "rapid-fire"]);

        var limit = TimeSpan.FromMinutes(7);
        var codes = await Task.WhenAll(honest.WaitAsync(limit), cheater.WaitAsync(limit));
        Assert.True(codes.All(c => c == 0),
            $"exit codes {string.Join(", ", codes)}\n--- honest\n{honest.Output}\n--- cheater\n{cheater.Output}\n--- room server\n{rooms.Output}\n--- game server\n{games.Output}");
        var (fair, cheat) = (Read(reports[0]), Read(reports[1]));
        var room = fair.GetProperty("roomName").GetString()!;
        Assert.Equal(room, cheat.GetProperty("roomName").GetString());
        Assert.All(new[] { fair, cheat }, r => Assert.True(r.GetProperty("signedIn").GetBoolean()));

        // The honest player: never refused, and credited for the whole match with what it counted itself (the
        // referee's tally, which an honest client's counters agree with).
        Assert.Empty(fair.GetProperty("refusals").EnumerateArray());
        var claimed = fair.GetProperty("reportedStats").EnumerateArray().Select(e => e.GetInt32()).ToArray();
        var credited = fair.GetProperty("result");
        Assert.Equal(
            (fair.GetProperty("reportedScore").GetInt32(), claimed[(int)Gameplay.StatsType.Kill], claimed[(int)Gameplay.StatsType.Death], claimed[(int)Gameplay.StatsType.Hit], 180_000L),
            (credited.GetProperty("Score").GetInt32(), credited.GetProperty("Kills").GetInt32(), credited.GetProperty("DeathsCount").GetInt32(),
                credited.GetProperty("HitsCount").GetInt32(), credited.GetProperty("Duration").GetInt64()));

        // The cheater: its extra bursts refused, and its result recorded (as flagged) with the hits the referee let
        // stand, never those of its refused bullets that its own copy counted.
        Assert.Contains(cheat.GetProperty("refusals").EnumerateArray(), r => r.GetString() == "more bursts than the cooldown allows");
        var cheaterClaimedHits = cheat.GetProperty("reportedStats")[(int)Gameplay.StatsType.Hit].GetInt32();
        Assert.True(cheat.GetProperty("result").GetProperty("HitsCount").GetInt32() < cheaterClaimedHits, cheat.ToString());

        // The operator's list, behind the rooms key: the cheater, in that room, for its fire rate, and nobody else.
        using var http = new HttpClient { BaseAddress = new Uri(gameServer) };
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync(new Uri("rooms/flags", UriKind.Relative))).StatusCode);
        http.DefaultRequestHeaders.Add(GameServerGateway.KeyHeader, roomsKey);
        var flags = JsonDocument.Parse(await http.GetStringAsync(new Uri("rooms/flags", UriKind.Relative))).RootElement.EnumerateArray().ToArray();
        var cheaterId = cheat.GetProperty("userId").GetString()!;
        Assert.All(flags, f => Assert.Equal((room, cheaterId), (f.GetProperty("roomName").GetString(), f.GetProperty("userId").GetString())));
        Assert.Contains(flags, f => f.GetProperty("rule").GetString() == "fire-rate");

        // The same, from the command line on the game server's database.
        using var list = new GameProcess("game-server", "flags", "--database", database);
        Assert.Equal(0, await list.WaitAsync(TimeSpan.FromMinutes(1)));
        Assert.Contains($"room {room}  user {cheaterId}  fire-rate: ", list.Output, StringComparison.Ordinal);
    }

    private static JsonElement Read(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;
}
