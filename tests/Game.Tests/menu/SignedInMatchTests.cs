using System.Globalization;
using Game.Menu;
using Gameplay;
using UI;
using UI.Pages.Quests;
using Utils;
using Utils.Models.Responses;
using Xunit.Abstractions;

namespace Game.Tests.Menu;

/// <summary>
/// A signed-in player's match through the real scenes, end to end in one process: the history and quests pages
/// read from the real game server before and after a full match the player flies alone with the lobby's bots.
/// </summary>
public sealed class SignedInMatchTests(ITestOutputHelper output) : IAsyncLifetime
{
    /// <summary>The game seconds a whole match lasts (what the history row shows as its duration).</summary>
    private const int MatchSeconds = 180;

    private RealGameServer? _server;

    private RealGameServer Server => _server!;

    public async Task InitializeAsync() => _server = await RealGameServer.Start(SignedInRoad.ShippedBots.BirdAddresses, new MidDayClock());

    public async Task DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }
    }

    [Fact]
    public void A_match_played_signed_in_adds_its_row_to_the_history_and_advances_the_quests_of_the_bird_flown()
    {
        using var road = new SignedInRoad(Server);
        Assert.True(road.RunUntil(() => !string.IsNullOrEmpty(road.App.Services.Get<UserManager>().Id)), "the demo sign-in did not complete");

        // Before: the seeded history and the selected bird's quests, as the pages show them.
        var historyBefore = ReadHistory(road, expectedRows: 5);
        var (birdBefore, questsBefore) = ReadQuests(road);

        // Start, the normal mode, and the lobby: alone in the room, the host seats bots and the countdown runs.
        road.Open(MenuPage.Home);
        Assert.True(road.RunUntil(() => road.Menu.StartButton.Button!.IsInteractable()), "Start never became pressable");
        road.Click(road.Menu.StartButton.Button!);
        var normal = road.Menu.ButtonsContainer.GetComponentsInChildren<StartGameButton>(includeInactive: true).Single(b => !b.IsRanked);
        Assert.True(road.RunUntil(() => normal.IsActiveAndEnabled && normal.Button!.IsInteractable()), "the mode buttons never came up");
        road.Click(normal.Button!);
        Assert.True(road.RunUntil(() => road.Menu.RoomWindow.ActiveInHierarchy), "the lobby never opened");
        var lobby = road.Menu.RoomPage;
        Assert.False(lobby.IsRankedGame);
        Assert.True(road.RunUntil(() => lobby.GameStarting, 60), $"the start countdown never began (bots {road.Menu.RoomPageView.BotsCount})");
        var bots = road.Menu.RoomPageView.BotsCount;
        Assert.InRange(bots, 1, 8);

        // The match, flown by the bot pilot at the player's bird, to the end screen; then back to the menu.
        Assert.True(road.RunUntil(() => road.Match is not null && road.Reports.Count == 1, 120), "the match did not end with a report taken");
        var report = road.Reports[0];
        var stats = (int[])report[SetStatsPayload.PlayerStatsKey]!;
        var score = (int)report[SetStatsPayload.ScoreKey]!;
        Engine.UI.Button? menuButton = null;
        Assert.True(road.RunUntil(() => (menuButton = ShownButton(road, "Menu")) is not null, 30), "the end screen's Menu button never came up");
        var menuBefore = road.Menu;
        road.Click(menuButton!);
        Assert.True(road.RunUntil(() => !ReferenceEquals(road.Menu, menuBefore)), "the menu was not built again");

        // After: one more history row, first, with this match's figures.
        var historyAfter = ReadHistory(road, expectedRows: 6);
        var row = historyAfter[0];
        Assert.Equal(historyBefore, historyAfter.Skip(1).ToList());
        Assert.Equal(HistoryRowView.MapGameType(GameType.Ordinal), row.Mode);
        Assert.Equal(Figures(score, stats), row.Figures);
        Assert.Equal(HistoryRowView.Duration(MatchSeconds * 1000L), row.Duration);
        Assert.False(row.ShowsPoints);
        Assert.Equal(birdBefore, row.BirdId);

        // The quests of the bird flown moved on as the match counts for each.
        var (birdAfter, questsAfter) = ReadQuests(road);
        output.WriteLine(Invariant($"match: score {score}, bots {bots}, report {Figures(score, stats)}; history row {row}"));
        foreach (var (before, after) in questsBefore.Zip(questsAfter))
        {
            output.WriteLine($"{before.Name} {before.Progress} -> {after.Name} {after.Progress}");
        }

        Assert.Equal(birdBefore, birdAfter);
        Assert.Equal(questsBefore.Select(q => q.Name), questsAfter.Select(q => q.Name));
        Assert.NotEqual(questsBefore.Select(q => q.Progress), questsAfter.Select(q => q.Progress)); // at least the flying time counts
        Assert.Equal(questsBefore.Select(q => Expected(q, score)), questsAfter.Select(q => q.Progress));
        Assert.Empty(road.Errors);
    }

    /// <summary>A quest row's progress after one match with <paramref name="score"/> of <see cref="MatchSeconds"/>.</summary>
    private static string Expected(QuestRow before, int score)
    {
        var parts = before.Progress.Split('/');
        if (before.Name.StartsWith("Fly for", StringComparison.Ordinal) && before.Name.Contains("minutes", StringComparison.Ordinal))
        {
            var (minutes, of) = (int.Parse(parts[0].TrimEnd('m'), CultureInfo.InvariantCulture), int.Parse(parts[1].TrimEnd('m'), CultureInfo.InvariantCulture));
            return Invariant($"{Math.Min(minutes + (MatchSeconds / 60), of)}m/{of}m");
        }

        var (current, completion) = (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
        if (current == completion)
        {
            return before.Progress; // done quests stay done
        }

        var counted = Math.Max(0, score);
        var target = QuestTarget(before.Name);
        var next = before.Name switch
        {
            _ when before.Name.StartsWith("Play ", StringComparison.Ordinal) => current + 1,
            _ when before.Name.StartsWith("Fly for", StringComparison.Ordinal) => current + MatchSeconds,
            _ when before.Name.StartsWith("Score at least", StringComparison.Ordinal) => Math.Max(current, score),
            _ when before.Name.StartsWith("Score exactly", StringComparison.Ordinal) => score == target ? 1 : 0,
            _ when before.Name.StartsWith("Score 5,", StringComparison.Ordinal) => current + (score >= 5 ? 1 : 0),
            _ when before.Name.StartsWith("Score ", StringComparison.Ordinal) => current + counted, // points total, daily or weekly
            _ => throw new InvalidOperationException("an unknown quest: " + before.Name),
        };
        return Invariant($"{Math.Clamp(next, 0, completion)}/{completion}");
    }

    /// <summary>The number a quest's name asks for ("Score exactly 7:" → 7).</summary>
    private static int QuestTarget(string name) =>
        name.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => int.TryParse(w.TrimEnd(':', ','), CultureInfo.InvariantCulture, out var n) ? n : -1).Last(n => n >= 0);

    private static string Figures(int score, int[] stats) =>
        Invariant($"Score: {score}, Kills: {stats[(int)StatsType.Kill]}, Deaths: {stats[(int)StatsType.Death]}, Hits: {stats[(int)StatsType.Hit]}");

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private static List<HistoryRow> ReadHistory(SignedInRoad road, int expectedRows)
    {
        road.Open(MenuPage.History);
        var history = road.Menu.History;
        Assert.True(
            road.RunUntil(() => history.Content!.ActiveSelf && history.Items.Count == expectedRows
                && RealServerPagesTests.HistoryRows(history).Count == expectedRows),
            $"the history did not show {expectedRows} rows (it holds {history.Items.Count})");
        road.Run(3);
        var rows = RealServerPagesTests.HistoryRows(history);
        return
        [
            .. rows.Select((r, i) => new HistoryRow(
                r.GameTypeTexts[0].Content,
                $"{r.ScoreText!.Content}, {r.KillsText!.Content}, {r.DeathsText!.Content}, {r.HitsText!.Content}",
                r.DurationTexts[0].Content,
                r.PointsContainer!.ActiveSelf,
                history.Items[i].Users![0].BirdId ?? string.Empty)),
        ];
    }

    private static (string BirdId, List<QuestRow> Quests) ReadQuests(SignedInRoad road)
    {
        road.Open(MenuPage.Quests);
        var panel = road.Menu.Quests.QuestsHasBirdsPanel!.QuestsHasBirdsPanel!;
        List<QuestRow> Rows() =>
        [
            .. panel.DailyQuestList!.GetComponentsInChildren<MainMenuQuestView>().Concat(panel.WeeklyQuestList!.GetComponentsInChildren<MainMenuQuestView>())
                .Select(v => new QuestRow(v.NameText!.Content, v.ProgressText!.Content)),
        ];
        Assert.True(road.RunUntil(() => panel.GameObject.ActiveInHierarchy && panel.BirdModel is not null && Rows().Count > 0), "the quests page showed no quests");
        road.Run(3);
        return (panel.BirdModel!.Id!, Rows());
    }

    /// <summary>The shown, pressable button of that name (the end screens of both modes have one each), or null.</summary>
    private static Engine.UI.Button? ShownButton(SignedInRoad road, string name)
    {
        using (road.App.Enter())
        {
            return Engine.GameObject.FindObjectsOfType<Engine.UI.Button>()
                .SingleOrDefault(b => b.GameObject.Name == name && b.IsActiveAndEnabled && b.IsInteractable());
        }
    }

    private sealed record HistoryRow(string Mode, string Figures, string Duration, bool ShowsPoints, string BirdId);

    private sealed record QuestRow(string Name, string Progress);
}
