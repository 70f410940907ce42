/*
 * Estimates text size by counting runes and multiplying by a fixed advance, without reading a
 * font.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>An approximation of a proportional font: a fixed advance per character.</summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public float Advance { get; init; } = 0.55f;

    public float BoldAdvance { get; init; } = 0.6f;

    public Vector2 Measure(string text, float fontSize, bool bold)
    {
        ArgumentNullException.ThrowIfNull(text);
        var count = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            // Runes from U+1100 up count double: two Latin letters and one such rune at size 20,
            // regular, measure 4 * 20 * 0.55 = 44.
            count += rune.Value < 0x1100 ? 1 : 2;
        }

        return new Vector2(count * fontSize * (bold ? BoldAdvance : Advance), fontSize);
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
