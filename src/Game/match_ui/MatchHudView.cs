using Engine;
using Game.Match;
using Gameplay;

namespace Game.MatchUi;

/// <summary>
/// The heads-up display's reactions to the match: the respawn countdown when the local player's
/// bird begins its respawn wait, and the header, the input controls, the live stats and the
/// countdown put away when the match ends (the end screen takes their place).
/// </summary>
public sealed class MatchHudView : Component
{
    private RoomManager? _manager;

    public RoomManager? Manager { get; set; }

    public GameObject? Header { get; set; }

    public GameObject? Input { get; set; }

    public GameObject? PlayersStats { get; set; }

    public IRespawnView? RespawnView { get; set; }

    protected override void OnEnable()
    {
        _manager = Manager ?? RoomManager.Current;
        if (_manager is null)
        {
            return;
        }

        _manager.RespawnStarted += OnRespawnStarted;
        _manager.MatchEnded += OnMatchEnded;
    }

    protected override void OnDisable()
    {
        if (_manager is null)
        {
            return;
        }

        _manager.RespawnStarted -= OnRespawnStarted;
        _manager.MatchEnded -= OnMatchEnded;
        _manager = null;
    }

    // The rules respawn every bird this client flies; the countdown is the local player's own.
    private void OnRespawnStarted(PlayerMove bird, float seconds)
    {
        if (!bird.IsBot)
        {
            RespawnView?.Show(seconds);
        }
    }

    private void OnMatchEnded()
    {
        Header?.SetActive(false);
        Input?.SetActive(false);
        RespawnView?.Hide();
        PlayersStats?.SetActive(false);
    }
}
