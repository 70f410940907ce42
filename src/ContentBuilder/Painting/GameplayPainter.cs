/*
 * Paints the small in-match pictures and hands them out as PNG bytes. Sprites pairs a name and a
 * pixels-per-unit figure with a delegate; invoking the delegate makes SpriteCanvas.Png pass an Ink
 * to one of the private painters, so listing the sprites draws nothing. TrailPuff and DnaBadge
 * take the same route but stand outside that list. The painters work in fixed coordinates that
 * suit the size given to Png, so the two have to change together. Later calls cover earlier ones,
 * which makes statement order the layering.
 */
using SkiaSharp;

namespace ContentBuilder.Painting;

/// <summary>Match sprites: bullets, pickups, the enemy marker arrow, explosion frames, particles, badge.</summary>
public static class GameplayPainter
{
    /// <summary>
    /// Drives both the number of sprites listed and the time scale in Explosion. It must stay above
    /// 1, because Explosion divides by this value minus one. The fireball's size is tied to frame
    /// numbers instead, so a larger count adds frames without a fireball.
    /// </summary>
    public const int ExplosionFrames = 8;

    public static IEnumerable<(string Name, Func<byte[]> Paint, float PixelsPerUnit)> Sprites
    {
        get
        {
            yield return ("Bullet", () => SpriteCanvas.Png(64, 32, ArtStyle.Modern, Bullet), 128f);
            yield return ("SniperBullet", () => SpriteCanvas.Png(128, 32, ArtStyle.Modern, SniperBullet), 128f);
            yield return ("HealthPack", () => SpriteCanvas.Png(192, 256, ArtStyle.Modern, ink => Pack(ink, false)), 200f);
            yield return ("SniperPack", () => SpriteCanvas.Png(192, 256, ArtStyle.Modern, ink => Pack(ink, true)), 200f);
            yield return ("EnemyArrow", () => SpriteCanvas.Png(128, 128, ArtStyle.Modern, Arrow), 200f);
            yield return ("Smoke", () => SpriteCanvas.Png(64, 64, ArtStyle.Modern, ink => Puff(ink, new SKColor(214, 212, 222), 0.8f)), 100f);
            yield return ("Fire", () => SpriteCanvas.Png(64, 64, ArtStyle.Modern, ink => Puff(ink, new SKColor(255, 150, 40), 1f)), 100f);
            yield return ("Muzzle", () => SpriteCanvas.Png(64, 64, ArtStyle.Modern, Muzzle), 128f);
            yield return ("Feather", () => SpriteCanvas.Png(64, 64, ArtStyle.Modern, Feather), 128f);
            yield return ("ShootButton", () => SpriteCanvas.Png(256, 256, ArtStyle.Modern, ink => FireButton(ink, false)), 100f);
            yield return ("SniperButton", () => SpriteCanvas.Png(256, 256, ArtStyle.Modern, ink => FireButton(ink, true)), 100f);
            for (var i = 1; i <= ExplosionFrames; i++)
            {
                // The delegate runs later, and a for loop has one shared variable. Without this
                // copy, delegates kept until the loop ended would see i as 9 and paint the same
                // frame.
                var frame = i;
                yield return ("Explosion-0" + i, () => SpriteCanvas.Png(256, 256, ArtStyle.Modern, ink => Explosion(ink, frame)), 200f);
            }
        }
    }

    public static byte[] TrailPuff() => SpriteCanvas.Png(64, 64, ArtStyle.Modern, ink => Puff(ink, SKColors.White, 1f));

    public static byte[] DnaBadge() => SpriteCanvas.Png(256, 256, ArtStyle.Modern, ink =>
    {
        ink.OutlineWidth = 8f;
        using var disc = Paths.Circle(128, 128, 100);
        ink.Shape(disc, SKColor.Parse("#2BB24C"), 0.5f);
        for (var i = 0; i < 7; i++)
        {
            var y = 60 + (i * 23f);
            // The half width follows a sine, so the rungs swell and shrink like a turning helix: 0
            // for i = 0, about 43 for i = 2, about -19 for i = 4. A negative value only swaps the
            // two ends of the line.
            var w = 44 * MathF.Sin(i * 0.9f);
            ink.Line(128 - w, y, 128 + w, y, Colors.Alpha(SKColors.White, 0.85f), 8f);
        }

        // The strands come after the rungs to cover their ends. The second is the first mirrored
        // about x = 128 (84 becomes 172, 200 becomes 56), so an edit to one needs the matching
        // edit in the other.
        using var strandA = Paths.Svg("M 84 56 C 200 100 56 156 172 200");
        using var strandB = Paths.Svg("M 172 56 C 56 100 200 156 84 200");
        ink.Line(strandA, SKColor.Parse("#EAFFF0"), 12f);
        ink.Line(strandB, SKColor.Parse("#B8FF6A"), 12f);
    });

    private static void Bullet(Ink ink)
    {
        using var streak = ink.NewPaint(SKColors.White);
        // Eight-digit colours put alpha first, so the tail starts fully transparent and reaches
        // about 75% (C0) at the head. The shader supplies the colour; the paint's opaque white
        // leaves its alpha unchanged.
        streak.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 16), new SKPoint(48, 16),
            [SKColor.Parse("#00FFD23F"), SKColor.Parse("#C0FFD23F")], SKShaderTileMode.Clamp);
        ink.Canvas.DrawRoundRect(new SKRect(2, 10, 48, 22), 6, 6, streak);
        ink.Glow(46, 16, 16, SKColor.Parse("#FFE35A"), 0.7f);
        using var seed = Paths.Oval(46, 16, 12, 8);
        ink.Shape(seed, SKColor.Parse("#FFD23F"), 0.7f, 4f);
    }

    private static void SniperBullet(Ink ink)
    {
        using var streak = ink.NewPaint(SKColors.White);
        streak.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 16), new SKPoint(110, 16),
            [SKColor.Parse("#00FF3048"), SKColor.Parse("#E0FF3048")], SKShaderTileMode.Clamp);
        ink.Canvas.DrawRoundRect(new SKRect(2, 11, 112, 21), 5, 5, streak);
        ink.Glow(108, 16, 18, SKColor.Parse("#FF5A6A"), 0.8f);
        using var dart = Paths.Polyline(true, (92, 9), (124, 16), (92, 23));
        ink.Shape(dart, SKColor.Parse("#FF3048"), 0.6f, 4f);
        // Drawn last so that the thin white core stays visible across both the streak and the
        // dart.
        ink.Line(20, 16, 100, 16, Colors.Alpha(SKColors.White, 0.9f), 3f);
    }

    /// <summary>A pickup floating down under a little parachute.</summary>
    private static void Pack(Ink ink, bool sniper)
    {
        ink.OutlineWidth = 7f;
        var colour = sniper ? SKColor.Parse("#FF5A3A") : SKColor.Parse("#3ACB6A");
        using var canopy = Paths.Svg("M 16 86 Q 20 10 96 10 Q 172 10 176 86 Q 156 72 136 86 Q 116 72 96 86 Q 76 72 56 86 Q 36 72 16 86 Z");
        ink.Shape(canopy, SKColor.Parse("#F4F4FA"), 0.5f);
        using var stripes = Paths.Svg("M 80 10 L 112 10 L 112 90 L 80 90 Z");
        // The stripe is a plain rectangle reaching y = 90, below the scalloped hem at 72 to 86.
        // Marking clips it to the canopy, so the hem keeps its shape.
        ink.Marking(canopy, stripes, colour);
        // The strings end at y 156 to 160, while the box starts at 152, so the box painted
        // afterwards hides their lower ends.
        using var strings = Paths.Svg("M 20 84 L 70 160 M 172 84 L 122 160 M 96 84 L 96 156");
        ink.Line(strings, new SKColor(80, 80, 100), 3f);
        ink.Glow(96, 200, 72, colour, 0.5f);
        using var box = Paths.RoundRect(48, 152, 144, 244, 18);
        ink.Shape(box, colour, 0.6f);
        // The emblem tells the two packs apart beyond their colour. The cross arms reach 36 from
        // the centre, 10 past the radius of the ring, and the red dot goes on last to cover the
        // crossing.
        if (sniper)
        {
            using var ring = ink.NewPaint(SKColors.White, SKPaintStyle.Stroke, 8f);
            ink.Canvas.DrawCircle(96, 198, 26, ring);
            ink.Line(96, 162, 96, 234, SKColors.White, 7f);
            ink.Line(60, 198, 132, 198, SKColors.White, 7f);
            using var dot = Paths.Circle(96, 198, 7);
            ink.Fill(dot, SKColor.Parse("#FF3048"));
        }
        else
        {
            using var heart = Paths.Svg("M 96 226 C 50 196 62 160 96 180 C 130 160 142 196 96 226 Z");
            ink.Shape(heart, SKColors.White, 0.2f, 5f);
        }
    }

    private static void Arrow(Ink ink)
    {
        ink.OutlineWidth = 8f;
        // The tip lies at the right edge, so the unrotated sprite points along +x. The points
        // mirror about y = 64, and (58, 64) is the notch in the tail.
        using var arrow = Paths.Polyline(true, (120, 64), (40, 20), (58, 64), (40, 108));
        ink.Shape(arrow, SKColor.Parse("#FF4A4A"), 0.5f);
    }

    private static void Puff(Ink ink, SKColor colour, float alpha)
    {
        using var paint = ink.NewPaint(colour);
        // Opacity falls from alpha at the centre to 60% of it halfway out and to nothing at the
        // rim; for 0.8 that is 0.8, 0.48, 0. Radius 30 about (32, 32) leaves two pixels free at
        // each side of the 64-pixel sprite.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(32, 32), 30,
            [Colors.Alpha(colour, alpha), Colors.Alpha(colour, alpha * 0.6f), Colors.Alpha(colour, 0)], [0f, 0.5f, 1f], SKShaderTileMode.Clamp);
        ink.Canvas.DrawCircle(32, 32, 30, paint);
    }

    private static void Muzzle(Ink ink)
    {
        ink.Glow(32, 32, 30, SKColor.Parse("#FFE35A"), 0.9f);
        using var star = Paths.Star(32, 32, 28, 8, 6, 0);
        ink.Fill(star, SKColor.Parse("#FFF6C0"));
    }

    private static void Feather(Ink ink)
    {
        ink.OutlineWidth = 4f;
        using var f = Paths.Svg("M 8 56 Q 20 10 56 8 Q 48 44 8 56 Z");
        ink.Shape(f, SKColor.Parse("#F4F4FA"), 0.3f, 3f);
        ink.Line(10, 54, 50, 14, new SKColor(170, 170, 190), 2f);
    }

    private static void FireButton(Ink ink, bool sniper)
    {
        var colour = sniper ? SKColor.Parse("#FF3048") : SKColor.Parse("#FF9A1F");
        using var disc = Paths.Circle(128, 128, 112);
        ink.Shape(disc, colour, 0.55f, 12f);
        using var ring = ink.NewPaint(Colors.Alpha(SKColors.White, 0.85f), SKPaintStyle.Stroke, 10f);
        ink.Canvas.DrawCircle(128, 128, 56, ring);
        // Each tick runs from 88 to 32 units from the centre and so crosses the ring at 56. The
        // open middle leaves room for the sniper dot of radius 16.
        ink.Line(128, 40, 128, 96, SKColors.White, 10f);
        ink.Line(128, 160, 128, 216, SKColors.White, 10f);
        ink.Line(40, 128, 96, 128, SKColors.White, 10f);
        ink.Line(160, 128, 216, 128, SKColors.White, 10f);
        if (sniper)
        {
            using var dot = Paths.Circle(128, 128, 16);
            ink.Fill(dot, SKColors.White);
        }
    }

    /// <summary>The bird's burst: a flash, a fireball, then smoke and scattered feathers.</summary>
    private static void Explosion(Ink ink, int frame)
    {
        ink.OutlineWidth = 6f;
        // Progress runs from 0 at frame 1 to 1 at the last frame; frame 4 gives 3/7, about 0.43.
        // The float cast prevents integer division, which would give 0 until the last frame.
        // Frames count from 1.
        var t = (frame - 1) / (float)(ExplosionFrames - 1);
        // Each frame constructs its own Rng from the same key rather than sharing one. The smoke
        // loop takes one draw per puff in order of k, so an extra draw before or inside it would
        // shift the values later puffs receive.
        var rng = new Rng("explosion");
        // Squaring keeps the fade slow at first: about 0.82 at frame 4, then 0 at frame 8. Smoke
        // and fireball have therefore vanished by the last frame, which shows only feathers.
        var fade = 1f - (t * t);
        if (frame <= 2)
        {
            ink.Glow(128, 128, 60 + (frame * 30), SKColors.White, 0.95f);
        }

        // Smoke ring grows and thins.
        for (var k = 0; k < 9; k++)
        {
            var a = k * MathF.Tau / 9f;
            var d = 30 + (t * 70);
            var r = (22 + (t * 26)) * (0.8f + (rng.Next() * 0.4f));
            using var puff = ink.NewPaint(Colors.Alpha(new SKColor(178, 172, 188), 0.8f * fade));
            puff.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3 + (t * 6));
            ink.Canvas.DrawCircle(128 + (d * MathF.Cos(a)), 128 + (d * MathF.Sin(a)), r, puff);
        }

        // Fireball shrinks after its peak.
        var fire = frame <= 3 ? 30 + (frame * 18) : Math.Max(0, 84 - ((frame - 3) * 20));
        if (fire > 0)
        {
            ink.Glow(128, 128, fire * 1.5f, SKColor.Parse("#FF7A2E"), 0.8f);
            using var ball = Paths.Star(128, 128, fire, fire * 0.7f, 9, frame * 10);
            ink.Fill(ball, Colors.Alpha(SKColor.Parse("#FFB03A"), fade));
            using var core = Paths.Circle(128, 128, fire * 0.5f);
            ink.Fill(core, Colors.Alpha(SKColor.Parse("#FFF3B0"), fade));
        }

        // Feathers fly out and tumble.
        for (var k = 0; k < 7; k++)
        {
            var a = (k * MathF.Tau / 7f) + 0.3f;
            var d = 20 + (t * 100);
            ink.Canvas.Save();
            // The t * t * 20 term adds a fall that grows to 20 pixels, as if by gravity.
            // Translating before rotating lets the feather, whose path surrounds the origin, spin
            // about itself rather than about the canvas corner.
            ink.Canvas.Translate(128 + (d * MathF.Cos(a)), 128 + (d * MathF.Sin(a)) + (t * t * 20));
            ink.Canvas.RotateDegrees((k * 50) + (t * 240));
            // Opacity stays full through frame 3 and drops to 0.3 at frame 8. The clamp keeps the
            // product within 0 to 255 for the byte cast.
            using var layer = new SKPaint { Color = SKColors.White.WithAlpha((byte)(255 * Math.Clamp(1.3f - t, 0, 1))) };
            // The layer fades the finished feather as one picture; fading fill, gloss and outline
            // separately would let them show through each other. Of the two Restore calls below,
            // the first merges the layer and the second drops the transform, so both are needed.
            ink.Canvas.SaveLayer(layer);
            using var f = Paths.Svg("M -14 8 Q -8 -12 14 -10 Q 8 10 -14 8 Z");
            ink.Shape(f, SKColor.Parse("#F4F4FA"), 0.3f, 3f);
            ink.Canvas.Restore();
            ink.Canvas.Restore();
        }
    }
}
