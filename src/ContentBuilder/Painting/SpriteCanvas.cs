/*
 * Rasterises a paint callback into an image or PNG bytes. Modern style draws straight at full
 * size; any other style draws on a canvas a quarter as wide and high and enlarges it. The Ink
 * passed to the callback works only during the call, because its surface is disposed afterwards.
 */
using SkiaSharp;

namespace ContentBuilder.Painting;

/// <summary>Creates a transparent canvas, lets a painter draw on it and returns the PNG bytes.</summary>
public static class SpriteCanvas
{
    /// <summary>Retro sprites are rasterised at this fraction of their size, then scaled up without smoothing.</summary>
    public const int RetroDivisor = 4;

    public static byte[] Png(int width, int height, ArtStyle style, Action<Ink> paint)
    {
        using var image = Image(width, height, style, paint);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    public static SKImage Image(int width, int height, ArtStyle style, Action<Ink> paint)
    {
        if (style == ArtStyle.Modern)
        {
            using var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
            surface.Canvas.Clear(SKColors.Transparent);
            paint(new Ink(surface.Canvas, style));
            // The snapshot outlives the surface; the caller must dispose it.
            return surface.Snapshot();
        }

        using var small = SKSurface.Create(new SKImageInfo(width / RetroDivisor, height / RetroDivisor, SKColorType.Rgba8888, SKAlphaType.Premul));
        small.Canvas.Clear(SKColors.Transparent);
        // Lets painters keep full-size coordinates: x = 128 lands on pixel 32.
        small.Canvas.Scale(1f / RetroDivisor);
        paint(new Ink(small.Canvas, style));
        using var smallImage = small.Snapshot();
        using var big = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        big.Canvas.Clear(SKColors.Transparent);
        // Nearest sampling turns every small pixel into a 4 x 4 block when the size divides by 4.
        big.Canvas.DrawImage(smallImage, new SKRect(0, 0, width, height), new SKSamplingOptions(SKFilterMode.Nearest), null);
        return big.Snapshot();
    }

    public static byte[] Encode(SKImage image)
    {
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
