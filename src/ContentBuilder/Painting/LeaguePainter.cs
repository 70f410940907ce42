/*
 * Draws league badges, frames, numerals and medals from vector shapes and returns them as PNG
 * bytes. Each Png method has SpriteCanvas open a transparent canvas and passes the matching
 * drawing method as the callback, so nothing is kept between calls. Later shapes cover earlier
 * ones, which makes the order of statements the stacking order. Coordinates are fixed for a 256
 * pixel square, or 128 for numerals, so changing a canvas size means reworking the numbers.
 */
using SkiaSharp;

namespace ContentBuilder.Painting;

/// <summary>
/// League badges 1 to 7 (Pigeon Recruit up to the first-place Mythical Phoenix), the frames that ring
/// them (folder per league 1 to 5; picture 1 for a league's top sub-league, 2 for the others), the
/// sub-league numerals I to V (white, tinted by the game) and the rank medals.
/// </summary>
public static class LeaguePainter
{
    public const int LeagueSprites = 7;
    public const int FrameFolders = 5;
    public const int Numerals = 5;
    private const float C = 128f;

    /// <summary>
    /// Indexed by league minus one, in step with Gems, so both need LeagueSprites entries; Frame
    /// also takes its ring colour from here.
    /// </summary>
    private static readonly string[] Metals = ["#9AA0AE", "#3A8AF0", "#B07A4A", "#E0403A", "#F6C230", "#FF7A2E", "#FF4FA0"];
    private static readonly string[] Gems = ["#DDE2EC", "#A8E0FF", "#F4D8A8", "#FFD0C8", "#FFF3B0", "#FFE08A", "#FFF0FA"];

    public static byte[] LeaguePng(int n) => SpriteCanvas.Png(256, 256, ArtStyle.Modern, ink => League(ink, n));

    public static byte[] FramePng(int folder, int n) => SpriteCanvas.Png(256, 256, ArtStyle.Modern, ink => Frame(ink, folder, n == 1));

    public static byte[] NumeralPng(int n) => SpriteCanvas.Png(128, 128, ArtStyle.Modern, ink => Numeral(ink, n));

    public static byte[] MedalPng(int rank) => SpriteCanvas.Png(256, 256, ArtStyle.Modern, ink => Medal(ink, rank));

    /// <summary>
    /// Needs n from 1 to 7, since Metals[n - 1] throws outside that range.
    /// </summary>
    public static void League(Ink ink, int n)
    {
        ink.OutlineWidth = 8f;
        var metal = SKColor.Parse(Metals[n - 1]);
        var gem = SKColor.Parse(Gems[n - 1]);
        var phoenix = n >= 6;
        if (phoenix)
        {
            ink.Glow(C, C, 128, metal, 0.6f);
            for (var k = 0; k < 7; k++)
            {
                // Seven flames fan out 24 degrees apart around straight up, which is -90 because y
                // grows downward: k = 0 gives -162, k = 6 gives -18.
                var a = (-90f + ((k - 3) * 24f)) * MathF.PI / 180f;
                using var flame = Paths.Svg($"M {C + (56 * MathF.Cos(a - 0.2f))} {C + (56 * MathF.Sin(a - 0.2f))} Q {C + (120 * MathF.Cos(a))} {C + (120 * MathF.Sin(a))} {C + (112 * MathF.Cos(a + 0.1f))} {C + (112 * MathF.Sin(a + 0.1f))} Q {C + (80 * MathF.Cos(a + 0.1f))} {C + (80 * MathF.Sin(a + 0.1f))} {C + (56 * MathF.Cos(a + 0.2f))} {C + (56 * MathF.Sin(a + 0.2f))} Z");
                ink.Shape(flame, k % 2 == 0 ? SKColor.Parse("#FFB03A") : SKColor.Parse("#FF5A2E"), 0.4f, 6f);
            }
        }

        // Wings behind the badge: more feathers the higher the league.
        var feathers = Math.Min(2 + n, 7);
        foreach (var side in new[] { -1f, 1f })
        {
            // The longest feather is painted first, so the shorter ones overlap it. League 1 has 3
            // feathers, and from league 5 the count stays at 7.
            for (var k = feathers - 1; k >= 0; k--)
            {
                var len = 44f + (k * 7f);
                // The two sides mirror each other: for k = 2 the right feather is at 4 degrees and
                // the left at 176.
                var ang = side < 0 ? 180f + 20f - (k * 12f) : -20f + (k * 12f);
                using var f = Paths.Oval(len * 0.5f, 0, len * 0.62f, 11);
                // PreConcat makes the rotation act first, while the feather's root is still near
                // the origin; the translation then carries it to the badge's side. The other order
                // would swing the feather around the canvas corner.
                f.Transform(SKMatrix.CreateTranslation(C + (side * 48), C + 10).PreConcat(SKMatrix.CreateRotationDegrees(ang)));
                ink.Shape(f, Colors.Mix(Colors.Light(metal, 0.5f), metal, k / (float)feathers), 0.3f, 5f);
            }
        }

        using var badge = Paths.Svg($"M {C} 34 L {C + 62} 60 Q {C + 66} 150 {C} 214 Q {C - 66} 150 {C - 62} 60 Z");
        ink.Shape(badge, metal, 0.55f);
        // Scaled around y = 124, halfway between the badge's top at 34 and its tip at 214, so the
        // border is even above and below.
        using var inner = Paths.Transformed(badge, SKMatrix.CreateScale(0.74f, 0.74f, C, 124));
        ink.Shape(inner, Colors.Dark(metal, 0.35f), 0.2f, 5f);
        // Leagues 1 to 7 get 5, 4, 5, 4, 6, 6 and 8 points.
        var points = n >= 7 ? 8 : n >= 5 ? 6 : 4 + (n % 2);
        using var jewel = Paths.Star(C, 118, 34, 16, points);
        ink.Shape(jewel, gem, 0.7f, 5f);
        ink.Sparkle(C - 10, 106, 6f, 0.9f);
        for (var k = 0; k < Math.Min(n, 5); k++)
        {
            // Centres the row: three pips sit at -18, 0 and 18 from the middle, two at -9 and 9.
            // Leagues above 5 keep five pips.
            var x = C + ((k - ((Math.Min(n, 5) - 1) / 2f)) * 18f);
            using var pip = Paths.Star(x, 176, 8, 3.5f, 5);
            ink.Fill(pip, gem);
        }

        if (n == 7)
        {
            using var crown = Paths.Polyline(true, (C - 40, 40), (C - 46, 4), (C - 20, 22), (C, -2 + 8), (C + 20, 22), (C + 46, 4), (C + 40, 40));
            ink.Shape(crown, SKColor.Parse("#F6C230"), 0.6f, 6f);
        }
    }

    public static void Frame(Ink ink, int folder, bool top)
    {
        ink.OutlineWidth = 7f;
        // Clamped, so a folder below 1 uses the first metal and one above 7 the last, where League
        // would throw.
        var metal = SKColor.Parse(Metals[Math.Clamp(folder - 1, 0, Metals.Length - 1)]);
        using var outer = Paths.Circle(C, C, 122);
        using var hole = Paths.Circle(C, C, 100);
        using var ring = Paths.Minus(outer, hole);
        ink.Shape(ring, metal, 0.6f);
        using var groove = ink.NewPaint(Colors.Alpha(Colors.Light(metal, 0.6f), 0.7f), SKPaintStyle.Stroke, 3f);
        ink.Canvas.DrawCircle(C, C, 111, groove);
        if (top)
        {
            // Laurel of the league's top sub-league.
            foreach (var side in new[] { -1f, 1f })
            {
                for (var k = 0; k < 7; k++)
                {
                    // Leaves climb both sides from 30 to 138 degrees away from the bottom, leaving
                    // a gap at the top for the star.
                    var a = (90f + (side * (30f + (k * 18f)))) * MathF.PI / 180f;
                    var x = C + (116 * MathF.Cos(a));
                    var y = C + (116 * MathF.Sin(a));
                    using var leaf = Paths.Oval(x, y, 14, 6, (a * 180f / MathF.PI) + (side * 60f));
                    ink.Shape(leaf, SKColor.Parse("#F6C230"), 0.5f, 4f);
                }
            }

            using var star = Paths.Star(C, 10, 14, 6, 5);
            ink.Shape(star, SKColor.Parse("#FFF3B0"), 0.5f, 4f);
        }
        else
        {
            for (var k = 0; k < 4; k++)
            {
                var a = (45f + (k * 90f)) * MathF.PI / 180f;
                using var stud = Paths.Circle(C + (111 * MathF.Cos(a)), C + (111 * MathF.Sin(a)), 7);
                ink.Shape(stud, Colors.Light(metal, 0.3f), 0.6f, 4f);
            }
        }
    }

    public static void Numeral(Ink ink, int n)
    {
        // Anything outside 1 to 4, zero included, is drawn as V.
        var text = n switch { 1 => "I", 2 => "II", 3 => "III", 4 => "IV", _ => "V" };
        const float h = 84f, bar = 16f, gap = 8f;
        float Width(char ch) => ch == 'I' ? bar : 50f;
        var total = text.Sum(Width) + (gap * (text.Length - 1));
        // Centres the text on 64: IV is 16 + 50 + 8 = 74 wide and begins at 27.
        var x = 64f - (total / 2f);
        using var glyphs = new SKPathBuilder();
        foreach (var ch in text)
        {
            if (ch == 'I')
            {
                glyphs.AddRect(new SKRect(x, 64 - (h / 2), x + bar, 64 + (h / 2)), SKPathDirection.Clockwise);
            }
            else
            {
                glyphs.MoveTo(x, 64 - (h / 2));
                glyphs.LineTo(x + 17, 64 - (h / 2));
                glyphs.LineTo(x + 25, 64 + (h / 2) - 30);
                glyphs.LineTo(x + 33, 64 - (h / 2));
                glyphs.LineTo(x + 50, 64 - (h / 2));
                glyphs.LineTo(x + 34, 64 + (h / 2));
                glyphs.LineTo(x + 16, 64 + (h / 2));
                glyphs.Close();
            }

            x += Width(ch) + gap;
        }

        using var path = glyphs.Detach();
        using var shadow = Paths.Transformed(path, SKMatrix.CreateTranslation(0, 5));
        ink.Fill(shadow, new SKColor(0, 0, 0, 90));
        using var outline = ink.NewPaint(new SKColor(150, 150, 160), SKPaintStyle.Stroke, 7f);
        // The fill drawn afterwards hides the inner half of this 7 pixel stroke, leaving 3.5
        // outside each glyph; with a gap of 8, neighbouring outlines stay 1 pixel apart.
        ink.Canvas.DrawPath(path, outline);
        using var fill = ink.NewPaint(SKColors.White);
        fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 20), new SKPoint(0, 108), [SKColors.White, new SKColor(220, 222, 230)], SKShaderTileMode.Clamp);
        ink.Canvas.DrawPath(path, fill);
    }

    public static void Medal(Ink ink, int rank)
    {
        ink.OutlineWidth = 8f;
        var metal = rank switch
        {
            1 => SKColor.Parse("#F6C230"),
            2 => SKColor.Parse("#C4CCD8"),
            3 => SKColor.Parse("#D08A4A"),
            _ => SKColor.Parse("#5A6488"),
        };
        if (rank <= 3)
        {
            using var r1 = Paths.Polyline(true, (84, 10), (120, 10), (140, 110), (104, 110));
            ink.Shape(r1, SKColor.Parse("#E8413A"), 0.3f);
            using var r2 = Paths.Polyline(true, (136, 10), (172, 10), (152, 110), (116, 110));
            ink.Shape(r2, SKColor.Parse("#2F6FE0"), 0.3f);
        }

        // Painted after the ribbons so it hides their lower ends: its top is at y = 68 and they
        // run to 110. Without ribbons the disc grows to 96.
        using var disc = Paths.Circle(128, 150, rank <= 3 ? 82 : 96);
        ink.Shape(disc, metal, 0.65f);
        if (rank <= 3)
        {
            using var inner = Paths.Circle(128, 150, 60);
            ink.Shape(inner, Colors.Dark(metal, 0.12f), 0.4f, 5f);
            using var star = Paths.Star(128, 150, 40, 18, 5);
            ink.Shape(star, Colors.Light(metal, 0.5f), 0.5f, 5f);
        }
    }
}
