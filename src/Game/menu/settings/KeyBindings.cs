using Engine;
using Engine.Input;
using Engine.Services;

namespace Game.Menu.Settings;

/// <summary>
/// The player's keys for steering and fire, stored in the preferences ("Keys.Left", ... with the key's name) and
/// applied to the input map's "Horizontal", "Vertical" and "Fire". Each action has one key the player chooses and a
/// fixed second key (the arrows, left Control) that always works. The menu's own keys (Enter, Escape) and the arrows
/// cannot be taken; choosing a key another action holds swaps the two.
/// </summary>
public static class KeyBindings
{
    public const string PreferencePrefix = "Keys.";

    private static readonly KeyCode[] Reserved =
    [
        KeyCode.None, KeyCode.Enter, KeyCode.Escape, KeyCode.Tab,
        KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftControl,
    ];

    public static IReadOnlyList<KeyAction> Actions { get; } = Enum.GetValues<KeyAction>();

    public static KeyCode Default(KeyAction action) => action switch
    {
        KeyAction.Left => KeyCode.A,
        KeyAction.Right => KeyCode.D,
        KeyAction.Up => KeyCode.W,
        KeyAction.Down => KeyCode.S,
        KeyAction.Fire => KeyCode.Space,
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, null),
    };

    /// <summary>The fixed second key of an action.</summary>
    public static KeyCode Alternate(KeyAction action) => action switch
    {
        KeyAction.Left => KeyCode.LeftArrow,
        KeyAction.Right => KeyCode.RightArrow,
        KeyAction.Up => KeyCode.UpArrow,
        KeyAction.Down => KeyCode.DownArrow,
        KeyAction.Fire => KeyCode.LeftControl,
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, null),
    };

    public static string Label(KeyAction action) => action switch
    {
        KeyAction.Left => "Turn left",
        KeyAction.Right => "Turn right",
        KeyAction.Up => "Speed up",
        KeyAction.Down => "Slow down",
        KeyAction.Fire => "Fire",
        _ => action.ToString(),
    };

    public static bool CanBind(KeyCode key) => !Reserved.Contains(key) && Enum.IsDefined(key);

    /// <summary>The stored key of an action; a missing, unknown or reserved name gives the default.</summary>
    public static KeyCode Get(Preferences preferences, KeyAction action)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        var text = preferences.GetString(PreferencePrefix + action, string.Empty);
        return Enum.TryParse<KeyCode>(text, ignoreCase: false, out var key) && CanBind(key) && !int.TryParse(text, out _)
            ? key
            : Default(action);
    }

    /// <summary>All actions' keys as stored.</summary>
    public static Dictionary<KeyAction, KeyCode> Load(Preferences preferences)
    {
        var keys = Actions.ToDictionary(a => a, a => Get(preferences, a));

        // A file edited by hand may give two actions one key: the later one falls back to its default when free.
        foreach (var action in Actions)
        {
            if (Actions.Any(other => other < action && keys[other] == keys[action]))
            {
                keys[action] = keys.ContainsValue(Default(action)) ? KeyCode.None : Default(action);
            }
        }

        return keys;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/> (an action holding it takes this one's old key),
    /// stores and applies the result; false (nothing changed) for a reserved key.
    /// </summary>
    public static bool Set(App app, KeyAction action, KeyCode key)
    {
        ArgumentNullException.ThrowIfNull(app);
        if (!CanBind(key))
        {
            return false;
        }

        var keys = Load(app.Preferences);
        var old = keys[action];
        foreach (var other in Actions)
        {
            if (other != action && keys[other] == key)
            {
                keys[other] = old;
            }
        }

        keys[action] = key;
        foreach (var (a, k) in keys)
        {
            app.Preferences.SetString(PreferencePrefix + a, k == KeyCode.None ? string.Empty : k.ToString());
        }

        app.Preferences.Save();
        Apply(app.Input.Map, keys);
        return true;
    }

    /// <summary>Puts the stored keys into the client's input map.</summary>
    public static void Apply(App app)
    {
        ArgumentNullException.ThrowIfNull(app);
        Apply(app.Input.Map, Load(app.Preferences));
    }

    public static void Apply(InputMap map, IReadOnlyDictionary<KeyAction, KeyCode> keys)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(keys);
        KeyCode[] Keys(KeyAction a) => keys[a] == KeyCode.None ? [Alternate(a)] : [keys[a], Alternate(a)];
        map.SetAxis("Horizontal", Keys(KeyAction.Left), Keys(KeyAction.Right));
        map.SetAxis("Vertical", Keys(KeyAction.Down), Keys(KeyAction.Up));
        map.SetButton("Fire", Keys(KeyAction.Fire));
    }

    /// <summary>A key as the settings page writes it.</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.None => "—",
        KeyCode.LeftArrow => "←",
        KeyCode.RightArrow => "→",
        KeyCode.UpArrow => "↑",
        KeyCode.DownArrow => "↓",
        KeyCode.LeftShift => "Left Shift",
        KeyCode.RightShift => "Right Shift",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        KeyCode.LeftAlt => "Left Alt",
        KeyCode.RightAlt => "Right Alt",
        KeyCode.PageUp => "Page Up",
        KeyCode.PageDown => "Page Down",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
