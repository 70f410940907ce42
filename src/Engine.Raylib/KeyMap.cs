/*
 * Pairs the engine's key codes with Raylib's in two lookup tables built once, when the class is
 * first used. Build fills the forward table, and the reverse table is that one inverted, so a key
 * added in Build works in both directions. Lookups don't throw on unmapped keys; they answer with
 * each side's "no key" value.
 */
using Engine.Input;
using RaylibKey = Raylib_cs.KeyboardKey;

namespace Engine.Raylib;

/// <summary>The engine's key codes and the Raylib keys they read.</summary>
public static class KeyMap
{
    private static readonly Dictionary<KeyCode, RaylibKey> Keys = Build();

    /// <summary>Every engine key with its Raylib key (<see cref="KeyCode.None"/> has none).</summary>
    public static IReadOnlyDictionary<KeyCode, RaylibKey> All => Keys;

    /// <summary>
    /// Static fields initialise in textual order, so this must stay below Keys, which would still
    /// be null otherwise. ToDictionary throws on a repeated key, so no two engine keys may share a
    /// Raylib key.
    /// </summary>
    private static readonly Dictionary<RaylibKey, KeyCode> Reverse = Keys.ToDictionary(p => p.Value, p => p.Key);

    public static RaylibKey ToRaylib(KeyCode key) => Keys.TryGetValue(key, out var k) ? k : RaylibKey.Null;

    /// <summary>The engine key of a Raylib key, or <see cref="KeyCode.None"/> for keys the game does not know.</summary>
    public static KeyCode FromRaylib(RaylibKey key) => Reverse.TryGetValue(key, out var k) ? k : KeyCode.None;

    private static Dictionary<KeyCode, RaylibKey> Build()
    {
        var map = new Dictionary<KeyCode, RaylibKey>();
        // Adding an offset works only while both enums keep these keys consecutive and in the same
        // order; i = 2 pairs KeyCode.A + 2 with RaylibKey.C.
        for (var i = 0; i < 26; i++)
        {
            map[KeyCode.A + i] = RaylibKey.A + i;
        }

        for (var i = 0; i < 10; i++)
        {
            map[KeyCode.Alpha0 + i] = RaylibKey.Zero + i;
        }

        for (var i = 0; i < 12; i++)
        {
            map[KeyCode.F1 + i] = RaylibKey.F1 + i;
        }

        map[KeyCode.Space] = RaylibKey.Space;
        map[KeyCode.Enter] = RaylibKey.Enter;
        map[KeyCode.Escape] = RaylibKey.Escape;
        map[KeyCode.Backspace] = RaylibKey.Backspace;
        map[KeyCode.Tab] = RaylibKey.Tab;
        map[KeyCode.Delete] = RaylibKey.Delete;
        map[KeyCode.LeftArrow] = RaylibKey.Left;
        map[KeyCode.RightArrow] = RaylibKey.Right;
        map[KeyCode.UpArrow] = RaylibKey.Up;
        map[KeyCode.DownArrow] = RaylibKey.Down;
        map[KeyCode.LeftShift] = RaylibKey.LeftShift;
        map[KeyCode.RightShift] = RaylibKey.RightShift;
        map[KeyCode.LeftControl] = RaylibKey.LeftControl;
        map[KeyCode.RightControl] = RaylibKey.RightControl;
        map[KeyCode.LeftAlt] = RaylibKey.LeftAlt;
        map[KeyCode.RightAlt] = RaylibKey.RightAlt;
        map[KeyCode.Home] = RaylibKey.Home;
        map[KeyCode.End] = RaylibKey.End;
        map[KeyCode.PageUp] = RaylibKey.PageUp;
        map[KeyCode.PageDown] = RaylibKey.PageDown;
        return map;
    }
}
