using Engine;
using Engine.UI;
using Game.Scenes;
using Game.Tests.Match;
using Gameplay;
using Gameplay.Simulation;
using UI;

namespace Game.Tests.MatchUi;

public class GameplaySceneTests
{
    [Fact]
    public void The_header_lists_every_bird_and_the_end_screen_shows_the_final_list_after_180_seconds()
    {
        using var simulation = new MatchSimulation(
            new SimulationOptions { Players = 2, Bots = 2, Seed = 3, ReportPath = "unused" },
            MatchTestHelpers.BotAddresses,
            parts =>
            {
                parts.Manager.AutopilotHumans = false;
                parts.Manager.Input = new SteadyInput();
                GameplayScene.Present(App.Current, parts);
            });
        Assert.True(simulation.Gather());
        var start = simulation.StartGameplay!.Value;
        var host = simulation.Host;
        var guest = simulation.Clients[1];
        Assert.True(simulation.RunUntil(() => simulation.Clients.All(c => c.Manager?.CurrentMode?.GameStarted == true), 10));
        MatchTestHelpers.Settle(simulation, 1);

        var header = host.Run(() => (Scoreboard)host.Manager!.Scoreboard!);
        Assert.Equal(4, header.Views.Count);
        Assert.Equal(Enumerable.Range(1, 4), header.Views.Select(v => v.Place));
        Assert.Equal("You", header.LocalPlayerView!.WalletText!.Content);
        var labels = header.Views.Where(v => v != header.LocalPlayerView).Select(v => v.WalletText!.Content).ToList();
        Assert.All(labels, l => Assert.Matches(@"^.{2}\.\.\..{3}$", l));
        Assert.Contains(ScoreboardItemView.Label(false, "default:" + guest.UserId), labels);
        var stats = host.Run(() => GameObject.FindObjectOfType<PlayersStatsView>()!);
        Assert.Equal(header.LocalPlayerView.Place.ToString(System.Globalization.CultureInfo.InvariantCulture), stats.PlaceText!.Content);

        while (simulation.Clock.Now < start + 185 && !host.SawComplete)
        {
            simulation.Step();
        }

        MatchTestHelpers.Settle(simulation, 1);
        Assert.True(host.SawComplete);
        host.Run(() =>
        {
            var end = GameObject.FindObjectOfType<GameEndedScreen>(true)!;
            Assert.True(end.GameObject.ActiveSelf);
            Assert.True(end.Renderred);
            Assert.Equal(GameEndedScreen.MatchTime, end.TimeText!.Content);
            Assert.Equal(4, end.Scoreboard!.Views.Count);
            Assert.NotEqual("-", end.PlaceText!.Content);
            Assert.False(host.Manager!.HeaderUI!.ActiveSelf);
            Assert.All(end.Scoreboard.Views, v => Assert.StartsWith(v.Place + ". <b><color=#", ((GameEndedScoreboardItemView)v).PlaceAndScoreText!.Content));
        });
    }
}
