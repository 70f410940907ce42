using Engine;

namespace Game.Ui;

/// <summary>How a kind of text looks: size in virtual units, weight, colour and an optional drop shadow.</summary>
public sealed record TextStyle(float Size, bool Bold, Color Color, bool Shadow = false)
{
    public TextStyle WithColor(Color color) => this with { Color = color };

    public TextStyle WithSize(float size) => this with { Size = size };

    public TextStyle Strong => this with { Bold = true };

    public TextStyle Shadowed => this with { Shadow = true };
}
