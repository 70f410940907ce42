/*
 * Draws one piece of headgear or a crest onto the Ink's canvas, chosen by the look's Shape and
 * coloured from its Main, Second and Accent. Most branches place their outlines relative to the
 * fixed anchor CrownX, CrownY, while the mohawk is laid out round the head circle. Each branch
 * paints from back to front, so moving a statement changes what hides what. Branches that tilt or
 * clip the canvas save it first and restore it before leaving, so the caller gets back its own
 * transform and clip.
 */
using SkiaSharp;
using static ContentBuilder.Painting.BirdGrid;

namespace ContentBuilder.Painting;

/// <summary>Headwear and crests, seated on the crown of the skull.</summary>
public static class HeadPainter
{
    public static void Paint(Ink ink, TraitLook look)
    {
        // The canvas y axis points down, so y - 52 lies above the anchor and y + 16 below it, over
        // the head.
        const float x = CrownX, y = CrownY;
        switch (look.Shape)
        {
            case "crown":
                {
                    ink.Canvas.Save();
                    // Skia applies the last transform to the points first: the crown tilts 8
                    // degrees anticlockwise about the anchor and is then lowered by 12. The
                    // matching Restore ends this, or later drawing would be tilted too.
                    ink.Canvas.Translate(0, 12);
                    ink.Canvas.RotateDegrees(-8, x, y);
                    using var crown = Paths.Polyline(true, (x - 62, y + 16), (x - 70, y - 52), (x - 36, y - 18), (x - 2, y - 66), (x + 30, y - 18), (x + 66, y - 52), (x + 60, y + 16));
                    ink.Shape(crown, look.Main, 0.6f);
                    // Reaches from y - 4 to y + 20 and so covers the polygon's straight bottom
                    // edge at y + 16. The gems at y + 8 sit on its middle line.
                    using var band = Paths.RoundRect(x - 64, y - 4, x + 62, y + 20, 8);
                    ink.Shape(band, Colors.Dark(look.Main, 0.15f), 0.4f, 8f);
                    foreach (var (gx, gc) in new[] { (x - 34, look.Second), (x, look.Accent), (x + 32, look.Second) })
                    {
                        using var gem = Paths.Circle(gx, y + 8, 8);
                        ink.Shape(gem, gc, 0.6f, 5f);
                    }

                    // These are the three peak points of the crown polygon above. Move a peak and
                    // its ball must move with it.
                    foreach (var (bx, by) in new[] { (x - 70, y - 52), (x - 2, y - 66), (x + 66, y - 52) })
                    {
                        using var ball = Paths.Circle(bx, by, 9);
                        ink.Shape(ball, look.Main, 0.6f, 6f);
                    }

                    ink.Canvas.Restore();
                    break;
                }

            case "cap":
                {
                    using var dome = Paths.Svg($"M {x - 78} {y + 34} Q {x - 76} {y - 50} {x + 8} {y - 50} Q {x + 84} {y - 46} {x + 80} {y + 30} Z");
                    ink.Shape(dome, look.Main, 0.55f);
                    using var brim = Paths.Svg($"M {x + 40} {y + 22} Q {x + 120} {y + 14} {x + 144} {y + 34} Q {x + 110} {y + 46} {x + 40} {y + 42} Z");
                    ink.Shape(brim, look.Second, 0.3f);
                    // The path is left open because it is stroked as a seam, not filled. It begins
                    // at y - 50, the top of the dome, where the button painted next covers its
                    // start.
                    using var panel = Paths.Svg($"M {x + 4} {y - 50} Q {x - 14} {y - 6} {x - 6} {y + 32}");
                    ink.Line(panel, Colors.Alpha(Colors.Outline(look.Main), 0.6f), 5f);
                    using var button = Paths.Oval(x + 6, y - 50, 14, 8);
                    ink.Shape(button, look.Second, 0.5f, 6f);
                    using var logo = Paths.Star(x + 34, y, 16, 7, 5);
                    ink.Shape(logo, look.Accent, 0.4f, 5f);
                    break;
                }

            case "tophat":
                {
                    ink.Canvas.Save();
                    ink.Canvas.RotateDegrees(-10, x, y);
                    using var brim = Paths.Oval(x, y + 22, 86, 16);
                    ink.Shape(brim, look.Main, 0.3f);
                    // Painted over the brim so the tube seems to stand in it. The tube's curved
                    // foot dips to y + 28 in the middle, while the brim reaches y + 38, which
                    // leaves a front lip showing.
                    using var tube = Paths.Svg($"M {x - 52} {y + 22} L {x - 46} {y - 104} Q {x} {y - 116} {x + 46} {y - 104} L {x + 52} {y + 22} Q {x} {y + 34} {x - 52} {y + 22} Z");
                    ink.Shape(tube, look.Main, 0.45f);
                    // The sides, 50 out at y - 14 and 51 out at y + 8, follow the tube as it
                    // widens from 46 to 52. Changing the tube's taper means changing these
                    // numbers.
                    using var band = Paths.Svg($"M {x - 50} {y - 14} Q {x} {y - 4} {x + 50} {y - 14} L {x + 51} {y + 8} Q {x} {y + 18} {x - 51} {y + 8} Z");
                    ink.Shape(band, look.Second, 0.3f, 7f);
                    using var feather = Paths.Oval(x + 40, y - 50, 10, 40, 25);
                    ink.Shape(feather, look.Accent, 0.4f, 6f);
                    ink.Canvas.Restore();
                    break;
                }

            case "mohawk":
                for (var i = 0; i < 5; i++)
                {
                    // The five roots fan out from -150 to -54 degrees in steps of 24, with the
                    // middle one at -102, a little behind straight up. They sit at 0.88 of the
                    // head radius, so the spikes start inside the skull's edge and leave no gap.
                    var a = (-150f + (i * 24f)) * MathF.PI / 180f;
                    var bx = HeadX + (HeadR * 0.88f * MathF.Cos(a));
                    var by = HeadY + (HeadR * 0.88f * MathF.Sin(a));
                    // The tip stands out from the head by 70 for the middle spike, 58 for its
                    // neighbours and 46 for the outer two. Subtracting 0.28 radians, about 16
                    // degrees, sweeps each tip to the left of its root.
                    var tx = HeadX + ((HeadR + 70 - (Math.Abs(i - 2) * 12)) * MathF.Cos(a - 0.28f));
                    var ty = HeadY + ((HeadR + 70 - (Math.Abs(i - 2) * 12)) * MathF.Sin(a - 0.28f));
                    using var spike = Paths.Svg($"M {bx - 20} {by + 6} Q {tx - 10} {ty + 20} {tx} {ty} Q {bx + 14} {by - 10} {bx + 22} {by + 8} Z");
                    ink.Shape(spike, i % 2 == 0 ? look.Main : look.Second, 0.4f, 9f);
                }

                break;
            case "viking":
                {
                    // One outline serves both horns, with side flipping the x offsets. They come
                    // before the dome, which spans about 70 to each side and hides the roots at 44
                    // to 52.
                    foreach (var side in new[] { -1f, 1f })
                    {
                        using var horn = Paths.Svg($"M {x + (side * 52)} {y + 4} Q {x + (side * 110)} {y - 10} {x + (side * 104)} {y - 80} Q {x + (side * 86)} {y - 30} {x + (side * 44)} {y - 22} Z");
                        ink.Shape(horn, look.Second, 0.5f, 9f);
                    }

                    using var dome = Paths.Svg($"M {x - 70} {y + 30} Q {x - 70} {y - 52} {x} {y - 54} Q {x + 70} {y - 52} {x + 72} {y + 30} Z");
                    ink.Shape(dome, look.Main, 0.65f);
                    using var rim = Paths.RoundRect(x - 76, y + 14, x + 78, y + 36, 10);
                    ink.Shape(rim, look.Accent, 0.5f, 8f);
                    // Places seven rivets from x - 60 to x + 60 at y + 25, halfway down the rim.
                    for (var i = -3; i <= 3; i++)
                    {
                        ink.Sparkle(x + (i * 20), y + 25, 4f, 0.8f);
                    }

                    break;
                }

            case "halo":
                {
                    ink.Glow(x + 6, y - 40, 76, look.Accent, 0.5f);
                    using var outer = Paths.Oval(x + 6, y - 40, 70, 20);
                    // The hole's centre is 2 higher than the outer oval's, so the band is 8 thick
                    // at the top and 12 at the bottom. The nearer edge looks heavier and the ring
                    // seems to lie flat.
                    using var inner = Paths.Oval(x + 6, y - 42, 50, 10);
                    using var ring = Paths.Minus(outer, inner);
                    ink.Shape(ring, look.Main, 0.7f, 7f);
                    break;
                }

            case "beanie":
                {
                    using var cap = Paths.Svg($"M {x - 82} {y + 32} Q {x - 80} {y - 64} {x + 4} {y - 64} Q {x + 88} {y - 62} {x + 84} {y + 30} Z");
                    ink.Shape(cap, look.Main, 0.45f);
                    for (var i = 0; i < 6; i++)
                    {
                        // Rib feet are 27 apart and their tops 16 apart, so the ribs draw together
                        // towards the crown: x - 66 to x + 69 below, x - 40 to x + 40 above.
                        using var rib = Paths.Svg($"M {x - 66 + (i * 27)} {y + 10} Q {x - 60 + (i * 25)} {y - 30} {x - 40 + (i * 16)} {y - 58}");
                        ink.Canvas.Save();
                        // Keeps the strokes inside the knitted cap. Clips only ever narrow, so
                        // each pass saves and restores; the cuff and pom must not inherit this
                        // one. Edge smoothing is off in the retro style, as in Ink's own paints.
                        ink.Canvas.ClipPath(cap, SKClipOperation.Intersect, !ink.Retro);
                        ink.Line(rib, Colors.Alpha(Colors.Dark(look.Main, 0.3f), 0.5f), 5f);
                        ink.Canvas.Restore();
                    }

                    using var cuff = Paths.RoundRect(x - 86, y + 6, x + 88, y + 38, 14);
                    ink.Shape(cuff, look.Second, 0.35f);
                    using var pom = Paths.Circle(x - 4, y - 72, 26);
                    ink.Shape(pom, look.Accent, 0.5f);
                    break;
                }

            case "pirate":
                {
                    using var hat = Paths.Svg($"M {x - 104} {y + 24} Q {x - 60} {y - 80} {x} {y - 58} Q {x + 60} {y - 80} {x + 110} {y + 20} Q {x} {y + 4} {x - 104} {y + 24} Z");
                    ink.Shape(hat, look.Main, 0.35f);
                    // Runs parallel to the hat's lower edge, 6 higher, so the two curves need to
                    // be edited together.
                    using var trim = Paths.Svg($"M {x - 98} {y + 18} Q {x} {y - 2} {x + 104} {y + 14}");
                    ink.Line(trim, look.Second, 9f);
                    using var skull = Paths.Circle(x + 2, y - 26, 16);
                    ink.Shape(skull, look.Accent, 0.4f, 5f);
                    // The two strokes cross at (x + 2, y - 8), straight below the skull's centre
                    // and just over its lower edge.
                    using var bones = Paths.Svg($"M {x - 18} {y - 2} L {x + 22} {y - 14} M {x - 18} {y - 14} L {x + 22} {y - 2}");
                    ink.Line(bones, look.Accent, 6f);
                    break;
                }

            case "flower":
                {
                    var fx = x + 30;
                    var fy = y - 12;
                    using var leaf = Paths.Oval(fx - 36, fy + 18, 30, 12, -30);
                    // The leaf is a fixed green and takes nothing from the look. It goes first so
                    // the petals overlap it.
                    ink.Shape(leaf, new SKColor(80, 180, 90), 0.4f, 7f);
                    for (var i = 0; i < 5; i++)
                    {
                        var a = i * 72f;
                        // Centres lie on a circle of radius 26, and each oval is turned by the
                        // same angle, so its long axis points outward. For i = 1 the offset is
                        // about (8, 25). The petals reach in to 4 from the middle, where the heart
                        // of radius 14 covers their ends.
                        using var petal = Paths.Oval(fx + (26 * MathF.Cos(a * MathF.PI / 180f)), fy + (26 * MathF.Sin(a * MathF.PI / 180f)), 22, 15, a);
                        ink.Shape(petal, look.Main, 0.5f, 7f);
                    }

                    using var heart = Paths.Circle(fx, fy, 14);
                    ink.Shape(heart, look.Accent, 0.6f, 6f);
                    break;
                }

            // A Shape with no case above, null included, ends here and gets a crest rather than an
            // error. The match is case-sensitive.
            default:
                {
                    // Crest: three swept-back plumes.
                    (float Dx, float Len, float Ang, float W)[] plumes = [(-26, 84, -150, 18), (-6, 96, -128, 20), (14, 76, -106, 16)];
                    for (var i = 0; i < plumes.Length; i++)
                    {
                        var (dx, len, ang, w) = plumes[i];
                        // Built lying along +x with its root at the origin, so length and width
                        // stay independent of the angle. The upper control point is further out
                        // than the lower one, which makes the feather bulge on one side.
                        using var plume = Paths.Svg($"M 0 {-w * 0.5f} Q {len * 0.6f} {-w * 1.2f} {len} 0 Q {len * 0.6f} {w * 0.7f} 0 {w * 0.5f} Z");
                        // PreConcat makes the rotation act first, so the plume turns about its
                        // root and is then moved to the head. For the middle plume the tip lands
                        // near (x - 65, y - 52).
                        plume.Transform(SKMatrix.CreateTranslation(x + dx, y + 24).PreConcat(SKMatrix.CreateRotationDegrees(ang)));
                        ink.Shape(plume, i == 1 ? look.Main : look.Second, 0.45f, 9f);
                    }

                    break;
                }
        }
    }
}
