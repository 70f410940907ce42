using Gameplay.Simulation;

namespace Referee.Tests;

/// <summary>Whole simulated matches over the in-process room service, refereed as on a real room server.</summary>
internal static class Matches
{
    public static readonly string[] BotAddresses =
        [.. Enumerable.Range(1, 20).Select(i => "0x" + i.ToString("X40", System.Globalization.CultureInfo.InvariantCulture))];

    /// <summary>Plays one whole match; <paramref name="during"/> runs after every frame.</summary>
    public static (SimulationReport Report, MatchSimulation Simulation) Play(SimulationOptions options, Action<MatchSimulation>? during = null)
    {
        var simulation = new MatchSimulation(options with { ReportPath = "unused", Refereed = true }, BotAddresses);
        if (during is not null)
        {
            simulation.Stepped += () => during(simulation);
        }

        return (simulation.Run(), simulation);
    }
}
