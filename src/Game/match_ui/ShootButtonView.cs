using Engine;
using Engine.Rendering;
using Engine.UI;
using Gameplay;

namespace UI;

/// <summary>
/// The fire button: held while pressed (or while a gamepad's fire button or trigger is held), and
/// showing the sniper face while a sniper shot is loaded.
/// </summary>
public sealed class ShootButtonView : Component, IPointerDownHandler, IPointerUpHandler
{
    private RoomManager? _manager;
    private bool _pointerHeld;

    public Image? Face { get; set; }

    public Sprite? NormalFace { get; set; }

    public Sprite? SniperFace { get; set; }

    public void OnPointerDown(PointerEventData data) => _pointerHeld = true;

    public void OnPointerUp(PointerEventData data) => _pointerHeld = false;

    protected override void Update() =>
        TouchControls.For(App).SetFireButtonHeld(_pointerHeld || App.Input.GetButton("Fire"));

    protected override void OnDisable()
    {
        _pointerHeld = false;
        TouchControls.For(App).SetFireButtonHeld(false);
    }

    protected override void Start()
    {
        _manager = RoomManager.Current;
        if (_manager is not null)
        {
            _manager.ShootButtonFaceChanged += SetFace;
            SetFace(_manager.ShootButtonFace);
        }
    }

    protected override void OnDestroy()
    {
        if (_manager is not null)
        {
            _manager.ShootButtonFaceChanged -= SetFace;
        }
    }

    private void SetFace(ShootButtonFace face)
    {
        if (Face is not null)
        {
            Face.Sprite = face == ShootButtonFace.Sniper ? SniperFace ?? NormalFace : NormalFace;
        }
    }
}
