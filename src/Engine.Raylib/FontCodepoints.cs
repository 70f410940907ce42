namespace Engine.Raylib;

/// <summary>
/// The characters the font atlases hold: printable Latin-1 and the symbols the game's texts use (dashes,
/// quotes, ellipsis, arrows, maths signs, bullets, stars, check marks). Anything else draws as the font's
/// fallback glyph.
/// </summary>
public static class FontCodepoints
{
    /// <summary>Symbols beyond Latin-1.</summary>
    public const string Symbols =
        "–—‘’‚“”„•…‹›€™" +
        "←↑→↓↔" +
        "−∞≈≠≤≥" +
        "■□▲▶▼◀●○◆★☆✓✔✕✖✗" +
        "♥♪";

    /// <summary>Sorted, without duplicates.</summary>
    public static IReadOnlyList<int> Default { get; } = Build(string.Empty);

    /// <summary>The default set plus the characters of <paramref name="extra"/>.</summary>
    public static int[] Build(string extra)
    {
        ArgumentNullException.ThrowIfNull(extra);
        var set = new SortedSet<int>();
        for (var c = 0x20; c <= 0x7E; c++)
        {
            set.Add(c);
        }

        for (var c = 0xA0; c <= 0xFF; c++)
        {
            set.Add(c);
        }

        foreach (var rune in (Symbols + extra).EnumerateRunes())
        {
            if (rune.Value >= 0x20)
            {
                set.Add(rune.Value);
            }
        }

        return [.. set];
    }
}
