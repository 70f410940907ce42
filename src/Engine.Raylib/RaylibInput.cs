using System.Numerics;
using System.Text;
using Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Keyboard, mouse and gamepad through Raylib, latched once per frame. The axes "Horizontal" and "Vertical" follow
/// the arrows and WASD (through the engine's <see cref="InputMap"/>) and the first gamepad's left stick; "Fire"
/// follows Space (and left Control), the pad's A button and right trigger. Pointer positions are canvas pixels
/// with the origin at the bottom-left, so the bars around the canvas are outside it.
/// </summary>
public sealed class RaylibInput : IInput
{
    private const int Pad = 0;
    private Vector2 _rawPointer;
    private const int SettleFrames = 20;
    private int _stillFrames;
    private static readonly KeyCode[] AllKeys = [.. KeyMap.All.Keys];

    private readonly RaylibWindow _window;
    private readonly InputMap _map;
    private readonly List<Touch> _touches = [];
    private readonly StringBuilder _typed = new();
    private Snapshot _now = new();
    private Snapshot _before = new();

    public RaylibInput(RaylibWindow window, InputMap? map = null)
    {
        _window = window ?? throw new ArgumentNullException(nameof(window));
        _map = map ?? InputMap.CreateDefault();
    }

    /// <summary>
    /// Raylib's desktop platform reports the held mouse button as a touch point; those are not real fingers, so
    /// touches are read only when this is on (a touch platform).
    /// </summary>
    public bool ReadTouches { get; init; } = !(OperatingSystem.IsLinux() || OperatingSystem.IsWindows() || OperatingSystem.IsMacOS());

    public Vector2 PointerPosition { get; private set; }

    public bool PointerMoved { get; private set; }

    public float ScrollDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;

    public bool MousePresent => !ReadTouches;

    public InputMap Map => _map;

    public string TextInput { get; private set; } = string.Empty;

    /// <summary>Whether a gamepad was connected at the last update.</summary>
    public bool GamepadConnected => _now.PadConnected;

    public void Update()
    {
        _window.Refresh();
        (_before, _now) = (_now, _before);
        var box = _window.Letterbox;
        foreach (var key in AllKeys)
        {
            _now.Keys[key] = Rl.IsKeyDown(KeyMap.ToRaylib(key));
        }

        // A tap shorter than a frame is pressed and released between two latches; Raylib still queues the
        // press, so it counts as held for this one frame.
        for (var k = Rl.GetKeyPressed(); k != 0; k = Rl.GetKeyPressed())
        {
            var key = KeyMap.FromRaylib((KeyboardKey)k);
            if (key != KeyCode.None)
            {
                _now.Keys[key] = true;
            }
        }

        for (var b = 0; b < 3; b++)
        {
            _now.Mouse[b] = Rl.IsMouseButtonDown((MouseButton)b);
        }

        _now.PadConnected = Rl.IsGamepadAvailable(Pad);
        if (_now.PadConnected)
        {
            // The d-pad counts as a full push of the stick (menus are walked with it).
            var padX = (Rl.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceRight) ? 1f : 0f) - (Rl.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceLeft) ? 1f : 0f);
            var padY = (Rl.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceUp) ? 1f : 0f) - (Rl.IsGamepadButtonDown(Pad, GamepadButton.LeftFaceDown) ? 1f : 0f);
            _now.StickX = padX != 0f ? padX : GamepadAxes.Stick(Rl.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX));
            // Raylib's stick y grows downwards; the engine's "Vertical" grows upwards.
            _now.StickY = padY != 0f ? padY : -GamepadAxes.Stick(Rl.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
            _now.PadA = Rl.IsGamepadButtonDown(Pad, GamepadButton.RightFaceDown);
            _now.PadB = Rl.IsGamepadButtonDown(Pad, GamepadButton.RightFaceRight);
            _now.PadStart = Rl.IsGamepadButtonDown(Pad, GamepadButton.MiddleRight);
            _now.PadLeftShoulder = Rl.IsGamepadButtonDown(Pad, GamepadButton.LeftTrigger1);
            _now.PadRightShoulder = Rl.IsGamepadButtonDown(Pad, GamepadButton.RightTrigger1);
            _now.PadRightTrigger = Rl.IsGamepadButtonDown(Pad, GamepadButton.RightTrigger2)
                || GamepadAxes.TriggerPressed(Rl.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger));
        }
        else
        {
            _now.StickX = _now.StickY = 0f;
            _now.PadA = _now.PadB = _now.PadStart = _now.PadRightTrigger = _now.PadLeftShoulder = _now.PadRightShoulder = false;
        }

        // Moved in the window's own pixels: a resize that shifts the picture under a resting pointer is no move. The
        // window learns where the pointer rests only after some frames, so moves count once it has held still a while.
        var raw = Rl.GetMousePosition();
        PointerMoved = _stillFrames >= SettleFrames && raw != _rawPointer;
        _stillFrames = raw == _rawPointer ? Math.Min(_stillFrames + 1, SettleFrames) : _stillFrames >= SettleFrames ? SettleFrames : 0;
        _rawPointer = raw;
        PointerPosition = box.WindowToScreen(raw);
        ScrollDelta = Rl.GetMouseWheelMove();
        ReadTyped();
        ReadTouchPoints(box);
    }

    public float GetAxis(string name)
    {
        var keys = _map.Axis(name, k => _now.Key(k));
        return name switch
        {
            "Horizontal" => GamepadAxes.Combine(keys, _now.StickX),
            "Vertical" => GamepadAxes.Combine(keys, _now.StickY),
            _ => keys,
        };
    }

    public bool GetButton(string name) => Button(name, _now);

    public bool GetButtonDown(string name) => Button(name, _now) && !Button(name, _before);

    public bool GetButtonUp(string name) => !Button(name, _now) && Button(name, _before);

    public bool GetKey(KeyCode key) => _now.Key(key);

    public bool GetKeyDown(KeyCode key) => _now.Key(key) && !_before.Key(key);

    public bool GetKeyUp(KeyCode key) => !_now.Key(key) && _before.Key(key);

    public bool GetPointerButton(int button) => _now.MouseButton(button);

    public bool GetPointerButtonDown(int button) => _now.MouseButton(button) && !_before.MouseButton(button);

    public bool GetPointerButtonUp(int button) => !_now.MouseButton(button) && _before.MouseButton(button);

    private bool Button(string name, Snapshot s)
    {
        if (_map.Button(name, s.Key))
        {
            return true;
        }

        return name switch
        {
            "Fire" => s.PadA || s.PadRightTrigger,
            "Submit" => s.PadA || s.PadStart,
            "Cancel" => s.PadB,
            "Pause" => s.PadStart,
            "FocusNext" => s.PadRightShoulder,
            "FocusPrevious" => s.PadLeftShoulder,
            _ => false,
        };
    }

    private void ReadTyped()
    {
        _typed.Clear();
        for (var c = Rl.GetCharPressed(); c > 0; c = Rl.GetCharPressed())
        {
            if (c >= 0x20 && Rune.IsValid(c))
            {
                _typed.Append(new Rune(c).ToString());
            }
        }

        TextInput = _typed.ToString();
    }

    private void ReadTouchPoints(Letterbox box)
    {
        var previous = _touches.Where(t => t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)).ToDictionary(t => t.FingerId);
        _touches.Clear();
        if (!ReadTouches)
        {
            return;
        }

        var count = Rl.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var id = Rl.GetTouchPointId(i);
            var at = box.WindowToScreen(Rl.GetTouchPosition(i));
            if (previous.Remove(id, out var before))
            {
                var delta = at - before.Position;
                _touches.Add(new Touch(id, at, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else
            {
                _touches.Add(new Touch(id, at, Vector2.Zero, TouchPhase.Began));
            }
        }

        foreach (var gone in previous.Values)
        {
            _touches.Add(gone with { DeltaPosition = Vector2.Zero, Phase = TouchPhase.Ended });
        }

        if (_touches.Count > 0)
        {
            PointerPosition = _touches[0].Position;
        }
    }

    private sealed class Snapshot
    {
        public Dictionary<KeyCode, bool> Keys { get; } = [];

        public bool[] Mouse { get; } = new bool[3];

        public bool PadConnected { get; set; }

        public float StickX { get; set; }

        public float StickY { get; set; }

        public bool PadA { get; set; }

        public bool PadB { get; set; }

        public bool PadStart { get; set; }

        public bool PadRightTrigger { get; set; }

        public bool PadLeftShoulder { get; set; }

        public bool PadRightShoulder { get; set; }

        public bool Key(KeyCode key) => Keys.TryGetValue(key, out var down) && down;

        public bool MouseButton(int button) => button is >= 0 and < 3 && Mouse[button];
    }
}
