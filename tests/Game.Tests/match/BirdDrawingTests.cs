using Engine;
using Gameplay;
using Gameplay.Simulation;
using Utils;
using static Game.Tests.Match.MatchTestHelpers;

namespace Game.Tests.Match;

public class BirdDrawingTests
{
    [Fact]
    public void The_avatar_drives_its_bird_and_shield_drawing_through_the_narrow_interfaces()
    {
        using var simulation = new MatchSimulation(
            new SimulationOptions { Players = 2, Bots = 0, Seed = 2, ReportPath = "unused" },
            BotAddresses,
            parts =>
            {
                parts.Manager.AutopilotHumans = false;
                parts.Manager.Input = new SteadyInput();
                parts.BirdTemplate.AddComponent<RecordingBirdDrawing>();
            })
        {
            PlayerPowerUps = i => i == 1 ? [(byte)Items.WoodenShield] : [],
        };
        Assert.True(simulation.Gather());
        Assert.True(simulation.RunUntil(() => simulation.Clients.All(c => c.Manager?.Birds.Count == 2), 3));

        var host = simulation.Host;
        var shielded = OwnBird(simulation.Clients[1]);
        var drawing = (RecordingBirdDrawing)Copy(host, shielded).BirdRenderer!;
        Assert.False(drawing.Visible);
        Assert.Equal(1, drawing.Rendered!["BirdType"]);

        RunToFirstSpawn(simulation);
        Assert.True(drawing.Visible);
        Assert.Contains("new 4", drawing.Calls);

        ShootAndHit(host, OwnBird(host), shielded, bulletId: 5, damage: 1);
        Settle(simulation, 0.2);
        Assert.Contains("crash 4 1", drawing.Calls);

        var own = simulation.Clients[1];
        own.Run(shielded.SniperPackCollected);
        Settle(simulation, 0.2);
        Assert.True(drawing.SniperEyes);
    }

    private sealed class RecordingBirdDrawing : Component, IBirdRenderer, IShieldRenderer
    {
        public List<string> Calls { get; } = [];

        public bool Visible { get; set; } = true;

        public bool SniperEyes { get; private set; }

        public IReadOnlyDictionary<string, object?>? Rendered { get; private set; }

        public void Render(IReadOnlyDictionary<string, object?> properties) => Rendered = properties;

        public void EnableSniperEyes() => SniperEyes = true;

        public void DisableSniperEyes() => SniperEyes = false;

        public void SetOpacity(float value) => Calls.Add($"opacity {value}");

        public void PlayNewAnimation(int currentHealth) => Calls.Add($"new {currentHealth}");

        public void PlayCrashAnimation(int health, int damage) => Calls.Add($"crash {health} {damage}");
    }
}
