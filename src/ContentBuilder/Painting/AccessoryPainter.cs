/*
 * Draws one accessory, chosen by the look's shape name, straight onto the given ink. Each case
 * builds its paths from offsets to the neck point, or to the torso point for the jetpack tanks,
 * and paints them back to front, so the order of calls decides what covers what. Main, Second and
 * Accent colour the parts, with darker shades derived from them. Paths are disposed when their
 * case or loop pass ends, and no state outlives the call.
 */
using SkiaSharp;
using static ContentBuilder.Painting.BirdGrid;

namespace ContentBuilder.Painting;

/// <summary>Neckwear and back-worn gear, hung from the throat anchor.</summary>
public static class AccessoryPainter
{
    public static void Paint(Ink ink, TraitLook look)
    {
        const float x = NeckX, y = NeckY;
        switch (look.Shape)
        {
            case "bowtie":
                {
                    // The wings are mirror images that meet in a point at the neck; the knot,
                    // drawn last, hides that join.
                    using var left = Paths.Svg($"M {x} {y} L {x - 44} {y - 30} Q {x - 54} {y} {x - 44} {y + 30} Z");
                    using var right = Paths.Svg($"M {x} {y} L {x + 44} {y - 30} Q {x + 54} {y} {x + 44} {y + 30} Z");
                    ink.Shape(left, look.Main, 0.4f);
                    ink.Shape(right, look.Main, 0.4f);
                    using var knot = Paths.RoundRect(x - 13, y - 16, x + 13, y + 16, 7);
                    ink.Shape(knot, Colors.Dark(look.Main, 0.15f), 0.4f, 8f);
                    foreach (var (dx, dy) in new[] { (-28f, -8f), (30f, 6f), (-24f, 12f), (26f, -12f) })
                    {
                        ink.Sparkle(x + dx, y + dy, 5f, 0.75f);
                    }

                    break;
                }

            case "chain":
            case "pearls":
                {
                    var pearls = look.Shape == "pearls";
                    for (var i = 0; i <= 10; i++)
                    {
                        // t runs from 0 to 1 over eleven beads. The sine makes the row sag and the
                        // last term lifts its right end: the first bead sits at y - 40, the middle
                        // one at y + 19 and the last at y - 50.
                        var t = i / 10f;
                        var px = x - 56 + (t * 104);
                        var py = y - 40 + (MathF.Sin(t * MathF.PI) * 64) - (t * 10);
                        // A chain link's last argument runs from -70 to 70, reaching 0 at the
                        // middle link, so the links follow the curve; round pearls need no such
                        // turn.
                        using var bead = pearls ? Paths.Circle(px, py, 11) : Paths.Oval(px, py, 12, 8, t * 140 - 70);
                        ink.Shape(bead, look.Main, 0.7f, 6f);
                    }

                    // Centred just under the lowest bead, at (x - 4, y + 19), and drawn after the
                    // row so that it overlaps it.
                    using var pendant = pearls ? Paths.Oval(x - 2, y + 42, 16, 20) : Paths.Star(x - 2, y + 44, 26, 12, 4, 0);
                    ink.Shape(pendant, look.Accent, 0.7f, 7f);
                    ink.Glow(x - 2, y + 44, 40, look.Accent, 0.35f);
                    break;
                }

            case "medal":
                {
                    // The two ribbons cross below the neck, and the darker second one lies on top.
                    // Both end at y + 26, inside the disc, which starts at y + 20 and therefore
                    // has to be drawn after them.
                    using var ribbon = Paths.Polyline(true, (x - 34, y - 30), (x - 10, y - 30), (x + 6, y + 26), (x - 14, y + 26));
                    ink.Shape(ribbon, look.Second, 0.3f, 8f);
                    using var ribbon2 = Paths.Polyline(true, (x + 10, y - 30), (x + 34, y - 30), (x + 14, y + 26), (x - 6, y + 26));
                    ink.Shape(ribbon2, Colors.Dark(look.Second, 0.2f), 0.3f, 8f);
                    using var disc = Paths.Circle(x, y + 50, 30);
                    ink.Shape(disc, look.Main, 0.7f);
                    using var star = Paths.Star(x, y + 50, 18, 8, 5);
                    ink.Shape(star, look.Accent, 0.5f, 5f);
                    break;
                }

            case "bandana":
                {
                    using var band = Paths.Svg($"M {x - 62} {y - 40} Q {x} {y - 12} {x + 58} {y - 34} L {x + 20} {y + 56} Z");
                    ink.Shape(band, look.Main, 0.35f);
                    // The seed text includes the main colour, so the dot layout is tied to that
                    // colour and not to the second one.
                    var rng = new Rng("bandana" + look.Main);
                    for (var i = 0; i < 9; i++)
                    {
                        using var dot = Paths.Circle(x + rng.Range(-40, 40), y + rng.Range(-28, 30), 5);
                        // The dots are drawn from a box wider than the band's tapering tip: at y +
                        // 30 the band's left edge is near x - 2, yet a dot may fall at x - 40.
                        // Marking therefore gets the band as well as the dot.
                        ink.Marking(band, dot, look.Second);
                    }

                    using var knotEnd = Paths.Svg($"M {x - 62} {y - 40} q -40 -6 -58 18 q 30 4 52 -4 Z");
                    ink.Shape(knotEnd, Colors.Dark(look.Main, 0.15f), 0.3f, 8f);
                    break;
                }

            case "jetpack":
                {
                    // Offsets from the torso, not the neck. Tanks are 42 wide, so these values
                    // leave a gap of 4 between them and set the right one 12 higher.
                    foreach (var (dx, dy) in new[] { (-196f, -60f), (-150f, -72f) })
                    {
                        ink.Glow(TorsoX + dx + 20, TorsoY + dy + 130, 36, look.Accent, 0.7f);
                        // Starts at dy + 90 while the tank reaches dy + 96, so the tank drawn next
                        // hides the flame's flat top.
                        using var flame = Paths.Svg($"M {TorsoX + dx + 6} {TorsoY + dy + 90} Q {TorsoX + dx + 20} {TorsoY + dy + 150} {TorsoX + dx + 20} {TorsoY + dy + 160} Q {TorsoX + dx + 24} {TorsoY + dy + 140} {TorsoX + dx + 36} {TorsoY + dy + 90} Z");
                        ink.Shape(flame, look.Accent, 0.6f, 5f);
                        using var tank = Paths.RoundRect(TorsoX + dx, TorsoY + dy - 30, TorsoX + dx + 42, TorsoY + dy + 96, 20);
                        ink.Shape(tank, look.Main, 0.6f);
                        using var stripe = Paths.Rect(TorsoX + dx, TorsoY + dy + 10, TorsoX + dx + 42, TorsoY + dy + 24);
                        ink.Marking(tank, stripe, look.Second);
                    }

                    using var strap = Paths.Svg($"M {TorsoX - 112} {TorsoY - 70} Q {TorsoX - 20} {TorsoY - 40} {x - 10} {y + 10}");
                    // The same path is stroked twice, wide then narrow, which leaves an outline of
                    // 4 on either side; the reverse order would bury the colour.
                    ink.Line(strap, Colors.Outline(look.Second), 18f);
                    ink.Line(strap, look.Second, 10f);
                    break;
                }

            case "bell":
                {
                    using var collar = Paths.Svg($"M {x - 62} {y - 44} Q {x - 10} {y + 20} {x + 48} {y - 30}");
                    ink.Line(collar, Colors.Outline(look.Second), 26f);
                    ink.Line(collar, look.Second, 17f);
                    // The bell's top at y - 2 overlaps the collar, so it follows the collar's
                    // strokes and looks hung from it.
                    using var bell = Paths.Svg($"M {x - 24} {y + 36} Q {x - 22} {y - 2} {x} {y - 2} Q {x + 22} {y - 2} {x + 24} {y + 36} Z");
                    ink.Shape(bell, look.Main, 0.75f);
                    using var slot = Paths.RoundRect(x - 16, y + 22, x + 16, y + 28, 3);
                    ink.Fill(slot, Colors.Dark(look.Main, 0.6f));
                    break;
                }

            default:
                {
                    // Scarf: a wrap around the neck with one end streaming back in the wind.
                    using var tail = Paths.Svg($"M {x - 50} {y - 40} Q {x - 110} {y - 70} {x - 170} {y - 78} L {x - 150} {y - 58} L {x - 178} {y - 44} Q {x - 110} {y - 34} {x - 44} {y - 6} Z");
                    // The tail goes first so that the wrap covers the end where it joins the neck.
                    ink.Shape(tail, Colors.Dark(look.Main, 0.12f), 0.3f);
                    using var wrap = Paths.Svg($"M {x - 64} {y - 44} Q {x - 4} {y - 6} {x + 54} {y - 40} L {x + 58} {y - 6} Q {x} {y + 36} {x - 62} {y - 6} Z");
                    ink.Shape(wrap, look.Main, 0.45f);
                    foreach (var stripeX in new[] { -100f, -136f })
                    {
                        // Taller than the tail at this point, so the stripe crosses its full
                        // height whatever the slant; the tail is passed to Marking as the shape it
                        // belongs to.
                        using var stripe = Paths.Rect(x + stripeX, y - 60, x + stripeX + 14, y + 40);
                        ink.Marking(tail, stripe, look.Second);
                    }

                    using var wrapStripe = Paths.Svg($"M {x - 64} {y - 26} Q {x - 4} {y + 12} {x + 56} {y - 22} L {x + 57} {y - 14} Q {x} {y + 22} {x - 63} {y - 16} Z");
                    ink.Marking(wrap, wrapStripe, look.Second);
                    break;
                }
        }
    }
}
