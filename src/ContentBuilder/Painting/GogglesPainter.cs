using SkiaSharp;

namespace ContentBuilder.Painting;

/// <summary>
/// D-Ray goggles per tier, painted to fill the item square like the other icons: a head strap looping behind,
/// two big rimmed lenses in front. The tiers rise in value: bronze with amber glass on a leather strap, silver
/// with ice-blue glass, gold with emerald glass and a gem on the bridge, platinum with violet crystal, a star and
/// a glow. Each tier adds a rivet to every rim, so the order reads even without colour.
/// </summary>
public static class GogglesPainter
{
    public const int Tiers = 4;

    private const float LensY = 150f;
    private const float LensRadius = 54f;
    private static readonly float[] LensX = [74f, 182f];

    public static byte[] Png(int tier) => SpriteCanvas.Png(ItemArt.Size, ItemArt.Size, ArtStyle.Modern, ink => Paint(ink, tier));

    /// <summary>Frame metal, lens glass and strap leather of a tier (1 to 4; anything above counts as 4).</summary>
    public static (SKColor Frame, SKColor Lens, SKColor Strap) Palette(int tier) => Math.Clamp(tier, 1, Tiers) switch
    {
        1 => (SKColor.Parse("#B87440"), SKColor.Parse("#FFA832"), SKColor.Parse("#6B4630")),
        2 => (SKColor.Parse("#BCC8D8"), SKColor.Parse("#3EC6FF"), SKColor.Parse("#3C4A5E")),
        3 => (SKColor.Parse("#F4BE2C"), SKColor.Parse("#34E07A"), SKColor.Parse("#8E2A3A")),
        _ => (SKColor.Parse("#ECE6FF"), SKColor.Parse("#A24CFF"), SKColor.Parse("#3A2466")),
    };

    public static void Paint(Ink ink, int tier)
    {
        ArgumentNullException.ThrowIfNull(ink);
        tier = Math.Clamp(tier, 1, Tiers);
        ink.OutlineWidth = 8f;
        var (frame, lens, strap) = Palette(tier);
        if (tier >= 3)
        {
            ink.Glow(128, LensY - 10, 128, lens, tier == 4 ? 0.55f : 0.35f);
        }

        // The strap's far side: the top of an oval band, seen behind the lenses.
        using (var outer = Paths.Oval(128, 126, 118, 86))
        using (var inner = Paths.Oval(128, 126, 96, 66))
        using (var band = Paths.Minus(outer, inner))
        using (var top = Paths.Rect(0, 0, 256, 132))
        using (var back = Paths.Intersect(band, top))
        {
            ink.Shape(back, Colors.Dark(strap, 0.25f), 0.15f, 6f);
        }

        // The near side runs out to the edges behind the lenses.
        using (var near = Paths.RoundRect(6, LensY - 18, 250, LensY + 18, 10))
        {
            ink.Shape(near, strap, 0.3f, 6f);
        }

        foreach (var (from, to) in new[] { (14f, 30f), (226f, 242f) })
        {
            ink.Line(from, LensY, to, LensY, Colors.Alpha(Colors.Light(strap, 0.5f), 0.8f), 4f);
        }

        using (var bridge = Paths.RoundRect(116, LensY - 14, 140, LensY + 10, 6))
        {
            ink.Shape(bridge, frame, 0.5f, 6f);
        }

        foreach (var x in LensX)
        {
            PaintLens(ink, x, tier, frame, lens);
        }

        if (tier == 3)
        {
            using var gem = Paths.Polyline(true, (128, LensY - 34), (140, LensY - 20), (128, LensY - 6), (116, LensY - 20));
            ink.Shape(gem, lens, 0.6f, 5f);
        }
        else if (tier == 4)
        {
            using var star = Paths.Star(128, LensY - 24, 24, 10, 5);
            ink.Shape(star, SKColor.Parse("#FFE45C"), 0.6f, 5f);
            ink.Sparkle(40, 68, 6f);
            ink.Sparkle(222, 76, 5f);
            ink.Sparkle(200, 222, 4f, 0.8f);
        }
    }

    private static void PaintLens(Ink ink, float x, int tier, SKColor frame, SKColor lens)
    {
        using (var ring = Paths.Circle(x, LensY, LensRadius))
        {
            ink.Shape(ring, frame, 0.7f);
        }

        using (var glass = Paths.Circle(x, LensY, LensRadius - 16))
        {
            ink.Shape(glass, lens, 0.25f, 6f);
            // The D-Ray's sight: faint rings inside the glass, one more per tier.
            for (var i = 1; i <= tier; i++)
            {
                using var sight = Paths.Circle(x, LensY, (LensRadius - 16) * i / (tier + 1f));
                ink.Canvas.Save();
                ink.Canvas.ClipPath(glass, SKClipOperation.Intersect, true);
                ink.Line(sight, Colors.Alpha(Colors.Light(lens, 0.6f), 0.35f), 2.5f);
                ink.Canvas.Restore();
            }

            using var glare = Paths.Svg(FormattableString.Invariant(
                $"M {x - 26} {LensY - 6} Q {x - 20} {LensY - 28} {x + 2} {LensY - 31} L {x - 4} {LensY - 17} Q {x - 16} {LensY - 12} {x - 19} {LensY + 2} Z"));
            ink.Fill(glare, Colors.Alpha(SKColors.White, 0.75f));
        }

        // Rivets round the lower rim: one per tier.
        for (var i = 0; i < tier; i++)
        {
            var degrees = 150f - (i * 40f);
            var a = degrees * MathF.PI / 180f;
            var rx = x + ((LensRadius - 8) * MathF.Cos(a));
            var ry = LensY + ((LensRadius - 8) * MathF.Sin(a));
            using var rivet = Paths.Circle(rx, ry, 5f);
            ink.Shape(rivet, Colors.Light(frame, 0.35f), 0.6f, 3f);
        }
    }
}
