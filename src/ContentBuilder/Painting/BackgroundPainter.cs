/*
 * Paints a rounded card in three stages: a base of the main and second colours, a scene chosen by
 * the look's shape name, and a translucent frame. The scene is drawn under a clip to the card, so
 * its shapes may run past the edges, and the clip is lifted before the frame. Sun, Cloud and Hills
 * are shared by several scenes. Retro ink changes the base and the card's corners here, while the
 * scenes use the same geometry in both styles.
 */
using SkiaSharp;

namespace ContentBuilder.Painting;

/// <summary>Card backgrounds shown behind a bird: a rounded tile with a themed little scene.</summary>
public static class BackgroundPainter
{
    public static void Paint(Ink ink, TraitLook look)
    {
        var c = ink.Canvas;
        // Leaves room for the frame: its 8-wide stroke is centred on the card's outline, so it
        // reaches 4 pixels outwards and stays 4 inside the tile's border.
        const float inset = 8f;
        using var card = Paths.RoundRect(inset, inset, BirdGrid.Size - inset, BirdGrid.Size - inset, ink.Retro ? 24 : 56);
        using (var sky = ink.NewPaint(look.Main))
        {
            if (!ink.Retro)
            {
                sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, BirdGrid.Size),
                    [look.Main, look.Second], SKShaderTileMode.Clamp);
            }

            c.DrawPath(card, sky);
        }

        // Pairs with the Restore after the switch, so a scene must leave by break; a return would
        // skip both the Restore and the frame.
        c.Save();
        c.ClipPath(card, SKClipOperation.Intersect, !ink.Retro);
        // Retro replaces the gradient with two flat bands. The lower one is a plain rectangle,
        // which is why it waits until the clip can round its corners.
        if (ink.Retro)
        {
            using var lower = Paths.Rect(0, 256, 512, 512);
            ink.Fill(lower, look.Second);
        }

        // The seed text combines shape and main colour, so the scattered scenes are tied to those
        // two; a change of second or accent colour does not alter it.
        var rng = new Rng("bg" + look.Shape + look.Main);
        switch (look.Shape)
        {
            case "stars":
                for (var i = 0; i < 40; i++)
                {
                    ink.Sparkle(rng.Range(20, 492), rng.Range(20, 492), rng.Range(1.5f, 4.5f), rng.Range(0.4f, 0.95f));
                }

                // The bite is slightly smaller and shifted right and up by (20, -16), about 26
                // pixels. The crescent is therefore open at the upper right and about 30 thick at
                // the lower left.
                using (var moon = Paths.Circle(390, 120, 46))
                using (var bite = Paths.Circle(410, 104, 42))
                using (var crescent = Paths.Minus(moon, bite))
                {
                    ink.Glow(390, 120, 110, look.Accent, 0.35f);
                    ink.Fill(crescent, look.Accent);
                }

                break;
            case "planet":
                for (var i = 0; i < 50; i++)
                {
                    ink.Sparkle(rng.Range(20, 492), rng.Range(20, 492), rng.Range(1.2f, 3.5f), rng.Range(0.3f, 0.9f));
                }

                using (var planet = Paths.Circle(120, 400, 90))
                {
                    ink.Glow(120, 400, 160, look.Accent, 0.3f);
                    ink.Shape(planet, look.Accent, 0.3f, 0f);
                }

                // Two ovals with the same centre and tilt, one cut from the other, leave a band 28
                // wide at the ends and 12 at the middle. The hole keeps the planet visible, and
                // the clip trims the ring at the card's left.
                using (var ring = Paths.Oval(120, 400, 150, 26, -18))
                using (var ringHole = Paths.Oval(120, 400, 122, 14, -18))
                using (var band = Paths.Minus(ring, ringHole))
                {
                    ink.Fill(band, Colors.Alpha(Colors.Light(look.Accent, 0.5f), 0.8f));
                }

                break;
            case "hills":
                Sun(ink, 400, 130, look.Accent);
                // The far range goes first; the nearer one is lower and darker and covers its
                // base.
                Hills(ink, 360, Colors.Mix(look.Second, look.Accent, 0.15f), 90, 3);
                Hills(ink, 420, Colors.Dark(look.Second, 0.2f), 60, 5);
                break;
            case "waves":
                Sun(ink, 110, 120, look.Accent);
                for (var i = 0; i < 4; i++)
                {
                    var y = 300 + (i * 56);
                    // Each T mirrors the previous control point, so crests and troughs alternate
                    // every 128 units. The fill runs down to 540, and each later wave, 56 lower,
                    // covers all but a strip of the one before.
                    using var wave = Paths.Svg($"M -20 {y} Q 44 {y - 24} 108 {y} T 236 {y} T 364 {y} T 492 {y} T 620 {y} L 620 540 L -20 540 Z");
                    // Dividing by 4f gives mixes of 0, 0.25, 0.5 and 0.75; integer division would
                    // make them all 0.
                    ink.Fill(wave, Colors.Mix(look.Second, Colors.Dark(look.Second, 0.4f), i / 4f));
                }

                break;
            case "dunes":
                Sun(ink, 380, 150, look.Accent);
                using (var dune = Paths.Svg("M -20 380 Q 140 300 300 380 T 560 360 L 560 540 L -20 540 Z"))
                {
                    ink.Fill(dune, Colors.Dark(look.Second, 0.1f));
                }

                using (var dune2 = Paths.Svg("M -20 440 Q 200 380 400 440 T 560 430 L 560 540 L -20 540 Z"))
                {
                    ink.Fill(dune2, Colors.Dark(look.Second, 0.25f));
                }

                break;
            case "bubbles":
                for (var i = 0; i < 16; i++)
                {
                    var x = rng.Range(30, 480);
                    var y = rng.Range(30, 480);
                    var r = rng.Range(14, 46);
                    using var bubble = Paths.Circle(x, y, r);
                    ink.Fill(bubble, Colors.Alpha(look.Accent, 0.35f));
                    // The highlight sits up and to the left and scales with r, so it stays inside
                    // bubbles of any size.
                    ink.Sparkle(x - (r * 0.35f), y - (r * 0.35f), r * 0.18f, 0.7f);
                }

                break;
            case "storm":
                for (var i = 0; i < 3; i++)
                {
                    Cloud(ink, 90 + (i * 170), 110 + ((i % 2) * 40), 1.1f, Colors.Light(look.Main, 0.2f));
                }

                // Follows the clouds because its top at 160 overlaps the middle cloud, whose base
                // is at 150 + 40 * 1.1 = 194.
                using (var bolt = Paths.Polyline(true, (300, 160), (250, 290), (292, 290), (256, 420), (350, 250), (304, 250), (340, 160)))
                {
                    ink.Glow(300, 290, 140, look.Accent, 0.4f);
                    ink.Shape(bolt, look.Accent, 0.5f, 8f);
                }

                break;
            default:
                // Sunset: big low sun, banded sky and drifting clouds.
                Sun(ink, 256, 330, look.Accent, 120);
                Cloud(ink, 120, 150, 1f, Colors.Alpha(SKColors.White, 0.85f));
                Cloud(ink, 380, 210, 0.8f, Colors.Alpha(SKColors.White, 0.75f));
                Hills(ink, 420, Colors.Dark(look.Second, 0.45f), 50, 4);
                break;
        }

        // Must come before the frame, or the clip would cut off the outer half of its stroke.
        c.Restore();
        using var frame = ink.NewPaint(Colors.Alpha(Colors.Light(look.Main, 0.6f), 0.5f), SKPaintStyle.Stroke, 8f);
        c.DrawPath(card, frame);
    }

    private static void Sun(Ink ink, float x, float y, SKColor color, float r = 56)
    {
        ink.Glow(x, y, r * 2.2f, color, 0.45f);
        using var sun = Paths.Circle(x, y, r);
        ink.Fill(sun, color);
    }

    internal static void Cloud(Ink ink, float x, float y, float s, SKColor color)
    {
        using var a = Paths.Circle(x - (40 * s), y + (8 * s), 32 * s);
        using var b = Paths.Circle(x, y - (10 * s), 44 * s);
        using var d = Paths.Circle(x + (44 * s), y + (6 * s), 34 * s);
        using var e = Paths.RoundRect(x - (72 * s), y + (4 * s), x + (78 * s), y + (40 * s), 18 * s);
        // Merging the puffs matters for translucent colours such as the sunset's: filled one by
        // one, their overlaps would blend twice and show as denser patches.
        using var cloud = Paths.Union(a, b, d, e);
        ink.Fill(cloud, color);
    }

    /// <summary>
    /// Draws equal humps from x = -20 to 540, filled down to 540. Because amp moves the control
    /// point, a hump rises only half of it: y = 360 with amp 90 peaks at 315.
    /// </summary>
    private static void Hills(Ink ink, float y, SKColor color, float amp, int count)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(-20, 540);
        b.LineTo(-20, y);
        var step = 560f / count;
        for (var i = 0; i < count; i++)
        {
            var x0 = -20 + (i * step);
            b.QuadTo(x0 + (step / 2), y - amp, x0 + step, y);
        }

        b.LineTo(560, 540);
        b.Close();
        using var hills = b.Detach();
        ink.Fill(hills, color);
    }
}
