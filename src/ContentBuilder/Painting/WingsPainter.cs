/*
 * Paints a wing in one of several styles and poses. Paint moves the canvas origin to the shoulder,
 * turns it by the angle of the frame and then picks a style painter from the look's shape. The
 * style painters therefore know nothing of the pose: they draw around (0, 0) with the wing
 * reaching towards negative x. They build up from back to front, so feathers or blades come before
 * the part that hides their roots.
 */
using SkiaSharp;
using static ContentBuilder.Painting.BirdGrid;

namespace ContentBuilder.Painting;

/// <summary>
/// Wings in three flap frames, drawn in the wing's own frame (root at the shoulder, pointing back) and
/// rotated about the shoulder: frame 1 the glide pose, 2 raised, 3 lowered.
/// </summary>
public static class WingsPainter
{
    /// <summary>
    /// ContactSheet loops over the flap frames with a literal 3, so a change here has to be made
    /// there and in FrameAngle too.
    /// </summary>
    public const int FrameCount = 3;

    /// <summary>
    /// A positive angle lifts the wing, because it points to negative x and the canvas turns
    /// clockwise. The arm's far point (-196, -14) ends about 163 above the shoulder at 52 degrees
    /// and about 60 below it at -22. Any number other than 1 or 2 gives the lowered pose.
    /// </summary>
    public static float FrameAngle(int frame) => frame switch
    {
        1 => 18f,
        2 => 52f,
        _ => -22f,
    };

    public static void Paint(Ink ink, TraitLook look, int frame)
    {
        var c = ink.Canvas;
        // Points are scaled first, then rotated, then moved, so the squash narrows the wing across
        // its own length whatever the pose. Restore gives the caller its canvas back without these
        // changes.
        c.Save();
        c.Translate(ShoulderX, ShoulderY);
        c.RotateDegrees(FrameAngle(frame));
        // Perspective: the raised and lowered wing look slightly foreshortened.
        var squash = frame == 1 ? 1f : 0.9f;
        c.Scale(1f, squash);
        // A shape name without a case falls back to plain feathers rather than failing.
        switch (look.Shape)
        {
            case "bat":
                Bat(ink, look);
                break;
            case "mech":
                Mech(ink, look);
                break;
            case "leaf":
                Leaf(ink, look);
                break;
            case "flame":
                Feathered(ink, look, true);
                break;
            default:
                Feathered(ink, look, false);
                break;
        }

        c.Restore();
    }

    private static void Feathered(Ink ink, TraitLook look, bool flame)
    {
        // Primaries: long rounded feathers fanned along the trailing edge, tip feathers darkest.
        (float X, float Y, float Len, float Angle)[] primaries =
        [
            (-150, 2, 78, 172), (-122, 18, 76, 160), (-92, 30, 70, 148), (-62, 38, 62, 136), (-34, 40, 52, 124),
        ];
        // The feather furthest out is painted first and each inner one overlaps it. The mix factor
        // i / 5 goes from 0 there to 0.8 at the innermost.
        for (var i = 0; i < primaries.Length; i++)
        {
            var (x, y, len, ang) = primaries[i];
            using var f = flame
                ? Paths.Svg($"M 0 -16 Q {len * 0.6f} -22 {len + 18} 0 Q {len * 0.6f} 22 0 16 Z")
                : Paths.Oval(len * 0.5f, 0, len * 0.62f, 17);
            // PreConcat makes the rotation act first, so a feather turns about its own root and is
            // then moved into place. For the first flame feather, the tip at (96, 0) turned by 172
            // degrees and moved by (-150, 2) lands near (-245, 15).
            f.Transform(SKMatrix.CreateTranslation(x, y).PreConcat(SKMatrix.CreateRotationDegrees(ang)));
            ink.Shape(f, Colors.Mix(look.Second, Colors.Dark(look.Second, 0.3f), i / 5f), 0.2f, 8f);
        }

        // The arm: a teardrop from the shoulder to the wrist, carrying the coverts.
        using var arm = Paths.Smooth((18, -24), (-40, -46), (-120, -40), (-196, -14), (-150, 20), (-80, 40), (0, 36), (24, 10));
        ink.Shape(arm, look.Main, 0.5f);
        // Covert scallops: two rows of small rounded feathers in the accent tone.
        for (var row = 0; row < 2; row++)
        {
            // The second row has one feather fewer and sits 16 further back, about half the step
            // of 34, so its scallops fall between those above: -20, -54, -88 against -36, -70,
            // -104.
            for (var i = 0; i < 5 - row; i++)
            {
                var x = -20 - (i * 34) - (row * 16);
                var y = 6 + (row * 16) - (i * 2);
                using var s = Paths.Oval(x, y, 20, 13);
                ink.Marking(arm, s, Colors.Alpha(row == 0 ? look.Accent : Colors.Light(look.Main, 0.25f), 0.85f), 1.5f);
                using var edge = Paths.Svg($"M {x - 18} {y + 4} Q {x} {y + 18} {x + 18} {y + 4}");
                using var line = ink.NewPaint(Colors.Alpha(Colors.Outline(look.Main), 0.55f), SKPaintStyle.Stroke, 4f);
                ink.Canvas.Save();
                // Keeps the scallop edges inside the arm. Smoothing of the clip is off for the
                // retro style, which leaves hard pixel edges.
                ink.Canvas.ClipPath(arm, SKClipOperation.Intersect, !ink.Retro);
                ink.Canvas.DrawPath(edge, line);
                ink.Canvas.Restore();
            }
        }
    }

    private static void Bat(Ink ink, TraitLook look)
    {
        using var membrane = Paths.Svg("M 20 -20 Q -60 -70 -150 -62 L -210 -30 Q -190 8 -168 24 Q -150 4 -124 30 Q -104 8 -78 36 Q -56 14 -30 40 Q -10 24 16 30 Z");
        ink.Shape(membrane, look.Main, 0.3f);
        // Finger bones radiating from the wrist.
        using var bones = Paths.Svg("M 10 -18 Q -70 -60 -150 -62 M -120 -52 L -168 24 M -110 -50 L -124 30 M -100 -48 L -78 36 M -80 -46 L -30 40");
        ink.Canvas.Save();
        ink.Canvas.ClipPath(membrane, SKClipOperation.Intersect, !ink.Retro);
        ink.Line(bones, Colors.Dark(look.Main, 0.45f), 7f);
        ink.Line(bones, look.Second, 3f);
        // The clip must end here, because the claw reaches out beyond the membrane.
        ink.Canvas.Restore();
        using var claw = Paths.Svg("M -150 -62 l -14 -18 l 22 8 Z");
        ink.Shape(claw, look.Accent, 0.2f, 6f);
    }

    private static void Mech(Ink ink, TraitLook look)
    {
        // Fanned metal blades, each with a glowing vent line, hinged at a round joint.
        (float Angle, float Len)[] blades = [(124, 120), (138, 150), (152, 180), (166, 200), (180, 196)];
        for (var i = 0; i < blades.Length; i++)
        {
            var (ang, len) = blades[i];
            using var blade = Paths.Polyline(true, (0, -14), (len * 0.75f, -18), (len, 0), (len * 0.75f, 16), (0, 12));
            // Blades are hinged at the origin, so a rotation alone places them, and the vent takes
            // the same one to stay on its blade.
            blade.Transform(SKMatrix.CreateRotationDegrees(ang));
            ink.Shape(blade, Colors.Mix(look.Main, look.Second, i / (float)blades.Length), 0.6f, 8f);
            using var vent = Paths.Svg($"M {len * 0.3f} 0 L {len * 0.8f} 0");
            vent.Transform(SKMatrix.CreateRotationDegrees(ang));
            ink.Line(vent, look.Accent, 5f);
        }

        // The joint's radius of 24 covers the blade roots, which reach 14 from the centre.
        using var joint = Paths.Circle(0, 0, 24);
        ink.Shape(joint, Colors.Dark(look.Main, 0.2f), 0.6f, 8f);
        using var core = Paths.Circle(0, 0, 10);
        ink.Fill(core, look.Accent);
    }

    private static void Leaf(Ink ink, TraitLook look)
    {
        (float A, float L, float W)[] leaves = [(176, 190, 38), (160, 160, 34), (146, 120, 30)];
        foreach (var (a, l, w) in leaves)
        {
            // The curves reach only half way to their control points, so a leaf with w = 38 is 38
            // across in total.
            using var leaf = Paths.Svg($"M 0 0 Q {l * 0.5f} {-w} {l} 0 Q {l * 0.5f} {w} 0 0 Z");
            leaf.Transform(SKMatrix.CreateRotationDegrees(a));
            // Only the first leaf, at 176 degrees, passes the test and gets the pure main colour;
            // the two shorter ones painted over it are mixed.
            ink.Shape(leaf, a > 170 ? look.Main : Colors.Mix(look.Main, look.Second, 0.4f), 0.4f, 9f);
            using var vein = Paths.Svg($"M 4 0 L {l - 16} 0 M {l * 0.3f} 0 l {l * 0.14f} {-w * 0.45f} M {l * 0.3f} 0 l {l * 0.14f} {w * 0.45f} M {l * 0.6f} 0 l {l * 0.1f} {-w * 0.35f} M {l * 0.6f} 0 l {l * 0.1f} {w * 0.35f}");
            vein.Transform(SKMatrix.CreateRotationDegrees(a));
            ink.Canvas.Save();
            ink.Canvas.ClipPath(leaf, SKClipOperation.Intersect, !ink.Retro);
            ink.Line(vein, Colors.Alpha(look.Accent, 0.8f), 4f);
            ink.Canvas.Restore();
        }
    }
}
