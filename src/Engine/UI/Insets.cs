namespace Engine.UI;

/// <summary>Space kept free inside a rectangle, per side, in virtual units.</summary>
public readonly record struct Insets(float Left, float Bottom, float Right, float Top)
{
    public static Insets None => default;

    public float Horizontal => Left + Right;

    public float Vertical => Bottom + Top;

    public static Insets All(float value) => new(value, value, value, value);

    public static Insets Symmetric(float horizontal, float vertical) => new(horizontal, vertical, horizontal, vertical);
}
