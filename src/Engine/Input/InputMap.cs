namespace Engine.Input;

/// <summary>Named axes and buttons bound to keys; backends and the headless input share it.</summary>
public sealed class InputMap
{
    private readonly Dictionary<string, (KeyCode[] Negative, KeyCode[] Positive)> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, KeyCode[]> _buttons = new(StringComparer.Ordinal);

    /// <summary>"Horizontal" (A/D, arrows), "Vertical" (S/W, arrows), "Fire" (Space, left Control), "Submit", "Cancel", "Pause" (Escape).</summary>
    public static InputMap CreateDefault()
    {
        var map = new InputMap();
        map.SetAxis("Horizontal", [KeyCode.A, KeyCode.LeftArrow], [KeyCode.D, KeyCode.RightArrow]);
        map.SetAxis("Vertical", [KeyCode.S, KeyCode.DownArrow], [KeyCode.W, KeyCode.UpArrow]);
        map.SetButton("Fire", [KeyCode.Space, KeyCode.LeftControl]);
        map.SetButton("Submit", [KeyCode.Enter]);
        map.SetButton("Cancel", [KeyCode.Escape]);
        map.SetButton("Pause", [KeyCode.Escape]);
        return map;
    }

    public void SetAxis(string name, KeyCode[] negative, KeyCode[] positive) => _axes[name] = (negative, positive);

    public void SetButton(string name, KeyCode[] keys) => _buttons[name] = keys;

    /// <summary>The axis value given which keys are held (-1, 0 or 1).</summary>
    public float Axis(string name, Func<KeyCode, bool> held)
    {
        ArgumentNullException.ThrowIfNull(held);
        if (!_axes.TryGetValue(name, out var axis))
        {
            return 0f;
        }

        var v = 0f;
        if (axis.Negative.Any(held))
        {
            v -= 1f;
        }

        if (axis.Positive.Any(held))
        {
            v += 1f;
        }

        return v;
    }

    public bool Button(string name, Func<KeyCode, bool> held)
    {
        ArgumentNullException.ThrowIfNull(held);
        return _buttons.TryGetValue(name, out var keys) && keys.Any(held);
    }

    /// <summary>The keys of an axis (empty arrays for an unknown axis).</summary>
    public (KeyCode[] Negative, KeyCode[] Positive) AxisKeys(string name) =>
        _axes.TryGetValue(name, out var axis) ? ([.. axis.Negative], [.. axis.Positive]) : ([], []);

    /// <summary>The keys of a button (empty for an unknown button).</summary>
    public KeyCode[] ButtonKeys(string name) => _buttons.TryGetValue(name, out var keys) ? [.. keys] : [];

    public bool HasAxis(string name) => _axes.ContainsKey(name);

    public bool HasButton(string name) => _buttons.ContainsKey(name);
}
