using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Match;
using Gameplay;

namespace Game.MatchUi;

/// <summary>
/// The fire button's face: the sniper face while a sniper shot is loaded, the normal one
/// otherwise. Pressing the button is the touch controls' business (<see cref="FireButton"/>).
/// </summary>
public sealed class ShootButtonView : Component
{
    private RoomManager? _manager;

    public Image? Face { get; set; }

    public Sprite? NormalFace { get; set; }

    public Sprite? SniperFace { get; set; }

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
