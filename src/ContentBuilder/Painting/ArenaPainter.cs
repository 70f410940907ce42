/*
 * Supplies the arena's backdrop layers as named paint functions with their pixel scale.
 * Enumerating the layers paints nothing; a layer is drawn when its function is called, which hands
 * one of the private painters to the sprite canvas. The strip painters keep their left and right
 * edges matching in two ways: outlines use whole numbers of waves or tufts, and scattered props
 * are drawn three times, one width apart. Sizes inside the painters are literal, so they must
 * agree with the canvas sizes given in the layer list.
 */
using SkiaSharp;

namespace ContentBuilder.Painting;

/// <summary>
/// The arena backdrop as parallax layers, back to front: sky, clouds, far hills, near hills with trees,
/// and the ground strip. Every layer but the sky tiles seamlessly along x (periodic outlines, wrapped props).
/// </summary>
public static class ArenaPainter
{
    public const int StripWidth = 2048;

    /// <summary>
    /// The scale sets the world size: the sky's 1024 / 32 and the strips' 2048 / 64 both span 32
    /// units, while the ground's 1024 / 64 spans 16.
    /// </summary>
    public static IEnumerable<(string Name, Func<byte[]> Paint, float PixelsPerUnit)> Layers
    {
        get
        {
            yield return ("Sky", () => SpriteCanvas.Png(1024, 1024, ArtStyle.Modern, Sky), 32f);
            yield return ("Clouds", () => SpriteCanvas.Png(StripWidth, 512, ArtStyle.Modern, Clouds), 64f);
            yield return ("HillsFar", () => SpriteCanvas.Png(StripWidth, 512, ArtStyle.Modern, HillsFar), 64f);
            yield return ("HillsNear", () => SpriteCanvas.Png(StripWidth, 512, ArtStyle.Modern, HillsNear), 64f);
            yield return ("Ground", () => SpriteCanvas.Png(1024, 256, ArtStyle.Modern, Ground), 64f);
        }
    }

    private static void Sky(Ink ink)
    {
        // Where a shader is set, the paint's own colour contributes only its alpha, so opaque
        // white leaves the gradient unchanged.
        using var paint = ink.NewPaint(SKColors.White);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 1024),
            [SKColor.Parse("#3A7BD5"), SKColor.Parse("#7EC8F5"), SKColor.Parse("#CDEFFF"), SKColor.Parse("#FFE9C4")],
            [0f, 0.45f, 0.8f, 1f], SKShaderTileMode.Clamp);
        ink.Canvas.DrawRect(0, 0, 1024, 1024, paint);
        ink.Glow(760, 260, 300, SKColor.Parse("#FFF3C0"), 0.55f);
        using var sun = Paths.Circle(760, 260, 70);
        ink.Fill(sun, SKColor.Parse("#FFF6D8"));
    }

    private static void Clouds(Ink ink)
    {
        var rng = new Rng("clouds");
        for (var i = 0; i < 9; i++)
        {
            // One cloud per slot of about 228 pixels, shifted by up to 120, which keeps them
            // spread out yet irregular. Position and scale are drawn before the wrap loop so that
            // the three copies are identical.
            var x = i * (StripWidth / 9f) + rng.Range(0, 120);
            var y = rng.Range(90, 400);
            var s = rng.Range(0.9f, 1.8f);
            // A cloud cut by one edge continues at the other. At x = 1920 and scale 1.8 it reaches
            // about 2086; the copy at -128 fills the first 38 pixels.
            foreach (var wrap in new[] { -StripWidth, 0, StripWidth })
            {
                Cloud(ink, x + wrap, y, s);
            }
        }
    }

    private static void Cloud(Ink ink, float x, float y, float s)
    {
        // Reaches y + 52s, below the body's lowest point at y + 42s, so a rim of shade stays
        // visible under the cloud painted over it.
        using var shade = Paths.Oval(x + (4 * s), y + (30 * s), 90 * s, 22 * s);
        ink.Fill(shade, SKColor.Parse("#D8E6F4").WithAlpha(200));
        using var a = Paths.Circle(x - (48 * s), y + (6 * s), 34 * s);
        using var b = Paths.Circle(x, y - (14 * s), 50 * s);
        using var c = Paths.Circle(x + (52 * s), y + (4 * s), 38 * s);
        using var d = Paths.RoundRect(x - (86 * s), y, x + (92 * s), y + (38 * s), 19 * s);
        using var cloud = Paths.Union(a, b, c, d);
        using var paint = ink.NewPaint(SKColors.White);
        // Starts at y - 64s, the top of the tallest puff, so the gradient scales with the cloud.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(x, y - (64 * s)), new SKPoint(x, y + (40 * s)),
            [SKColors.White, SKColor.Parse("#E4EEF8")], SKShaderTileMode.Clamp);
        ink.Canvas.DrawPath(cloud, paint);
    }

    /// <summary>
    /// Builds a closed hill silhouette by adding sine waves to a base height and closing it along
    /// the strip's bottom at 512. The caller owns the returned path and must dispose it.
    /// </summary>
    private static SKPath Ridge(float baseY, params (int Period, float Amp, float Phase)[] waves)
    {
        using var b = new SKPathBuilder();
        b.MoveTo(0, 512);
        // The step must divide the width: 2048 / 8 is 256, so the last point falls exactly on the
        // right edge.
        for (var x = 0; x <= StripWidth; x += 8)
        {
            var y = baseY;
            foreach (var (period, amp, phase) in waves)
            {
                // Period counts whole waves across the strip. At x = StripWidth the angle has
                // grown by period full turns, so the height equals that at x = 0; a fractional
                // count would leave a step at the seam.
                y += amp * MathF.Sin((x * MathF.Tau * period / StripWidth) + phase);
            }

            b.LineTo(x, y);
        }

        b.LineTo(StripWidth, 512);
        b.Close();
        return b.Detach();
    }

    private static void HillsFar(Ink ink)
    {
        using var ridge = Ridge(300, (3, 50, 0.4f), (7, 22, 1.3f), (13, 8, 2f));
        using var paint = ink.NewPaint(SKColors.White);
        // The gradient starts at the highest point the ridge can reach: 300 - (50 + 22 + 8) = 220.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 220), new SKPoint(0, 512),
            [SKColor.Parse("#9CC8E0"), SKColor.Parse("#B8DDEA")], SKShaderTileMode.Clamp);
        ink.Canvas.DrawPath(ridge, paint);
    }

    private static void HillsNear(Ink ink)
    {
        using var ridge = Ridge(340, (4, 60, 1.1f), (9, 20, 0.2f));
        using var paint = ink.NewPaint(SKColors.White);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 260), new SKPoint(0, 512),
            [SKColor.Parse("#6CC05A"), SKColor.Parse("#3E9A4A")], SKShaderTileMode.Clamp);
        ink.Canvas.DrawPath(ridge, paint);
        var rng = new Rng("trees");
        for (var i = 0; i < 22; i++)
        {
            var x = i * (StripWidth / 22f) + rng.Range(0, 40);
            // Repeats the near ridge's base, waves and phases so that trees stand on its outline;
            // change both together. The wrapped copies can share the value because the ridge
            // repeats every StripWidth.
            var groundY = 340 + (60 * MathF.Sin((x * MathF.Tau * 4 / StripWidth) + 1.1f)) + (20 * MathF.Sin((x * MathF.Tau * 9 / StripWidth) + 0.2f));
            var h = rng.Range(40, 80);
            foreach (var wrap in new[] { -StripWidth, 0, StripWidth })
            {
                var tx = x + wrap;
                // The trunk sinks 10 pixels into the hill to avoid a gap on slopes. With h = 60 it
                // rises 24 above the ground, and the crown, spanning 9 to 69 above, covers its
                // top.
                using var trunk = Paths.Rect(tx - 5, groundY - (h * 0.4f), tx + 5, groundY + 10);
                ink.Fill(trunk, SKColor.Parse("#6A4A3A"));
                using var crown = Paths.Oval(tx, groundY - (h * 0.65f), h * 0.35f, h * 0.5f);
                using var crownPaint = ink.NewPaint(SKColors.White);
                crownPaint.Shader = SKShader.CreateLinearGradient(new SKPoint(tx - (h * 0.3f), groundY - h), new SKPoint(tx + (h * 0.3f), groundY),
                    [SKColor.Parse("#4FB04A"), SKColor.Parse("#2A7A3A")], SKShaderTileMode.Clamp);
                ink.Canvas.DrawPath(crown, crownPaint);
            }
        }
    }

    private static void Ground(Ink ink)
    {
        using var dirt = ink.NewPaint(SKColors.White);
        dirt.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 40), new SKPoint(0, 256),
            [SKColor.Parse("#9A6A40"), SKColor.Parse("#6A4430")], SKShaderTileMode.Clamp);
        // Begins at 40, well above the grass edge at 76, so the grass drawn later overlaps the
        // dirt and no gap shows between them.
        ink.Canvas.DrawRect(0, 40, 1024, 216, dirt);
        var rng = new Rng("pebbles");
        for (var i = 0; i < 40; i++)
        {
            var x = rng.Range(0, 1024);
            var y = rng.Range(90, 240);
            var r = rng.Range(4, 10);
            foreach (var wrap in new[] { -1024f, 0f, 1024f })
            {
                using var pebble = Paths.Oval(x + wrap, y, r * 1.4f, r);
                ink.Fill(pebble, Colors.Alpha(SKColor.Parse("#C8A07A"), 0.6f));
            }
        }

        // Grass lip with rounded tufts (period divides the width, so it tiles).
        using var b = new SKPathBuilder();
        b.MoveTo(0, 76);
        for (var i = 0; i < 32; i++)
        {
            // The control point at 96 pulls each tuft down only halfway, to 86. Thirty-two tufts
            // of 32 pixels fill the 1024 width exactly.
            b.QuadTo((i * 32) + 16, 96, (i * 32) + 32, 76);
        }

        b.LineTo(1024, 0);
        b.LineTo(0, 0);
        b.Close();
        using var grass = b.Detach();
        using var grassPaint = ink.NewPaint(SKColors.White);
        grassPaint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, 96),
            [SKColor.Parse("#8EE05A"), SKColor.Parse("#4FAA3A")], SKShaderTileMode.Clamp);
        ink.Canvas.DrawPath(grass, grassPaint);
        // A separate open path, because stroking the closed grass shape would also outline its top
        // and sides. One extra tuft beyond either edge keeps the stroke's ends off the canvas, so
        // the line meets itself when tiled.
        using var lip = new SKPathBuilder();
        lip.MoveTo(-32, 76);
        for (var i = -1; i < 33; i++)
        {
            lip.QuadTo((i * 32) + 16, 96, (i * 32) + 32, 76);
        }

        using var lipPath = lip.Detach();
        using var edge = ink.NewPaint(SKColor.Parse("#2E7A2E"), SKPaintStyle.Stroke, 6f);
        ink.Canvas.DrawPath(lipPath, edge);
        using var topLight = ink.NewPaint(Colors.Alpha(SKColors.White, 0.35f));
        ink.Canvas.DrawRect(0, 0, 1024, 10, topLight);
    }
}
