/*
 * Covers a lost connection in the middle of a match, once shorter and once longer than the server
 * keeps the seat. Both tests gather a match, let it play for a while, cut one client's link with
 * Cut and follow the client states in simulated time. The short cut must be invisible to the
 * match, while the long one removes the player and its bird. Either way the match has to reach its
 * end for whoever remains.
 */
using Gameplay;
using Gameplay.Simulation;
using Rooms.Client;
using static Game.Tests.Match.MatchTestHelpers;

namespace Game.Tests.Match;

/// <summary>A player whose connection drops mid-match comes back to the same match, bird and score.</summary>
public sealed class RejoinTests
{
    /// <summary>
    /// Client 0 is the host, so the first case also covers a change of host during the cut.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_player_cut_off_for_five_seconds_rejoins_with_its_bird_and_score_and_the_match_completes(int dropper)
    {
        using var simulation = new MatchSimulation(new SimulationOptions { Players = 2, Bots = 2, Seed = 11, ReportPath = "unused" }, BotAddresses);
        Assert.True(simulation.Gather());
        // The start time has a value once Gather has succeeded, so the order of these lines
        // matters.
        var start = simulation.StartGameplay!.Value;
        Assert.True(simulation.RunUntil(() => simulation.Clock.Now >= start + 30, 40));
        var cut = simulation.Clients[dropper];
        var other = simulation.Clients[1 - dropper];
        var wasHost = cut.Client.IsMasterClient;
        Assert.Equal(dropper == 0, wasHost);

        var bird = OwnBird(cut);
        var key = "score_" + bird.RelayViewId.Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var actor = cut.Client.LocalPlayer.ActorNumber;
        cut.Run(() => ScoreExtensions.SetScore(bird.RelayViewId, 7));
        // The score must have reached the other client before the cut; otherwise a later loss
        // could be blamed on the rejoin.
        Assert.True(simulation.RunUntil(() => other.Run(() => ScoreExtensions.GetScore(bird.RelayViewId)) == 7, 2));
        var disconnected = false;
        cut.Client.Disconnected += (_, _) => disconnected = true;

        simulation.Cut(cut, 5);
        // The drop is noticed after a time-out, not at the moment of the cut, hence the wait.
        Assert.True(simulation.RunUntil(() => cut.Client.State == ClientState.Reconnecting, 4));
        if (wasHost)
        {
            // Host duties move to the other player within the short time-out.
            Assert.True(simulation.RunUntil(() => other.Client.IsMasterClient, 1));
        }

        Assert.True(simulation.RunUntil(() => cut.Client.State == ClientState.Joined, 10));
        // The Disconnected event stands for a final loss, so it must stay silent through a
        // successful rejoin.
        Assert.False(disconnected);
        Assert.Equal(actor, cut.Client.LocalPlayer.ActorNumber);
        // The very same object is expected: the client keeps its scene and bird while it
        // reconnects and does not build them anew.
        Assert.Same(bird, OwnBird(cut));
        Assert.True(other.Manager!.Birds.ContainsKey(bird.RelayViewId), "the bird stayed in the match while its player was away");

        Assert.True(simulation.RunUntil(() => cut.SawComplete && other.SawComplete, 200));
        Assert.Single(cut.SetStats);
        Assert.Single(other.SetStats);
        var score = (int)cut.SetStats[0]["Score"]!;
        Assert.True(score >= 7 - 3, $"score {score}: kept through the cut (a crash may cost a point)");
        // Both clients must end with the same stored score, so the returning one has caught up
        // with the room.
        Assert.Equal(cut.FinalRoomProperties![key], other.FinalRoomProperties![key]);
    }

    [Fact]
    public void A_player_cut_off_past_the_time_to_live_goes_back_to_the_menu_and_the_match_goes_on_without_it()
    {
        using var simulation = new MatchSimulation(new SimulationOptions { Players = 2, Bots = 2, Seed = 12, ReportPath = "unused" }, BotAddresses);
        Assert.True(simulation.Gather());
        var start = simulation.StartGameplay!.Value;
        Assert.True(simulation.RunUntil(() => simulation.Clock.Now >= start + 10, 20));
        var cut = simulation.Clients[1];
        var other = simulation.Clients[0];
        // The id is taken now, because the client leaves the gameplay scene and its bird is gone
        // by the time it is checked.
        var bird = OwnBird(cut).RelayViewId;

        simulation.Cut(cut, 40);
        // The 30 second limit is below the 40 second cut, so the client gives up while its link is
        // still down.
        Assert.True(simulation.RunUntil(() => cut.App.Scenes.ActiveScene.Name == RoomManager.MenuScene, 30), "back to the menu once the seat is gone");
        Assert.Equal(ClientState.Disconnected, cut.Client.State);
        Assert.False(other.Manager!.Birds.ContainsKey(bird), "the bird left with its player");
        Assert.True(simulation.RunUntil(() => other.SawComplete, 200));
    }
}
