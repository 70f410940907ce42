namespace UI;

/// <summary>A mode button (normal or ranked) for a player with birds: searches with the selected bird.</summary>
public sealed class StartGameButton : RoomServiceButton
{
    /// <summary>Ranked (designer-set).</summary>
    public bool IsRanked { get; set; }

    public override void OnButtonClick() => WhenRoomServiceReady(() => RoomConnectionManager.Connect(IsRanked, isFree: false));

    protected override void OnEnableInternal() => Enable();
}
