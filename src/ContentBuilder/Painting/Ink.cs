using SkiaSharp;

namespace ContentBuilder.Painting;

/// <summary>
/// The brush set every painter draws with. Shapes get a shaded fill, a gloss highlight and a dark outline
/// in the modern style; flat fills, a hard shadow band and a near-black outline in the retro style.
/// Coordinates are always those of the full-size sprite; the retro style is rasterised small and scaled up.
/// </summary>
public sealed class Ink
{
    public Ink(SKCanvas canvas, ArtStyle style)
    {
        Canvas = canvas;
        Style = style;
    }

    public SKCanvas Canvas { get; }

    public ArtStyle Style { get; }

    public bool Retro => Style == ArtStyle.Retro;

    /// <summary>Width of the main outline in sprite pixels.</summary>
    public float OutlineWidth { get; set; } = 12f;

    public SKPaint NewPaint(SKColor color, SKPaintStyle style = SKPaintStyle.Fill, float stroke = 0f) => new()
    {
        IsAntialias = !Retro,
        Color = color,
        Style = style,
        StrokeWidth = stroke,
        StrokeJoin = SKStrokeJoin.Round,
        StrokeCap = SKStrokeCap.Round,
    };

    /// <summary>A main shape: shaded fill, highlight, outline.</summary>
    public void Shape(SKPath path, SKColor fill, float gloss = 0.45f, float? outline = null)
    {
        var bounds = path.Bounds;
        if (Retro)
        {
            using (var flat = NewPaint(fill))
            {
                Canvas.DrawPath(path, flat);
            }

            Canvas.Save();
            Canvas.ClipPath(path, SKClipOperation.Intersect, false);
            using (var lifted = new SKPath(path))
            {
                lifted.Transform(SKMatrix.CreateTranslation(-bounds.Width * 0.05f, -bounds.Height * 0.16f));
                using var band = path.Op(lifted, SKPathOp.Difference);
                using var shadow = NewPaint(Colors.Dark(fill, 0.3f));
                if (band != null)
                {
                    Canvas.DrawPath(band, shadow);
                }
            }

            if (gloss > 0)
            {
                using var light = NewPaint(Colors.Light(fill, 0.55f));
                var r = new SKRect(bounds.Left + (bounds.Width * 0.2f), bounds.Top + (bounds.Height * 0.14f),
                    bounds.Left + (bounds.Width * 0.36f), bounds.Top + (bounds.Height * 0.26f));
                Canvas.DrawRect(r, light);
            }

            Canvas.Restore();
            using var line = NewPaint(new SKColor(24, 20, 28), SKPaintStyle.Stroke, outline ?? (OutlineWidth * 1.15f));
            Canvas.DrawPath(path, line);
            return;
        }

        using (var paint = NewPaint(fill))
        {
            paint.Shader = SKShader.CreateLinearGradient(
                new SKPoint(bounds.MidX - (bounds.Width * 0.15f), bounds.Top),
                new SKPoint(bounds.MidX + (bounds.Width * 0.15f), bounds.Bottom),
                [Colors.Light(fill, 0.28f), fill, Colors.Dark(fill, 0.32f)],
                [0f, 0.5f, 1f],
                SKShaderTileMode.Clamp);
            Canvas.DrawPath(path, paint);
        }

        Canvas.Save();
        Canvas.ClipPath(path, SKClipOperation.Intersect, true);
        // Soft core shadow along the lower edge: the shape itself, lifted, cut away from a dark copy.
        using (var lifted = new SKPath(path))
        {
            lifted.Transform(SKMatrix.CreateTranslation(bounds.Width * 0.04f, -bounds.Height * 0.12f));
            using var band = path.Op(lifted, SKPathOp.Difference);
            if (band != null)
            {
                using var shadow = NewPaint(Colors.Alpha(Colors.Dark(fill, 0.6f), 0.35f));
                shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, Math.Max(2f, bounds.Height * 0.03f));
                Canvas.DrawPath(band, shadow);
            }
        }

        if (gloss > 0)
        {
            var r = new SKRect(bounds.Left + (bounds.Width * 0.14f), bounds.Top + (bounds.Height * 0.08f),
                bounds.Left + (bounds.Width * 0.5f), bounds.Top + (bounds.Height * 0.34f));
            using var light = NewPaint(Colors.Alpha(SKColors.White, gloss));
            light.Shader = SKShader.CreateRadialGradient(new SKPoint(r.MidX, r.MidY), Math.Max(r.Width, r.Height) * 0.6f,
                [Colors.Alpha(SKColors.White, gloss), Colors.Alpha(SKColors.White, 0f)], SKShaderTileMode.Clamp);
            Canvas.DrawOval(r, light);
        }

        // Inner rim light along the upper edge: the outline, shifted down, clipped inside the shape.
        if (gloss > 0 && bounds.Height > 40)
        {
            using var rim = Paths.Transformed(path, SKMatrix.CreateTranslation(0, Math.Max(3f, bounds.Height * 0.025f)));
            using var rimLight = NewPaint(Colors.Alpha(Colors.Light(fill, 0.7f), 0.55f), SKPaintStyle.Stroke, Math.Max(3f, OutlineWidth * 0.45f));
            using var inside = Paths.Minus(path, rim);
            Canvas.ClipPath(inside, SKClipOperation.Intersect, true);
            Canvas.DrawPath(path, rimLight);
        }

        Canvas.Restore();
        using var stroke = NewPaint(Colors.Outline(fill), SKPaintStyle.Stroke, outline ?? OutlineWidth);
        Canvas.DrawPath(path, stroke);
    }

    /// <summary>A flat detail (marking, stripe) clipped to a parent shape, without outline.</summary>
    public void Marking(SKPath parent, SKPath mark, SKColor color, float soften = 0f)
    {
        Canvas.Save();
        Canvas.ClipPath(parent, SKClipOperation.Intersect, !Retro);
        using var paint = NewPaint(color);
        if (!Retro && soften > 0)
        {
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, soften);
        }

        Canvas.DrawPath(mark, paint);
        Canvas.Restore();
    }

    public void Fill(SKPath path, SKColor color)
    {
        using var paint = NewPaint(color);
        Canvas.DrawPath(path, paint);
    }

    public void Line(SKPath path, SKColor color, float width)
    {
        using var paint = NewPaint(color, SKPaintStyle.Stroke, Retro ? Math.Max(width, 8f) : width);
        Canvas.DrawPath(path, paint);
    }

    public void Line(float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var p = Paths.Polyline(false, (x0, y0), (x1, y1));
        Line(p, color, width);
    }

    /// <summary>A small specular dot, the sparkle that makes eyes and metal read as shiny.</summary>
    public void Sparkle(float x, float y, float r, float alpha = 0.95f)
    {
        using var paint = NewPaint(Colors.Alpha(SKColors.White, alpha));
        Canvas.DrawCircle(x, y, r, paint);
    }

    /// <summary>A soft glow behind magical things (modern only; the retro style has none).</summary>
    public void Glow(float x, float y, float r, SKColor color, float alpha = 0.6f)
    {
        if (Retro)
        {
            return;
        }

        using var paint = NewPaint(color);
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r,
            [Colors.Alpha(color, alpha), Colors.Alpha(color, 0f)], SKShaderTileMode.Clamp);
        Canvas.DrawCircle(x, y, r, paint);
    }
}
