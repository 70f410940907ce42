using System.Collections;
using Game.Signin;

namespace UI;

/// <summary>A mode button (normal or ranked) for a player with birds: searches with the selected bird.</summary>
public sealed class StartGameButton : ButtonHandler
{
    /// <summary>Ranked (designer-set).</summary>
    public bool IsRanked { get; set; }

    public override void OnButtonClick()
    {
        Disable();
        StartRoutine(ConnectWhenReady());
    }

    protected override void OnEnableInternal() => Enable();

    private IEnumerator ConnectWhenReady()
    {
        var client = App.Services.Get<RelayService>().Client;
        while (!client.IsConnectedAndReady)
        {
            yield return null;
        }

        RoomConnectionManager.Connect(IsRanked, isFree: false);
    }
}
