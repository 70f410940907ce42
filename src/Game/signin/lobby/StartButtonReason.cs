using Engine;
using Engine.UI;
using UI.Pages.Lobby;

namespace Game.Signin.Lobby;

/// <summary>
/// Says why the lobby's START button cannot be pressed: only the room's host starts a match, and the host waits for
/// a second player or a bot. Nothing is shown while the button can be pressed or once the start countdown runs.
/// </summary>
public sealed class StartButtonReason : Component
{
    public const string NotHost = "Only the host can start the match";
    public const string WaitingForPlayers = "Waiting for another player or a bot";

    public Button? StartButton { get; set; }

    public Text? ReasonText { get; set; }

    /// <summary>The reason for a START button in this state, or none when it needs no explaining.</summary>
    public static string? ReasonFor(bool buttonShown, bool interactable, bool isHost, bool starting)
    {
        if (!buttonShown || interactable || starting)
        {
            return null;
        }

        return isHost ? WaitingForPlayers : NotHost;
    }

    protected override void Update()
    {
        if (ReasonText is null || StartButton is null)
        {
            return;
        }

        var client = App.Services.Get<RelayService>().Client;
        var starting = client.CurrentRoom?.CustomProperties.ContainsKey(RoomPage.StartGameTime) == true;
        var reason = ReasonFor(StartButton.GameObject.ActiveInHierarchy, StartButton.Interactable, client.IsMasterClient, starting);
        ReasonText.GameObject.SetActive(reason is not null);
        if (reason is not null && ReasonText.Content != reason)
        {
            ReasonText.Content = reason;
        }
    }
}
