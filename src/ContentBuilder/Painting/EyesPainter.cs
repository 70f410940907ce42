/*
 * Draws the one visible eye around the EyeX, EyeY anchor. In Paint, the happy, shades and cyborg
 * shapes replace the eye completely and return early. Other shapes share a white and iris, then
 * pass through two separate switches, one for what fills the iris and one for the brow or lid, so
 * a shape may be special in one and default in the other. PaintSniper is a separate entry point
 * that takes no look and uses fixed colours.
 */
using SkiaSharp;
using static ContentBuilder.Painting.BirdGrid;

namespace ContentBuilder.Painting;

/// <summary>The visible eye of the side view, at the eye anchor; includes brows and eyewear.</summary>
public static class EyesPainter
{
    public static void Paint(Ink ink, TraitLook look)
    {
        // These are whole numbers, so the path strings below contain no decimal separator that a
        // culture could turn into a comma.
        const float x = EyeX, y = EyeY, r = EyeR;
        var dark = new SKColor(26, 22, 40);
        switch (look.Shape)
        {
            case "happy":
                {
                    using var arc = Paths.Svg($"M {x - 24} {y + 6} Q {x} {y - 26} {x + 24} {y + 6}");
                    ink.Line(arc, dark, 11f);
                    using var lash = Paths.Svg($"M {x + 20} {y - 2} l 12 -8");
                    ink.Line(lash, dark, 7f);
                    return;
                }

            case "shades":
                {
                    using var lens = Paths.Svg($"M {x - 40} {y - 22} L {x + 44} {y - 22} Q {x + 40} {y + 28} {x + 2} {y + 26} Q {x - 36} {y + 24} {x - 40} {y - 22} Z");
                    ink.Shape(lens, look.Main, 0f, 9f);
                    // The strap runs back over the head from x - 36, overlapping the lens edge at
                    // x - 40 by 4 units so that no gap shows.
                    using var band = Paths.RoundRect(x - 120, y - 24, x - 36, y - 12, 6);
                    ink.Shape(band, Colors.Dark(look.Main, 0.3f), 0f, 7f);
                    using var glint = Paths.Polyline(true, (x - 18, y - 14), (x - 2, y - 14), (x - 22, y + 14), (x - 34, y + 14));
                    ink.Fill(glint, Colors.Alpha(SKColors.White, 0.55f));
                    using var glint2 = Paths.Polyline(true, (x + 6, y - 14), (x + 14, y - 14), (x - 6, y + 14), (x - 14, y + 14));
                    ink.Fill(glint2, Colors.Alpha(SKColors.White, 0.35f));
                    return;
                }

            case "cyborg":
                {
                    using var plate = Paths.RoundRect(x - 40, y - 36, x + 40, y + 34, 16);
                    ink.Shape(plate, look.Second, 0.6f, 9f);
                    // The glow's radius of 54 (30 * 1.8) exceeds the plate's half width of 40, so
                    // it reaches past the plate. It comes after the plate and before the lens,
                    // which stays crisp on top.
                    ink.Glow(x, y, r * 1.8f, look.Main, 0.7f);
                    using var lens = Paths.Circle(x, y, r * 0.8f);
                    ink.Shape(lens, look.Main, 0.7f, 6f);
                    using var core = Paths.Circle(x + 4, y, r * 0.32f);
                    ink.Fill(core, Colors.Light(look.Main, 0.7f));
                    ink.Sparkle(x - 10, y - 10, 5f);
                    // The bolts sit 8 units in from the plate's edges, for example 40 - 32
                    // sideways and 34 - 26 at the bottom.
                    foreach (var (bx, by) in new[] { (x - 32, y - 28), (x + 32, y - 28), (x - 32, y + 26), (x + 32, y + 26) })
                    {
                        ink.Sparkle(bx, by, 3.5f, 0.7f);
                    }

                    return;
                }
        }

        // A classic eye: white, iris, pupil, two catch-lights.
        using var white = Paths.Oval(x, y, r, r * 1.1f);
        ink.Shape(white, new SKColor(252, 252, 255), 0f, 8f);
        var irisR = r * 0.62f;
        // The iris is moved 8 toward the beak so the bird looks ahead. Its radius of 18.6 puts its
        // right edge at x + 26.6, still inside the white's x + 30.
        using var iris = Paths.Circle(x + 8, y + 2, irisR);
        ink.Marking(white, iris, look.Main);
        switch (look.Shape)
        {
            case "star":
                {
                    // The star replaces the pupil and shares the iris centre. Its outer radius of
                    // about 17.7 leaves a thin ring of iris visible.
                    using var star = Paths.Star(x + 8, y + 2, irisR * 0.95f, irisR * 0.42f, 5);
                    ink.Marking(white, star, look.Second);
                    break;
                }

            case "heart":
                {
                    // The heart is built around the iris centre, so these offsets must follow any
                    // change to the iris position.
                    var hx = x + 8;
                    var hy = y + 2;
                    using var heart = Paths.Svg($"M {hx} {hy + 12} C {hx - 26} {hy - 4} {hx - 12} {hy - 22} {hx} {hy - 8} C {hx + 12} {hy - 22} {hx + 26} {hy - 4} {hx} {hy + 12} Z");
                    ink.Marking(white, heart, look.Second);
                    break;
                }

            default:
                {
                    // Angry and sleepy eyes also get this pupil, since they differ only in the
                    // second switch.
                    using var pupil = Paths.Circle(x + 11, y + 3, irisR * 0.55f);
                    ink.Marking(white, pupil, dark);
                    break;
                }
        }

        // The catch-lights come after the pupil or they would be covered by it.
        ink.Sparkle(x + 2, y - 8, r * 0.2f);
        ink.Sparkle(x + 18, y + 12, r * 0.09f, 0.8f);

        switch (look.Shape)
        {
            case "angry":
                {
                    // The brow drops 28 units toward the beak, from y - 42 to y - 14, which gives
                    // the frown.
                    using var brow = Paths.Polyline(true, (x - 36, y - 42), (x + 40, y - 14), (x + 38, y - 2), (x - 38, y - 28));
                    ink.Shape(brow, look.Accent, 0f, 7f);
                    break;
                }

            case "sleepy":
                {
                    // Intersecting with the white gives the lid the eye's own curve down to y + 2.
                    // Being drawn late, it covers the upper catch-light at y - 8 and leaves the
                    // one at y + 12.
                    using var lid = Paths.Intersect(white, Paths.Rect(x - 40, y - 40, x + 40, y + 2));
                    ink.Shape(lid, look.Accent, 0.3f, 7f);
                    using var lidLine = Paths.Svg($"M {x - 30} {y + 2} L {x + 30} {y + 2}");
                    ink.Line(lidLine, Colors.Outline(look.Accent), 7f);
                    break;
                }

            default:
                {
                    // Star and heart eyes get this ordinary brow as well.
                    using var brow = Paths.Svg($"M {x - 22} {y - 44} Q {x + 4} {y - 54} {x + 30} {y - 38}");
                    ink.Line(brow, Colors.Outline(look.Accent), 10f);
                    ink.Line(brow, look.Accent, 5f);
                    break;
                }
        }
    }

    /// <summary>The sniper look: a glowing scope lens with a cross-hair over the eye.</summary>
    public static void PaintSniper(Ink ink)
    {
        const float x = EyeX, y = EyeY;
        var red = new SKColor(255, 48, 64);
        // The parts are stacked from the glow up through ring, lens and cross-hair, so each must
        // follow the one it sits on.
        ink.Glow(x, y, 70, red, 0.55f);
        using var ring = Paths.Circle(x, y, 38);
        ink.Shape(ring, new SKColor(60, 66, 84), 0.5f, 9f);
        using var lens = Paths.Circle(x, y, 28);
        ink.Shape(lens, red, 0.6f, 6f);
        // The arms reach 22 units, staying inside the lens radius of 28.
        using var cross = Paths.Svg($"M {x - 22} {y} L {x + 22} {y} M {x} {y - 22} L {x} {y + 22}");
        ink.Line(cross, new SKColor(255, 235, 235), 4f);
        // The tube ends at x - 36, 2 units inside the ring's radius of 38, so the two join without
        // a gap.
        using var tube = Paths.RoundRect(x - 110, y - 12, x - 36, y + 10, 8);
        ink.Shape(tube, new SKColor(60, 66, 84), 0.5f, 7f);
        ink.Sparkle(x - 9, y - 10, 6f);
    }
}
