/*
 * Follows a power-up from the chain through the game server, the client's menu and the room's
 * player properties to the bird, and then checks that the match used it up. The room server and a
 * headless client run in this process over a loopback network and share one clock; they advance
 * only when the loops call Tick and Step. The game server runs by itself in real time, so the test
 * has to wait for it where its data matters. Scene objects are looked up inside app.Enter, which
 * makes that client the current one.
 */
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Game.Match;
using Game.MatchUi;
using Game.Signin;
using Gameplay;
using Rooms.Server;
using Rooms.Transport;
using UI;
using Utils;
using Utils.Models.Responses;

namespace GameServer.Tests;

/// <summary>
/// A power-up activated on chain reaches the match: the demo player's menu picks it up from the game server, the
/// room carries it in "powerUps", and the bird spawns with its shields.
/// </summary>
[Collection(ChainCollection.Name)]
public sealed class PowerUpsInMatchTests
{
    /// <summary>
    /// xUnit hands the same fixture to all tests in the collection and does not run them in
    /// parallel, so they share one chain.
    /// </summary>
    private readonly ChainFixture _chain;

    public PowerUpsInMatchTests(ChainFixture chain) => _chain = chain;

    [Fact]
    public async Task A_shield_activated_on_chain_is_in_the_menu_the_player_properties_and_on_the_bird_and_the_match_uses_it()
    {
        await using var server = await TestServer.Start(o => o with { Chain = _chain.Follow() });
        var demo = _chain.Settings.Demo.Address;

        // The demo account starts with a wooden shield (seeded); it activates a guardians shield on chain.
        Assert.True(await _chain.ManagerFor(demo).ActivatePowerUp(Items.GuardiansShield));
        // Waits until the server has followed the chain up to its present head. Without this the
        // menu could sign in too early and see only the wooden shield.
        await server.Host.Chain.WaitForBlockAsync(await _chain.HeadAsync(), TimeSpan.FromSeconds(30));

        using var host = new HeadlessHost(0.05);
        // Rooms measure time by the host's clock, so their timing follows the steps and not the
        // speed of the machine.
        var clock = new EngineRoomClock(host.Clock);
        var network = new LoopbackNetwork(clock);
        using var gateway = server.Gateway();
        using var rooms = new RoomServer(network.Listen(), clock, new RoomServerOptions { Hook = new Referee.MatchReferee() }, gateway, gateway);
        var app = host.AddClient(new AppOptions { Name = "demo", Seed = 7, ContentFolder = BuiltContent(), LogFilter = LogLevel.Error });
        MainMenuUI? menu = null;
        Game.Scenes.MenuAutopilot? pilot = null;
        using (app.Enter())
        {
            // Keeps the chain's settings and replaces only the two API addresses, which must point
            // at the server started above.
            var settings = _chain.Settings with
            {
                GameServer = _chain.Settings.GameServer with
                {
                    GameServerApiBase = new Uri(server.Host.BaseAddress, "api/").AbsoluteUri,
                    MatchApiBase = new Uri(server.Host.BaseAddress, "match/api/").AbsoluteUri,
                },
            };
            var client = Game.Client.GameClient.Build(app, new Game.Client.GameClientParts { Settings = settings, Rooms = RelayService.Over(network.CreateClient(), clock) });
            client.UserManager.SetDemoData();
            pilot = new Game.Scenes.MenuAutopilot(app);
            pilot.Start();
        }

        // Step until the player's own bird has spawned in the match (the menu refreshed the power-ups on sign-in).
        PlayerMove? bird = null;
        // Scene names are noted on each change, only to show in a failure message how far the
        // client got.
        var seen = new List<string>();
        var steps = 0;
        IReadOnlyList<Items> menuItems = [];
        // Real time, and shared with the second loop: both together have two minutes.
        var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(2);
        while (bird is null && DateTime.UtcNow < deadline)
        {
            rooms.Tick();
            host.Step();
            steps++;
            using (app.Enter())
            {
                if (seen.Count == 0 || seen[^1] != app.Scenes.ActiveScene.Name)
                {
                    seen.Add(app.Scenes.ActiveScene.Name);
                }

                // Kept once found, because the search may find nothing after the scene has
                // changed.
                menu ??= GameObject.FindObjectsOfType<MainMenuUI>().FirstOrDefault();
                if (app.Scenes.ActiveScene.Name == MatchScene.Name)
                {
                    // Waits for spawning to finish and health to be above zero; a bird caught
                    // earlier might not yet have the lives and shields checked below.
                    bird = GameObject.FindObjectsOfType<PlayerMove>().FirstOrDefault(p => p.IsMine && !p.IsBot && !p.IsSpawning && p.Health > 0);
                }
                else
                {
                    // Overwritten on each step outside the match scene, so it ends up holding the
                    // last list seen before the match.
                    menuItems = UI.PowerUpItemsListView.GetCurrentItems();
                }
            }

            await Task.Yield();
        }

        var road = $"scenes {string.Join(" > ", seen)} after {steps} steps";
        Assert.True(menu is not null, road);
        Assert.Equal([Items.WoodenShield, Items.GuardiansShield], menuItems);
        Assert.True(bird is not null, road);
        using (app.Enter())
        {
            var client = app.Services.Get<RelayService>().Client;
            Assert.Equal(new byte[] { (byte)Items.WoodenShield, (byte)Items.GuardiansShield }, Assert.IsType<byte[]>(client.LocalPlayer.CustomProperties["powerUps"]));
            // The two shields together add two lives to the base.
            Assert.Equal(MatchRules.Standard.BaseLives + 2, bird.Health);
            var shields = Assert.IsType<ShieldRenderer>(bird.GetComponent<BirdEffectsView>()?.ShieldRenderer);
            // The bird lists the guardians shield first, the reverse of the order in the menu and
            // the room properties.
            Assert.Equal([Items.GuardiansShield, Items.WoodenShield], shields.ActiveOrderedShields);
        }

        // The match's result names the power-ups it used: each shield has one match less.
        while (!pilot!.Report.Completed && DateTime.UtcNow < deadline)
        {
            rooms.Tick();
            host.Step();
            await Task.Yield();
        }

        Assert.True(pilot.Report.Completed, road);
        Assert.Equal(["WoodenShield", "GuardiansShield"], pilot.Report.PowerUps);
        Assert.Equal(["GuardiansShield", "WoodenShield"], pilot.Report.Shields);
        var signature = server.DemoToken;
        var uses = new Dictionary<PowerUpType, double?>();
        // The result reaches the game server some time after the match ends, so this polls up to
        // 200 times with 20 ms pauses, at least 4 s in all, and keeps ticking so the room can send
        // it. A power-up missing from the answer reads as null, which equals neither number and
        // keeps the loop going.
        for (var i = 0; i < 200 && !(uses.GetValueOrDefault(PowerUpType.GUARDIANS_SHIELD) == 9 && uses.GetValueOrDefault(PowerUpType.STURDY_WOOD_SHIELD) == 4); i++)
        {
            rooms.Tick();
            host.Step();
            await Task.Delay(20);
            uses = (await server.Client.GetPowerUps(signature)).Data!.ToDictionary(p => p.PowerUpType, p => p.Value);
        }

        // One match less each: 10 becomes 9 and 5 becomes 4.
        Assert.Equal(9, uses[PowerUpType.GUARDIANS_SHIELD]);
        Assert.Equal(4, uses[PowerUpType.STURDY_WOOD_SHIELD]);
    }

    /// <summary>The game's built content folder (the bot maker draws traits from its catalogue).</summary>
    private static string BuiltContent()
    {
        // The name of the folder above the base directory: bin/Release/net10.0/ gives Release. The
        // trailing separator has to go first, or GetDirectoryName would strip only that and the
        // result would be net10.0.
        var configuration = Path.GetFileName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar)))!;
        var root = AppContext.BaseDirectory;
        // Climbs one folder at a time until the solution file is found; above the file system root
        // there is no parent, and it throws.
        while (!File.Exists(Path.Combine(root, "DovraBirds.slnx")))
        {
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar)) ?? throw new InvalidOperationException("The repository root was not found.");
        }

        var content = Path.Combine(root, "src", "DovraBirds", "bin", configuration, "net10.0", "content");
        // The content is looked up under the configuration the tests run in, so the game must have
        // been built in that same one.
        Assert.True(File.Exists(Path.Combine(content, "catalog.json")), "the game's content is not built at " + content);
        return content;
    }
}
