using System.Numerics;
using Engine;
using Engine.UI;
using Game.Match.Input;

namespace Gameplay;

/// <summary>
/// The input panel of a match: the direction, fire, mega-shoot and heal buttons and the joystick.
/// Buttons report presses and releases to the pointer handlers; while a bird is set, the joystick
/// turns into a turn request (<see cref="Vertical"/>) and a throttle (<see cref="Horizontal"/>).
/// The fire button is the on-screen fire request of <see cref="TouchControls"/>.
/// </summary>
public sealed class InputManager : Component
{
    private readonly bool[] _wasPressed = new bool[7];

    public Button? UpButton { get; set; }

    public Button? DownButton { get; set; }

    public Button? LeftButton { get; set; }

    public Button? RightButton { get; set; }

    public Button? FireButton { get; set; }

    public Button? MegaShootButton { get; set; }

    public Button? HealButton { get; set; }

    public MobileInputController? MobileInputController { get; set; }

    /// <summary>The local bird; its forward axis is its local x axis.</summary>
    public GameObject? Player { get; set; }

    public Text? MegaFireButtonText { get; set; }

    public Text? HealButtonText { get; set; }

    public Text? ShootCooldown { get; set; }

    public Text? HealCooldown { get; set; }

    public Text? MegaShootCooldown { get; set; }

    /// <summary>Throttle with a bird set (−1 … 1); otherwise the left/right buttons.</summary>
    public float Horizontal { get; private set; }

    /// <summary>Turn request with a bird set (1 counter-clockwise, −1 clockwise); otherwise the up/down buttons.</summary>
    public float Vertical { get; private set; }

    public bool FirePressed { get; private set; }

    public bool HealPressed { get; private set; }

    public bool MegaFirePressed { get; private set; }

    public bool Up { get; private set; }

    public bool Down { get; private set; }

    public bool Left { get; private set; }

    public bool Right { get; private set; }

    /// <summary>Shows the joystick and the fire, mega-shoot and heal buttons.</summary>
    public void StartGame()
    {
        MobileInputController?.GameObject.SetActive(true);
        FireButton?.GameObject.SetActive(true);
        MegaShootButton?.GameObject.SetActive(true);
        HealButton?.GameObject.SetActive(true);
    }

    public void OnUpPointerDown()
    {
        Up = true;
        Vertical = 1f;
    }

    public void OnUpPointerUp()
    {
        Up = false;
        Vertical = 0f;
    }

    public void OnDownPointerDown()
    {
        Down = true;
        Vertical = -1f;
    }

    public void OnDownPointerUp()
    {
        Down = false;
        Vertical = 0f;
    }

    public void OnLeftPointerDown()
    {
        Left = true;
        Horizontal = -1f;
    }

    public void OnLeftPointerUp()
    {
        Left = false;
        Horizontal = 0f;
    }

    public void OnRightPointerDown()
    {
        Right = true;
        Horizontal = 1f;
    }

    public void OnRightPointerUp()
    {
        Right = false;
        Horizontal = 0f;
    }

    public void OnFirePointerDown()
    {
        FirePressed = true;
        App.Services.Get<TouchControls>().SetFireButtonHeld(true);
    }

    public void OnFirePointerUp()
    {
        FirePressed = false;
        App.Services.Get<TouchControls>().SetFireButtonHeld(false);
    }

    public void OnMegaFirePointerDown() => MegaFirePressed = true;

    public void OnMegaFirePointerUp() => MegaFirePressed = false;

    public void OnHealPointerDown() => HealPressed = true;

    public void OnHealPointerUp() => HealPressed = false;

    /// <summary>Turn request and throttle for a bird facing <paramref name="forward"/> with the stick at <paramref name="stick"/>.</summary>
    public void Steer(Vector2 forward, Vector2 stick)
    {
        Vertical = JoystickSteering.TurnRequest(forward, stick);
        Horizontal = JoystickSteering.Throttle(stick);
    }

    protected override void Update()
    {
        Follow(0, UpButton, OnUpPointerDown, OnUpPointerUp);
        Follow(1, DownButton, OnDownPointerDown, OnDownPointerUp);
        Follow(2, LeftButton, OnLeftPointerDown, OnLeftPointerUp);
        Follow(3, RightButton, OnRightPointerDown, OnRightPointerUp);
        Follow(4, FireButton, OnFirePointerDown, OnFirePointerUp);
        Follow(5, MegaShootButton, OnMegaFirePointerDown, OnMegaFirePointerUp);
        Follow(6, HealButton, OnHealPointerDown, OnHealPointerUp);

        if (Player is not null && !Player.IsDestroyed)
        {
            var (x, y) = MobileInputController?.Coordinate() ?? (0f, 0f);
            Steer(Player.Transform.Right, new Vector2(x, y));
        }
    }

    protected override void OnDisable()
    {
        // A button held while the panel goes away must not stay held.
        for (var i = 0; i < _wasPressed.Length; i++)
        {
            _wasPressed[i] = false;
        }

        OnUpPointerUp();
        OnDownPointerUp();
        OnLeftPointerUp();
        OnRightPointerUp();
        OnFirePointerUp();
        OnMegaFirePointerUp();
        OnHealPointerUp();
    }

    // Buttons raise clicks only; their pressed state tells when the pointer goes down and up.
    private void Follow(int slot, Button? button, Action down, Action up)
    {
        var pressed = button is not null && button.IsPressed;
        if (pressed == _wasPressed[slot])
        {
            return;
        }

        _wasPressed[slot] = pressed;
        (pressed ? down : up)();
    }
}
