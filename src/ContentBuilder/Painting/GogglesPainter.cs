using SkiaSharp;

namespace ContentBuilder.Painting;

/// <summary>D-Ray goggles per tier: bronze, silver, gold and crystal frames with deeper lenses.</summary>
public static class GogglesPainter
{
    public static byte[] Png(int tier) => SpriteCanvas.Png(ItemArt.Size, ItemArt.Size, ArtStyle.Modern, ink => Paint(ink, tier));

    public static void Paint(Ink ink, int tier)
    {
        ink.OutlineWidth = 8f;
        var (frame, lens) = tier switch
        {
            1 => (SKColor.Parse("#C0804A"), SKColor.Parse("#FFB03A")),
            2 => (SKColor.Parse("#B8C4D4"), SKColor.Parse("#3AC8FF")),
            3 => (SKColor.Parse("#F6C230"), SKColor.Parse("#3AE87A")),
            _ => (SKColor.Parse("#E8E0FF"), SKColor.Parse("#B04DFF")),
        };
        if (tier >= 3)
        {
            ink.Glow(128, 128, 128, lens, 0.4f);
        }

        using var strap = Paths.Svg("M 16 120 Q 128 96 240 120 L 240 146 Q 128 124 16 146 Z");
        ink.Shape(strap, SKColor.Parse("#4A3A4A"), 0.3f);
        foreach (var x in new[] { 84f, 172f })
        {
            using var ring = Paths.Circle(x, 132, 46);
            ink.Shape(ring, frame, 0.7f);
            using var glass = Paths.Circle(x, 132, 32);
            ink.Shape(glass, lens, 0.2f, 6f);
            using var glare = Paths.Svg($"M {x - 22} {132 - 6} Q {x - 16} {132 - 24} {x + 2} {132 - 26} L {x - 4} {132 - 14} Q {x - 14} {132 - 10} {x - 16} {132 + 2} Z");
            ink.Fill(glare, Colors.Alpha(SKColors.White, 0.75f));
            for (var i = 0; i < tier; i++)
            {
                var a = (-60f + (i * 40f)) * MathF.PI / 180f;
                ink.Sparkle(x + (40 * MathF.Cos(a)), 132 + (40 * MathF.Sin(a)), 4f, 0.9f);
            }
        }

        using var bridge = Paths.RoundRect(118, 118, 138, 140, 6);
        ink.Shape(bridge, frame, 0.5f, 6f);
    }
}
