using Engine;
using Game.Match;
using Game.Menu;
using Game.Signin;
using Gameplay;
using UI;

namespace Game.Scenes;

/// <summary>
/// Flies one client along the real road with no one at the controls: the menu's Start as a guest, the lobby, the
/// match with the bot pilot at the player's bird, the end of the match. It records what an operator or a test
/// checks afterwards.
/// </summary>
public sealed class MenuAutopilot
{
    private readonly App _app;

    public MenuAutopilot(App app)
    {
        _app = app ?? throw new ArgumentNullException(nameof(app));
    }

    public MenuAutopilotReport Report { get; } = new();

    /// <summary>The game time (seconds) at which the match's pause menu opens, or null (for screenshots of it).</summary>
    public double? PauseAt { get; init; }

    /// <summary>Seconds of the clock at which the match completed on this client, or null.</summary>
    public double? CompletedAt { get; private set; }

    /// <summary>
    /// Registers the road with the pilot's hooks; answers the scene to load first, the menu (the title is skipped:
    /// nobody presses a key).
    /// </summary>
    public string Register()
    {
        Report.RoomService = _app.Services.Get<RelayService>().Description;
        MenuScene.RegisterRoad(_app, OnMenu, OnMatch);
        return MenuScene.Name;
    }

    /// <summary>Registers the road and loads the menu.</summary>
    public void Start() => _app.Scenes.Load(Register());

    private void OnMenu(MenuScene.Parts parts)
    {
        parts.StartButton.GameObject.AddComponent<MenuAutopilotPress>().Target = parts.StartButton;

        // A signed-in player with birds gets the mode buttons after Start: the pilot picks a normal game.
        foreach (var mode in parts.ButtonsContainer.GetComponentsInChildren<StartGameButton>(includeInactive: true).Where(b => !b.IsRanked))
        {
            mode.GameObject.AddComponent<MenuAutopilotPress>().Target = mode;
        }

        parts.RoomPage.StartCountdownBegan += (humans, bots) =>
        {
            Report.HumansInLobby = humans;
            Report.BotsInLobby = bots;
        };
        parts.RoomPage.GameplayStarting += (_, _) =>
            Report.RoomName = _app.Services.Get<RelayService>().Client.CurrentRoom?.Name ?? string.Empty;
    }

    private void OnMatch(MatchScene.Parts parts)
    {
        parts.Manager.AutopilotHumans = true;
        if (PauseAt is { } pauseAt)
        {
            parts.Manager.GameObject.AddComponent<AutopilotPause>().At = pauseAt;
        }

        parts.Manager.StatsSent += (payload, _) =>
        {
            Report.SetStatsSent++;
            Report.ReportedScore = payload.GetValueOrDefault(SetStatsPayload.ScoreKey) as int?;
            Report.ReportedStats = payload.GetValueOrDefault(SetStatsPayload.PlayerStatsKey) as int[];
        };
        var shields = parts.Manager.GameObject.AddComponent<MenuAutopilotShields>();
        shields.Manager = parts.Manager;
        shields.Report = Report;
        parts.Manager.MatchCompleted += () =>
        {
            Report.Completed = true;
            Report.PowerUps = [.. PowerUpItemsListView.GetCurrentItems().Select(i => i.ToString())];

            CompletedAt = _app.Clock.Now;
            if (Report.RoomName.Length == 0)
            {
                Report.RoomName = _app.Services.Get<RelayService>().Client.CurrentRoom?.Name ?? string.Empty;
            }
        };
    }
}
