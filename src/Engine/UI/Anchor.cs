namespace Engine.UI;

/// <summary>A named point of a rectangle: the nine places a widget is pinned to in its parent.</summary>
public enum Anchor
{
    BottomLeft,
    Bottom,
    BottomRight,
    Left,
    Center,
    Right,
    TopLeft,
    Top,
    TopRight,
}
