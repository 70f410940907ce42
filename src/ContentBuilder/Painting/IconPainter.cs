using SkiaSharp;

namespace ContentBuilder.Painting;

/// <summary>The game's icon (window, desktop entry): the default rock dove in flight on a round patch of sky.</summary>
public static class IconPainter
{
    public const int Size = 256;

    public static byte[] Png() => SpriteCanvas.Png(Size, Size, ArtStyle.Modern, Paint);

    private static void Paint(Ink ink)
    {
        var canvas = ink.Canvas;
        using var sky = ink.NewPaint(SKColors.White);
        sky.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, Size),
            [SKColor.Parse("#4A90E2"), SKColor.Parse("#A8D8F8")], SKShaderTileMode.Clamp);
        canvas.DrawRoundRect(new SKRect(8, 8, Size - 8, Size - 8), 56, 56, sky);
        using var sun = ink.NewPaint(SKColor.Parse("#FFF4C8"));
        canvas.DrawCircle(Size - 70, 66, 30, sun);
        using var rim = ink.NewPaint(SKColor.Parse("#0B1E3D"), SKPaintStyle.Stroke, 8f);
        canvas.DrawRoundRect(new SKRect(8, 8, Size - 8, Size - 8), 56, 56, rim);

        // The bird's parts are painted on a 512 grid: drawn at 0.45 of that, a little below the middle.
        canvas.Save();
        canvas.Translate(12, 30);
        canvas.Scale(0.45f);
        foreach (var part in new[] { "Body", "Mouth", "Eyes", "Accessories", "Head", "Wings" })
        {
            DefaultBird.Paint(ink, part, 2);
        }

        canvas.Restore();
    }
}
