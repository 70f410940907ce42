/*
 * Plays a short match of two clients and one bot over UDP on the loopback address, against a room
 * server started in the same process. The server has to run before the simulation is built,
 * because its port goes into the options.
 */
using System.Net;
using Gameplay;
using Gameplay.Simulation;
using Rooms.Server;
using static Game.Tests.Match.MatchTestHelpers;

namespace Game.Tests.Match;

public class UdpMatchTests
{
    [Fact]
    public void Two_clients_start_spawn_and_score_a_kill_against_the_real_room_server_over_udp()
    {
        // Port 0 lets the system pick a free port.
        using var server = RoomServerHost.StartUdp(IPAddress.Loopback, 0);
        using var simulation = new MatchSimulation(
            new SimulationOptions { Players = 2, Bots = 1, Seed = 9, RoomServer = $"127.0.0.1:{server.Port}", ReportPath = "unused" },
            BotAddresses,
            parts =>
            {
                parts.Manager.AutopilotHumans = false;
                parts.Manager.Input = new SteadyInput();
            })
        {
            StartDelaySeconds = 0.5,
        };
        Assert.True(simulation.Gather(10));
        // Three birds on each client are the two players' and the bot's.
        Assert.True(simulation.RunUntil(
            () => simulation.Clients.All(c => c.Manager?.Birds.Count == 3 && c.Manager.Birds.Values.Where(b => !b.IsBot).All(b => b.IsAlive && !b.IsSpawning)),
            10));

        var host = simulation.Host;
        var hunter = OwnBird(host);
        var prey = OwnBird(simulation.Clients[1]);
        ShootAndHit(host, hunter, prey, bulletId: 31337, damage: 3);
        // The score is read on the second client, so the host's kill must have crossed the
        // network.
        Assert.True(simulation.RunUntil(() => !prey.IsAlive && simulation.Clients[1].Run(() => ScoreExtensions.GetScore(hunter.RelayViewId)) == 1, 5));
        Assert.Single(host.Manager!.Birds.Values, b => b.IsBot && b.IsMine);
    }
}
