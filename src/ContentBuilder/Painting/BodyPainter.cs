/*
 * Paints the bird's body layer from back to front: feet, rear tail feathers, the joined
 * silhouette, belly, the pattern chosen by look.Shape, then cheek and crease. Silhouette builds
 * the outline that Paint fills and then passes to Marking as the host of the body patterns.
 * DefaultBird also calls it to clip its neck patch, so changing the outline moves that patch's
 * edge too. A shape without a case of its own simply gets no pattern.
 */
using SkiaSharp;
using static ContentBuilder.Painting.BirdGrid;

namespace ContentBuilder.Painting;

/// <summary>Torso, head and tail in one silhouette, with a belly and the trait's markings.</summary>
public static class BodyPainter
{
    public static SKPath Silhouette()
    {
        using var torso = Paths.Oval(TorsoX, TorsoY, TorsoRx, TorsoRy, -8f);
        using var head = Paths.Circle(HeadX, HeadY, HeadR);
        using var neck = Paths.Oval(310, 262, 95, 70, -30f);
        using var tail = Paths.Smooth((150, 262), (70, 214), (26, 222), (46, 262), (30, 300), (74, 318), (150, 338));
        // The four parts are disposed on return, and the joined path belongs to the caller, which
        // must dispose it.
        return Paths.Union(torso, head, neck, tail);
    }

    public static void Paint(Ink ink, TraitLook look)
    {
        using var body = Silhouette();
        // Tucked feet below the belly.
        foreach (var fx in new[] { 270f, 310f })
        {
            // The legs start at y 396, above the torso's lower edge near 418 (300 + 118), so the
            // body painted later hides their tops and leaves the toes showing.
            using var foot = Paths.Svg($"M {fx} 396 l -10 30 M {fx} 396 l 6 32 M {fx} 396 l 20 22");
            // A 12 wide dark stroke under a 6 wide orange one leaves a 3 unit rim on either side.
            ink.Line(foot, Colors.Outline(new SKColor(240, 150, 60)), 12f);
            ink.Line(foot, new SKColor(240, 160, 70), 6f);
        }
        // Tail feathers behind the torso, in a deeper tone, so the tail reads as separate plumes.
        using var tailBack = Paths.Smooth((140, 268), (44, 200), (22, 220), (46, 256), (24, 288), (56, 326), (140, 330));
        // "tailspots" is handled here rather than in the switch below, because its pattern belongs
        // to the rear feathers and must be down before the body is painted. It uses the accent as
        // the feather colour.
        ink.Shape(tailBack, look.Shape == "tailspots" ? look.Accent : Colors.Dark(look.Main, 0.22f), 0.25f);
        if (look.Shape == "tailspots")
        {
            foreach (var (x, y) in new[] { (44f, 222f), (36f, 300f), (78f, 262f) })
            {
                using var ring = Paths.Oval(x, y, 17, 12);
                ink.Marking(tailBack, ring, look.Second);
                using var dot = Paths.Oval(x + 2, y, 8, 6);
                ink.Marking(tailBack, dot, Colors.Dark(look.Main, 0.5f));
            }
        }

        ink.Shape(body, look.Main, 0.5f);

        // Belly: a lighter oval over the breast, faded at its upper edge in the modern style.
        using var belly = Paths.Oval(318, 338, 118, 78, -14f);
        ink.Marking(body, belly, look.Second, 10f);

        switch (look.Shape)
        {
            case "stripes":
                // Tapered bars reaching in from the upper contour of head and back, where the wing leaves them visible.
                foreach (var a in new[] { -168f, -146f, -124f, -102f })
                {
                    // Angles are in degrees with y pointing down, so negative ones point upward:
                    // -168 is the back of the head and -102 is almost the crown.
                    var r = a * MathF.PI / 180f;
                    // Each bar's base sits at radius 98, 10 units outside the head, so no gap
                    // shows at the contour. Its tip sits at radius 44, turned by 0.12 radians
                    // (about 7 degrees) to slant the bar.
                    var ox = HeadX + ((HeadR + 10) * MathF.Cos(r));
                    var oy = HeadY + ((HeadR + 10) * MathF.Sin(r));
                    var ix = HeadX + ((HeadR - 44) * MathF.Cos(r + 0.12f));
                    var iy = HeadY + ((HeadR - 44) * MathF.Sin(r + 0.12f));
                    // This is the direction at right angles to the bar, scaled to 9, which makes
                    // the base 18 wide.
                    var nx = -MathF.Sin(r) * 9;
                    var ny = MathF.Cos(r) * 9;
                    using var stripe = Paths.Polyline(true, (ox - nx, oy - ny), (ox + nx, oy + ny), (ix, iy));
                    ink.Marking(body, stripe, Colors.Alpha(look.Accent, 0.9f));
                }

                foreach (var x in new[] { 120f, 160f, 200f })
                {
                    // The bars start at y 150, above the top of the torso near 182, and narrow to
                    // a point. For x = 120 the corners are (110, 150), (130, 150) and (134, 236).
                    using var stripe = Paths.Polyline(true, (x - 10, 150), (x + 10, 150), (x + 14, 236));
                    ink.Marking(body, stripe, Colors.Alpha(look.Accent, 0.9f));
                }

                break;
            case "spots":
                {
                    // The seed text varies only with the main colour, so looks sharing that colour
                    // share a seed. Adding or reordering draws in the loop shifts the values of
                    // the spots that follow.
                    var rng = new Rng("spots" + look.Main);
                    for (var i = 0; i < 14; i++)
                    {
                        var x = rng.Range(130, 400);
                        var y = rng.Range(150, 390);
                        using var spot = Paths.Oval(x, y, rng.Range(7, 13), rng.Range(5, 10));
                        ink.Marking(body, spot, Colors.Alpha(look.Accent, 0.85f), 1f);
                    }

                    break;
                }

            case "collar":
                {
                    using var outer = Paths.Oval(NeckX - 4, NeckY - 30, 80, 56, -28);
                    using var inner = Paths.Oval(NeckX + 26, NeckY - 64, 78, 56, -28);
                    // The inner oval is shifted 30 right and 34 up, so subtracting it leaves a
                    // crescent along the lower left of the outer one.
                    using var band = Paths.Minus(outer, inner);
                    ink.Marking(body, band, look.Accent);
                    break;
                }

            case "mask":
                {
                    using var mask = Paths.Smooth((338, 176), (400, 170), (432, 210), (420, 250), (372, 246), (340, 214));
                    ink.Marking(body, mask, look.Accent, 3f);
                    break;
                }

            case "flame":
                for (var i = 0; i < 5; i++)
                {
                    // Tongues are 50 wide at a spacing of 40, so neighbours overlap by 10, and odd
                    // ones rise 30 higher. For i = 1 the base runs from 160 to 210 and the tip is
                    // at (190, 220).
                    using var tongue = Paths.Svg($"M {120 + (i * 40)} 380 Q {110 + (i * 40)} 300 {150 + (i * 40)} {250 - (i % 2 * 30)} Q {160 + (i * 40)} 320 {170 + (i * 40)} 380 Z");
                    ink.Marking(body, tongue, Colors.Alpha(look.Accent, 0.9f), 3f);
                }

                break;
            case "sheen":
                {
                    using var sheen = Paths.Oval(220, 230, 120, 30, -20f);
                    ink.Marking(body, sheen, Colors.Alpha(look.Accent, 0.55f), 16f);
                    break;
                }
        }

        // Cheek blush under the eye and a wing-pit shadow line: small cues that sell the volume.
        using var cheek = Paths.Oval(378, 240, 24, 14);
        // Retro ink gets alpha 0, so the blush is still drawn but does not show.
        ink.Marking(body, cheek, Colors.Alpha(new SKColor(255, 110, 130), ink.Retro ? 0.0f : 0.35f), 6f);
        using var crease = Paths.Svg("M 330 300 Q 300 360 236 392");
        using var faint = ink.NewPaint(Colors.Alpha(Colors.Outline(look.Main), 0.35f), SKPaintStyle.Stroke, 5f);
        // The crease lies wholly inside the torso, so it is drawn straight to the canvas without a
        // clip.
        ink.Canvas.DrawPath(crease, faint);

    }
}
