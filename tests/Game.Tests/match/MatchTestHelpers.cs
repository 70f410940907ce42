using System.Numerics;
using Game.Match;
using Gameplay;
using Gameplay.Simulation;

namespace Game.Tests.Match;

/// <summary>Keyboard input held steady: no turn, full throttle, no fire (a bird flies straight and holds its height).</summary>
internal sealed class SteadyInput : IBirdInput
{
    public float Horizontal { get; set; }

    public float Vertical => 1f;

    public bool MobileMode => false;

    public bool FireHeld { get; set; }
}

internal static class MatchTestHelpers
{
    public static readonly string[] BotAddresses =
        [.. Enumerable.Range(1, 20).Select(i => "0x" + i.ToString("X40", System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>A gathered match whose human birds fly straight and never fire on their own.</summary>
    public static MatchSimulation Steady(int players, int bots = 0, int seed = 1, Func<int, byte[]>? powerUps = null, SimulationOptions? options = null)
    {
        var simulation = new MatchSimulation(
            (options ?? new SimulationOptions()) with { Players = players, Bots = bots, Seed = seed, ReportPath = "unused" },
            BotAddresses,
            parts =>
            {
                parts.Manager.AutopilotHumans = false;
                parts.Manager.Input = new SteadyInput();
            });
        if (powerUps is not null)
        {
            simulation.PlayerPowerUps = powerUps;
        }

        Assert.True(simulation.Gather());
        return simulation;
    }

    /// <summary>Runs until every client's birds are alive after the first spawn.</summary>
    public static void RunToFirstSpawn(MatchSimulation simulation)
    {
        var expected = simulation.Clients.Count;
        Assert.True(simulation.RunUntil(
            () => simulation.Clients.All(c => c.Manager?.Birds.Count >= expected && c.Manager.Birds.Values.All(b => b.IsAlive && !b.IsSpawning)),
            12));
    }

    public static PlayerMove OwnBird(SimulatedClient client) =>
        client.Manager?.FindLocalHumanBird() ?? throw new InvalidOperationException("No own bird.");

    public static PlayerMove Copy(SimulatedClient client, PlayerMove bird) => client.Manager!.Birds[bird.RelayViewId];

    /// <summary>
    /// Makes a bullet copy of <paramref name="shooter"/> on the shooter's own client, as its burst would, fired point-blank
    /// from where the shooter's client sees <paramref name="victim"/>, and reports its hit on it: a hit that is true to
    /// where the victim is, as its controller checks.
    /// </summary>
    public static void ShootAndHit(SimulatedClient shooterClient, PlayerMove shooter, PlayerMove victim, int bulletId, int damage)
    {
        shooterClient.Run(() =>
        {
            var network = shooterClient.Network;
            var target = Copy(shooterClient, victim);
            var shot = new ShootEventData(target.Position, shooter.Rotation, bulletId, damage, network.Time, shooter.RelayViewId);
            network.RaiseEvent((byte)GameEvents.Shoot, shot.ToPayload(), false, false);
            shooter.Shoot(bulletId, damage, target.Position, shooter.Rotation, 0f);
            target.HitEvent(bulletId, damage);
        });
    }

    public static void Settle(MatchSimulation simulation, double seconds = 0.4) => simulation.RunUntil(() => false, seconds);

    public static Vector2 At(float x, float y) => new(x, y);
}
