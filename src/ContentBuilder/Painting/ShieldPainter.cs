/*
 * Draws the shields and their arrival and breaking animations as PNG bytes. ArrivalPng and
 * BreakPng set the outline width, arrange the canvas for a frame and call Paint, which picks the
 * shield by member name; the animations move, fade or clip that same picture. Unknown names get
 * the wooden shield and the default tint. Frames are numbered from 1 to FrameCount, and repeated
 * Paint calls must give the same picture, since one shard frame paints it six times.
 */
using SkiaSharp;

namespace ContentBuilder.Painting;

/// <summary>
/// The three shields (256 x 256, centred): the still picture, seven arrival frames (the shield pops in
/// with a ring of light) and seven breaking frames (cracks, a flash, then shards flying apart).
/// </summary>
public static class ShieldPainter
{
    public const int FrameCount = 7;
    private const float C = 128f;
    private const float R = 96f;

    /// <summary>
    /// Indexed by frame - 1, like ArrivalAlpha, so both need FrameCount entries; the scale
    /// overshoots to 1.14 in frame 5 and settles at 1.
    /// </summary>
    private static readonly float[] ArrivalScale = [0.3f, 0.58f, 0.86f, 1.1f, 1.14f, 1.05f, 1f];
    private static readonly float[] ArrivalAlpha = [0.25f, 0.5f, 0.8f, 1f, 1f, 1f, 1f];

    public static byte[] ArrivalPng(string member, int frame) => SpriteCanvas.Png(ItemArt.Size, ItemArt.Size, ArtStyle.Modern, ink =>
    {
        ink.OutlineWidth = 8f;
        var i = frame - 1;
        // The ring grows from 57.6 to about 126.7 pixels while it thins from 10 to 4 and fades
        // from 0.8 to 0.02 alpha.
        var ringR = R * (0.6f + (i * 0.12f));
        using var ringPaint = ink.NewPaint(Colors.Alpha(Tint(member), Math.Max(0f, 0.8f - (i * 0.13f))), SKPaintStyle.Stroke, 10f - i);
        ink.Canvas.DrawCircle(C, C, ringR, ringPaint);
        using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)(ArrivalAlpha[i] * 255)) };
        // The layer fades the finished shield as one picture; fading the shapes singly would let
        // those underneath show through. Restore also drops the scale, so the sparks are drawn at
        // full size.
        ink.Canvas.SaveLayer(layer);
        ink.Canvas.Translate(C, C);
        ink.Canvas.Scale(ArrivalScale[i]);
        ink.Canvas.Translate(-C, -C);
        Paint(ink, member);
        ink.Canvas.Restore();
        if (i is >= 2 and <= 5)
        {
            // Seeded by member and frame, so a rebuild places the sparks identically, yet they
            // move between frames.
            var rng = new Rng(member + "spark" + frame);
            for (var k = 0; k < 6; k++)
            {
                var a = rng.Range(0, MathF.Tau);
                var d = R * (0.9f + (i * 0.08f));
                using var spark = Paths.Star(C + (d * MathF.Cos(a)), C + (d * MathF.Sin(a)), 12, 3, 4, 0);
                ink.Fill(spark, Colors.Alpha(SKColors.White, 0.9f - ((i - 2) * 0.2f)));
            }
        }
    });

    public static byte[] BreakPng(string member, int frame) => SpriteCanvas.Png(ItemArt.Size, ItemArt.Size, ArtStyle.Modern, ink =>
    {
        ink.OutlineWidth = 8f;
        if (frame <= 3)
        {
            ink.Canvas.Save();
            var shake = frame == 2 ? 5f : frame == 3 ? -4f : 2f;
            ink.Canvas.Translate(shake, 0);
            Paint(ink, member);
            Cracks(ink, frame);
            ink.Canvas.Restore();
            if (frame == 3)
            {
                ink.Glow(C, C, R * 1.3f, SKColors.White, 0.8f);
            }

            return;
        }

        // Shards: six wedges of the shield fly outward, spin and fade.
        var t = (frame - 3) / 4f;
        // Here t runs from 0.25 in frame 4 to 1 in frame 7.
        for (var k = 0; k < 6; k++)
        {
            var a0 = k * 60f;
            var mid = (a0 + 30f) * MathF.PI / 180f;
            using var wedge = new SKPathBuilder();
            wedge.MoveTo(C, C);
            // Without a forced move the arc is joined to the centre by a line, and Close adds the
            // other side, making a 60 degree slice that reaches 12 beyond R.
            wedge.ArcTo(new SKRect(C - R - 12, C - R - 12, C + R + 12, C + R + 12), a0, 60f, false);
            wedge.Close();
            using var clip = wedge.Detach();
            using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 * (1f - (t * 0.85f)))) };
            ink.Canvas.SaveLayer(layer);
            var dist = 10f + (t * 34f);
            // Canvas calls apply to the drawing in reverse: the shard shrinks around the shield's
            // centre, spins around it, then moves out along the wedge's middle angle. In frame 7
            // it is 44 pixels out, 14 lower and half size.
            ink.Canvas.Translate(dist * MathF.Cos(mid), (dist * MathF.Sin(mid)) + (t * t * 14f));
            ink.Canvas.RotateDegrees((k % 2 == 0 ? 1 : -1) * t * 50f, C, C);
            ink.Canvas.Translate(C, C);
            ink.Canvas.Scale(0.9f - (t * 0.4f));
            ink.Canvas.Translate(-C, -C);
            // The clip is set after the transforms, so it travels with the shard; set earlier, it
            // would stay in place and cut the moving picture.
            ink.Canvas.ClipPath(clip, SKClipOperation.Intersect, true);
            Paint(ink, member);
            ink.Canvas.Restore();
        }
    });

    /// <summary>
    /// The names must match the cases in Paint, or a shield arrives in a ring of the default
    /// colour.
    /// </summary>
    private static SKColor Tint(string member) => member switch
    {
        "GuardiansShield" => SKColor.Parse("#6AD8FF"),
        "FeebleStickShield" => SKColor.Parse("#E8D08A"),
        _ => SKColor.Parse("#FFD08A"),
    };

    private static void Cracks(Ink ink, int frame)
    {
        var paths = new[]
        {
            "M 128 128 L 96 84 L 102 52 M 128 128 L 178 112",
            "M 128 128 L 150 170 L 140 214 M 128 128 L 80 150 L 48 146 M 178 112 L 214 96",
            "M 96 84 L 64 76 M 150 170 L 190 178 M 80 150 L 70 190",
        };
        // Each frame adds a string, and later cracks start at points of earlier ones, so the order
        // matters: frame 2 extends the crack ending at 178, 112.
        for (var i = 0; i < frame && i < paths.Length; i++)
        {
            using var crack = Paths.Svg(paths[i]);
            ink.Line(crack, new SKColor(30, 20, 30, 220), 7f);
            ink.Line(crack, Colors.Alpha(SKColors.White, 0.7f), 2.5f);
        }
    }

    /// <summary>The still shield, also its inventory icon.</summary>
    public static void Paint(Ink ink, string member)
    {
        switch (member)
        {
            case "GuardiansShield":
                Guardians(ink);
                break;
            case "FeebleStickShield":
                Feeble(ink);
                break;
            default:
                Wooden(ink);
                break;
        }
    }

    private static void Wooden(Ink ink)
    {
        var wood = SKColor.Parse("#B87440");
        using var disc = Paths.Circle(C, C, R);
        ink.Shape(disc, wood, 0.35f);
        for (var i = -3; i <= 3; i++)
        {
            using var seam = Paths.Svg($"M {C + (i * 26)} {C - R} L {C + (i * 26)} {C + R}");
            ink.Canvas.Save();
            // Seams run the full height of the shield, so at 78 from the centre, where the disc
            // reaches only about 56 up and down, the clip cuts off the rest.
            ink.Canvas.ClipPath(disc, SKClipOperation.Intersect, true);
            ink.Line(seam, Colors.Alpha(Colors.Dark(wood, 0.5f), 0.7f), 5f);
            ink.Canvas.Restore();
        }

        using var outer = Paths.Circle(C, C, R);
        using var inner = Paths.Circle(C, C, R - 16);
        using var rim = Paths.Minus(outer, inner);
        ink.Shape(rim, SKColor.Parse("#8A94A8"), 0.6f);
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4f;
            ink.Sparkle(C + ((R - 8) * MathF.Cos(a)), C + ((R - 8) * MathF.Sin(a)), 4f, 0.85f);
        }

        using var boss = Paths.Circle(C, C, 28);
        ink.Shape(boss, SKColor.Parse("#A8B2C4"), 0.8f);
    }

    private static void Feeble(Ink ink)
    {
        var stick = SKColor.Parse("#C8A060");
        // The fixed seed makes each call draw identical sticks, which keeps the six shards and all
        // frames consistent. Adding or reordering draws from rng changes the sticks that follow.
        var rng = new Rng("feeble");
        using var disc = Paths.Circle(C, C, R - 6);
        for (var i = -4; i <= 4; i++)
        {
            var x = C + (i * 21);
            var top = C - (R * 0.95f) + rng.Range(-6, 14);
            var bottom = C + (R * 0.95f) - rng.Range(-6, 14);
            var tilt = rng.Range(-6, 6);
            using var s = Paths.RoundRect(x - 9, top, x + 9, bottom, 8);
            s.Transform(SKMatrix.CreateRotationDegrees(tilt, x, C));
            // Trims the sticks to a circle of radius 100, which shortens the outer ones.
            using var clipped = Paths.Intersect(s, Paths.Circle(C, C, R + 4));
            ink.Shape(clipped, Colors.Mix(stick, SKColor.Parse("#9A7440"), rng.Next() * 0.6f), 0.3f, 6f);
        }

        foreach (var y in new[] { C - 44, C + 44 })
        {
            using var twine = Paths.Svg($"M {C - R + 10} {y} Q {C} {y + 12} {C + R - 10} {y}");
            ink.Line(twine, Colors.Outline(SKColor.Parse("#E8D8A8")), 12f);
            ink.Line(twine, SKColor.Parse("#E8D8A8"), 6f);
        }
    }

    private static void Guardians(Ink ink)
    {
        var blue = SKColor.Parse("#3A8AF0");
        var gold = SKColor.Parse("#F6C230");
        ink.Glow(C, C, R * 1.35f, SKColor.Parse("#6AD8FF"), 0.55f);
        using var shield = Paths.Svg($"M {C} {C - R} Q {C + 60} {C - R + 6} {C + R - 6} {C - R + 26} Q {C + R} {C + 40} {C} {C + R + 4} Q {C - R} {C + 40} {C - R + 6} {C - R + 26} Q {C - 60} {C - R + 6} {C} {C - R} Z");
        ink.Shape(shield, gold, 0.6f);
        // Leaves a gold border about 20 pixels wide at the top and bottom.
        using var inner = Paths.Transformed(shield, SKMatrix.CreateScale(0.8f, 0.8f, C, C + 4));
        ink.Shape(inner, blue, 0.55f, 6f);
        // Emblem: a pair of raised wings around a star.
        foreach (var side in new[] { -1f, 1f })
        {
            using var wing = Paths.Svg($"M {C} {C + 8} Q {C + (side * 30)} {C - 36} {C + (side * 62)} {C - 40} Q {C + (side * 52)} {C - 10} {C + (side * 40)} {C + 4} Q {C + (side * 50)} {C + 4} {C + (side * 52)} {C + 14} Q {C + (side * 26)} {C + 30} {C} {C + 8} Z");
            ink.Shape(wing, SKColor.Parse("#EAF6FF"), 0.4f, 5f);
        }

        using var star = Paths.Star(C, C + 4, 22, 10, 5);
        ink.Shape(star, gold, 0.6f, 5f);
    }
}
