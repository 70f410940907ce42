using Engine;
using Engine.UI;
using Game.Match.Input;

namespace Gameplay;

/// <summary>
/// The on-screen fire button of the touch controls: held from the pointer going down on it until
/// it is released (or the button goes away).
/// </summary>
public sealed class FireButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData data) => App.Services.Get<TouchControls>().SetFireButtonHeld(true);

    public void OnPointerUp(PointerEventData data) => App.Services.Get<TouchControls>().SetFireButtonHeld(false);

    protected override void OnDisable() => App.Services.Get<TouchControls>().SetFireButtonHeld(false);
}
