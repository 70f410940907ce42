using Engine;
using Game.Signin;

namespace UI;

/// <summary>
/// The home page's Start: a player with birds picks normal or ranked in <see cref="ButtonsContainer"/>; anyone else
/// plays a free game with the default bird as soon as the room service is ready.
/// </summary>
public sealed class StartButton : RoomServiceButton
{
    /// <summary>The object holding the mode buttons (designer-set).</summary>
    public GameObject? ButtonsContainer { get; set; }

    public override void OnButtonClick()
    {
        if (App.Services.Get<IMatchmakingSession>().HasBirdsInInventory)
        {
            ButtonsContainer?.SetActive(true);
            return;
        }

        WhenRoomServiceReady(() => RoomConnectionManager.Connect(isRanked: false, isFree: true));
    }
}
