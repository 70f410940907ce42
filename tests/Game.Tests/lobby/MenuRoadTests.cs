/*
 * Plays the whole road from menu to match end and back with two guest apps that share one server
 * and one stepped clock. A MenuAutopilot in each app presses the buttons and fills a report, while
 * the test's loops only tick the server and step the host. Once both reports are complete they are
 * compared with each other, then the first guest clicks Play Again and the test waits for its next
 * room. Nothing moves between the loops, so every wait has to step both server and host.
 */
using Engine;
using Engine.Hosting;
using Engine.Logging;
using Game.Client;
using Game.Scenes;
using Game.Settings;
using Game.Signin;
using Rooms.Server;
using Rooms.Transport;
using Utils;

namespace Game.Tests.Lobby;

/// <summary>The real menu scene on two clients over loopback, flown by the autopilot from Start to the end of a match.</summary>
public sealed class MenuRoadTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05);
    private readonly RoomServer _server;
    private readonly LoopbackNetwork _network;
    private readonly EngineRoomClock _clock;

    public MenuRoadTests()
    {
        _clock = new EngineRoomClock(_host.Clock);
        _network = new LoopbackNetwork(_clock);
        _server = new RoomServer(_network.Listen(), _clock, new RoomServerOptions());
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void Two_guests_pressing_start_meet_in_one_lobby_play_the_match_and_play_again_leads_back_to_the_menu()
    {
        var pilots = new List<(App App, MenuAutopilot Pilot)>();
        // Both apps must exist and have their pilots running before the first step, so that the
        // two searches overlap and can meet in one room.
        for (var i = 0; i < 2; i++)
        {
            var app = _host.AddGameClient(new AppOptions { Name = "guest-" + i, Seed = 40 + i, LogFilter = LogLevel.Error }, new GameClientParts
            {
                Settings = new GameSettings { Bots = new BotSettings { BirdAddresses = LobbyRig.BotAddresses } },
                Session = new FakeSession(),
                Rooms = RelayService.Over(_network.CreateClient(), _clock),
            });
            using (app.Enter())
            {
                var pilot = new MenuAutopilot(app);
                pilot.Start();
                pilots.Add((app, pilot));
            }
        }

        // At 0.05 seconds a frame, 400 clock seconds allow about 8000 frames. Running out of time
        // does not throw here; it shows as a report that is not completed.
        var end = _host.Clock.Now + 400;
        while (_host.Clock.Now < end && !pilots.All(p => p.Pilot.Report.Completed))
        {
            _server.Tick();
            _host.Step();
        }

        var reports = pilots.Select(p => p.Pilot.Report).ToList();
        Assert.All(reports, r => Assert.True(r.Completed));
        Assert.All(reports, r => Assert.Equal(2, r.HumansInLobby));
        Assert.All(reports, r => Assert.Equal(1, r.SetStatsSent));
        Assert.Equal(reports[0].RoomName, reports[1].RoomName);
        Assert.NotEmpty(reports[0].RoomName);
        Assert.Equal(reports[0].BotsInLobby, reports[1].BotsInLobby);
        Assert.InRange(reports[0].BotsInLobby, 0, 8);
        Assert.Equal("test room service", reports[0].RoomService);

        // Play again from the end screen's button: back in the menu, where a guest's new free game search starts at once.
        var (first, _) = pilots[0];
        using (first.Enter())
        {
            // The search covers the entered app only, and Single fails if there are no buttons or
            // several with this name.
            var again = Engine.GameObject.FindObjectsOfType<Engine.UI.Button>()
                .Single(b => b.GameObject.Name == "Play Again");
            Assert.True(again.IsActiveAndEnabled);
            again.Click();
        }

        // Five frames, a quarter of a clock second, for the click to bring the menu scene back.
        for (var i = 0; i < 5; i++)
        {
            _server.Tick();
            _host.Step();
        }

        Assert.Equal(MenuScene.Name, first.Scenes.ActiveScene.Name);
        Assert.Equal(AutoStartMode.None, first.Services.Get<AutoStartManager>().Mode);
        var searching = false;
        // Up to 600 frames, 30 clock seconds, ending early once the guest sits in a room again.
        for (var i = 0; i < 600 && !searching; i++)
        {
            _server.Tick();
            _host.Step();
            using (first.Enter())
            {
                searching = first.Services.Get<RelayService>().Client.InRoom;
            }
        }

        Assert.True(searching, "play again did not start a new search");
    }
}
