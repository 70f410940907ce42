using Engine;
using Engine.Input;
using Gameplay;

namespace Game.Match.Input;

/// <summary>
/// The controls a human bird is flown with, one set per client: the axes "Horizontal" and
/// "Vertical", the mobile-mode flag and the fire request. On the keyboard the axes are the keys the
/// settings bind (the arrows always) and a gamepad's stick; in mobile mode they are the on-screen
/// joystick. The fire request is the input's "Fire" button (the settings' fire key, left Control,
/// a gamepad's fire button) or the on-screen fire button, in either mode.
/// </summary>
public sealed class TouchControls
{
    public const string HorizontalAxis = "Horizontal";

    public const string VerticalAxis = "Vertical";

    /// <summary>The input's button that requests fire (Space unless the settings bind another key).</summary>
    public const string FireButton = "Fire";

    private readonly IInput _input;

    private MobileInputController? _joystick;

    private bool _fireButtonHeld;

    public TouchControls(IInput input)
    {
        ArgumentNullException.ThrowIfNull(input);
        _input = input;
        MobileMode = !input.MousePresent;
    }

    /// <summary>The running client's controls.</summary>
    public static TouchControls Instance => App.Current.Services.Get<TouchControls>();

    /// <summary>
    /// True while the touch controls are in use: the bird steers toward the joystick. Touching the
    /// joystick turns it on, steering with the keys turns it off.
    /// </summary>
    public bool MobileMode { get; set; }

    /// <summary>The on-screen joystick of the current scene, if any.</summary>
    public MobileInputController? Joystick => _joystick;

    /// <summary>Whether the fire request is held: a bound fire key or button, or the on-screen fire button.</summary>
    public bool IsFireHeld => _fireButtonHeld || _input.GetButton(FireButton);

    /// <summary>
    /// An axis in −1 … 1: "Horizontal" (joystick x, or left/right keys) or "Vertical"
    /// (joystick y, or down/up keys).
    /// </summary>
    public float GetAxis(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var horizontal = string.Equals(name, HorizontalAxis, StringComparison.Ordinal);
        if (!horizontal && !string.Equals(name, VerticalAxis, StringComparison.Ordinal))
        {
            throw new ArgumentException($"No input axis is called \"{name}\".", nameof(name));
        }

        if (MobileMode)
        {
            return _joystick is null ? 0f : horizontal ? _joystick.Horizontal : _joystick.Vertical;
        }

        return KeyboardAxis(name);
    }

    /// <summary>Holds or releases the on-screen fire button.</summary>
    public void SetFireButtonHeld(bool held) => _fireButtonHeld = held;

    /// <summary>Steering keys take the bird back from the joystick.</summary>
    internal void FollowKeyboard()
    {
        if (MobileMode && (KeyboardAxis(HorizontalAxis) != 0f || KeyboardAxis(VerticalAxis) != 0f))
        {
            MobileMode = false;
        }
    }

    internal void Attach(MobileInputController joystick) => _joystick = joystick;

    internal void Detach(MobileInputController joystick)
    {
        if (ReferenceEquals(_joystick, joystick))
        {
            _joystick = null;
        }
    }

    private float KeyboardAxis(string name) => Math.Clamp(_input.GetAxis(name), -1f, 1f);
}
