/*
 * Setters write to pending fields, and Update copies those into per-frame fields that the key,
 * button, pointer and touch queries read. Update also keeps the previous frame's keys, buttons and
 * pointer buttons, so Down and Up queries are a comparison of two snapshots. Held state stays
 * until a setter changes it, while scroll and typed text are used up by one Update. A press and
 * release between two Updates therefore leaves no trace.
 */
using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Input driven by code (tests, bots, simulations). Set the state, then step the client: the state is
/// latched at the start of the frame, and Down/Up answers compare it with the previous frame.
/// </summary>
public sealed class HeadlessInput : IInput
{
    private readonly InputMap _map;
    private readonly HashSet<KeyCode> _keys = [];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly HashSet<string> _buttons = new(StringComparer.Ordinal);
    private readonly bool[] _pointer = new bool[3];
    private readonly List<Touch> _touches = [];
    /// <summary>
    /// Each Frame/Prev pair trades places in Update, so the same two collections are reused every
    /// frame.
    /// </summary>
    private HashSet<KeyCode> _keysFrame = [];
    private HashSet<KeyCode> _keysPrev = [];
    private HashSet<string> _buttonsFrame = new(StringComparer.Ordinal);
    private HashSet<string> _buttonsPrev = new(StringComparer.Ordinal);
    private bool[] _pointerFrame = new bool[3];
    private bool[] _pointerPrev = new bool[3];
    private Vector2 _pointerPosition;
    private float _scroll;
    private string _text = string.Empty;
    private Touch[] _touchesFrame = [];

    public HeadlessInput(InputMap? map = null)
    {
        _map = map ?? InputMap.CreateDefault();
    }

    public Vector2 PointerPosition { get; private set; }

    public bool PointerMoved { get; private set; }

    public float ScrollDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => _touchesFrame;

    public bool MousePresent { get; set; } = true;

    public InputMap Map => _map;

    public string TextInput { get; private set; } = string.Empty;

    public void SetKey(KeyCode key, bool down)
    {
        if (down)
        {
            _keys.Add(key);
        }
        else
        {
            _keys.Remove(key);
        }
    }

    /// <summary>Forces an axis value (overrides the keys) until cleared with null.</summary>
    public void SetAxis(string name, float? value)
    {
        if (value is null)
        {
            _axes.Remove(name);
        }
        else
        {
            // Clamped to the range key-driven axes have: 2.5 is stored as 1.
            _axes[name] = Math.Clamp(value.Value, -1f, 1f);
        }
    }

    public void SetButton(string name, bool down)
    {
        if (down)
        {
            _buttons.Add(name);
        }
        else
        {
            _buttons.Remove(name);
        }
    }

    public void SetPointer(Vector2 position) => _pointerPosition = position;

    /// <summary>
    /// Valid indexes are 0 to 2; others throw from the array access.
    /// </summary>
    public void SetPointerButton(int button, bool down) => _pointer[button] = down;

    /// <summary>Moves the pointer there and holds the left button.</summary>
    public void PointerDown(Vector2 position)
    {
        _pointerPosition = position;
        _pointer[0] = true;
    }

    public void PointerUp() => _pointer[0] = false;

    /// <summary>
    /// Calls add up until the next Update: 1 and then 2 give a ScrollDelta of 3.
    /// </summary>
    public void Scroll(float delta) => _scroll += delta;

    public void Type(string text) => _text += text;

    /// <summary>Sets the fingers reported from the next frame on (phases as given).</summary>
    public void SetTouches(IEnumerable<Touch> touches)
    {
        // Replaces the whole list, so a finger left out disappears without an Ended phase.
        _touches.Clear();
        _touches.AddRange(touches);
    }

    public void Update()
    {
        (_keysPrev, _keysFrame) = (_keysFrame, _keysPrev);
        // After the swap this set holds the keys of two frames ago, so it must be emptied before
        // the pending keys are copied in.
        _keysFrame.Clear();
        _keysFrame.UnionWith(_keys);
        (_buttonsPrev, _buttonsFrame) = (_buttonsFrame, _buttonsPrev);
        _buttonsFrame.Clear();
        _buttonsFrame.UnionWith(_buttons);
        (_pointerPrev, _pointerFrame) = (_pointerFrame, _pointerPrev);
        Array.Copy(_pointer, _pointerFrame, 3);
        // Must run before the next line, which overwrites the old position compared here.
        PointerMoved = PointerPosition != _pointerPosition;
        PointerPosition = _pointerPosition;
        ScrollDelta = _scroll;
        _scroll = 0f;
        TextInput = _text;
        _text = string.Empty;
        // Copied before the phases advance below, so this frame still reports Began, Moved and
        // Ended as they were set.
        _touchesFrame = [.. _touches];
        for (var i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            if (t.Phase is TouchPhase.Began or TouchPhase.Moved)
            {
                // A finger set once as Began reads Began for one frame, then Stationary with no
                // movement until SetTouches is called again.
                _touches[i] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
            }
        }

        _touches.RemoveAll(t => t.Phase is TouchPhase.Ended or TouchPhase.Canceled);
    }

    /// <summary>
    /// A forced value is read directly from the pending axes, without waiting for Update; otherwise
    /// the map works from the latched keys.
    /// </summary>
    public float GetAxis(string name)
        => _axes.TryGetValue(name, out var v) ? v : _map.Axis(name, _keysFrame.Contains);

    public bool GetButton(string name) => ButtonHeld(name, _buttonsFrame, _keysFrame);

    /// <summary>
    /// Named and key-bound presses count as one button: if "Fire" passes from SetButton to its
    /// Space key between two frames, neither Down nor Up is reported.
    /// </summary>
    public bool GetButtonDown(string name) => ButtonHeld(name, _buttonsFrame, _keysFrame) && !ButtonHeld(name, _buttonsPrev, _keysPrev);

    public bool GetButtonUp(string name) => !ButtonHeld(name, _buttonsFrame, _keysFrame) && ButtonHeld(name, _buttonsPrev, _keysPrev);

    public bool GetKey(KeyCode key) => _keysFrame.Contains(key);

    public bool GetKeyDown(KeyCode key) => _keysFrame.Contains(key) && !_keysPrev.Contains(key);

    public bool GetKeyUp(KeyCode key) => !_keysFrame.Contains(key) && _keysPrev.Contains(key);

    public bool GetPointerButton(int button) => _pointerFrame[button];

    public bool GetPointerButtonDown(int button) => _pointerFrame[button] && !_pointerPrev[button];

    public bool GetPointerButtonUp(int button) => !_pointerFrame[button] && _pointerPrev[button];

    private bool ButtonHeld(string name, HashSet<string> buttons, HashSet<KeyCode> keys)
        => buttons.Contains(name) || _map.Button(name, keys.Contains);
}
