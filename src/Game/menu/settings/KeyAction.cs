namespace Game.Menu.Settings;

/// <summary>The rebindable controls of a match: the four steering directions and fire.</summary>
public enum KeyAction
{
    Left,
    Right,
    Up,
    Down,
    Fire,
}
