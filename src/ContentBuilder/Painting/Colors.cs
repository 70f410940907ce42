using SkiaSharp;

namespace ContentBuilder.Painting;

/// <summary>Colour arithmetic for shading: mixing, lightening, darkening and hex parsing.</summary>
public static class Colors
{
    public static SKColor Hex(string hex) => SKColor.Parse(hex);

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new SKColor(
            (byte)MathF.Round(a.Red + ((b.Red - a.Red) * t)),
            (byte)MathF.Round(a.Green + ((b.Green - a.Green) * t)),
            (byte)MathF.Round(a.Blue + ((b.Blue - a.Blue) * t)),
            (byte)MathF.Round(a.Alpha + ((b.Alpha - a.Alpha) * t)));
    }

    public static SKColor Light(SKColor c, float t) => Mix(c, new SKColor(255, 255, 240, c.Alpha), t);

    /// <summary>Darkens toward a deep blue-violet rather than black, which keeps shadows lively.</summary>
    public static SKColor Dark(SKColor c, float t) => Mix(c, new SKColor(22, 16, 48, c.Alpha), t);

    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)Math.Clamp(MathF.Round(a * 255f), 0f, 255f));

    /// <summary>The outline colour of a shape filled with <paramref name="fill"/>.</summary>
    public static SKColor Outline(SKColor fill) => Dark(fill, 0.78f);
}
