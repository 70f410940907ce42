/*
 * Draws the menu sprites from shapes in code and offers them as a list of names with delegates
 * that return the image bytes. Most entries go through Icon, which sets up a 128 x 128 canvas and
 * hands it to one of the private painters; the loader cloud and the two bar sprites open canvases
 * of their own size. All painters use fixed coordinates, so a change of canvas size means
 * redrawing the shapes. Later calls paint over earlier ones, so the order of calls inside a
 * painter is part of the picture.
 */
using SkiaSharp;

namespace ContentBuilder.Painting;

/// <summary>Menu icons the scenes set on their widgets: sound toggles, quest timers, empty states, loader clouds.</summary>
public static class UiPainter
{
    /// <summary>
    /// Nothing is drawn while the list is walked; a sprite is painted when its delegate is called.
    /// ContactSheet relies on this when it reads only the names, which it also turns into content
    /// keys, so a renamed entry changes the file it looks for.
    /// </summary>
    public static IEnumerable<(string Name, Func<byte[]> Paint)> Sprites
    {
        get
        {
            yield return ("SoundOn", () => Icon(ink => Speaker(ink, true)));
            yield return ("SoundOff", () => Icon(ink => Speaker(ink, false)));
            yield return ("MusicOn", () => Icon(ink => Note(ink, true)));
            yield return ("MusicOff", () => Icon(ink => Note(ink, false)));
            yield return ("Clock", () => Icon(Clock));
            yield return ("Calendar", () => Icon(Calendar));
            yield return ("NoBirds", () => Icon(Nest));
            yield return ("Wallet", () => Icon(Wallet));
            yield return ("StreakOn", () => Icon(ink => Check(ink, true)));
            yield return ("StreakOff", () => Icon(ink => Check(ink, false)));
            yield return ("LoaderCloud", () => SpriteCanvas.Png(256, 128, ArtStyle.Modern, LoaderCloud));
            yield return ("LoadingBarFrame", () => SpriteCanvas.Png(512, 64, ArtStyle.Modern, ink => Bar(ink, false)));
            yield return ("LoadingBarFill", () => SpriteCanvas.Png(512, 64, ArtStyle.Modern, ink => Bar(ink, true)));
        }
    }

    /// <summary>
    /// The outline width is set before the painter runs, so the icons start from the same 6 units.
    /// </summary>
    private static byte[] Icon(Action<Ink> paint) => SpriteCanvas.Png(128, 128, ArtStyle.Modern, ink =>
    {
        ink.OutlineWidth = 6f;
        paint(ink);
    });

    private static readonly SKColor Plate = SKColor.Parse("#3A8AF0");
    private static readonly SKColor Muted = SKColor.Parse("#8A90A8");

    /// <summary>
    /// Radius 58 around the centre at 64 leaves 6 units free on each side of the 128 canvas.
    /// </summary>
    private static void Disc(Ink ink, SKColor colour)
    {
        using var disc = Paths.Circle(64, 64, 58);
        ink.Shape(disc, colour, 0.5f);
    }

    /// <summary>
    /// The wide dark line goes first and the narrow red one over it, which leaves a dark rim of (16
    /// - 9) / 2 = 3.5 units on each side. Callers draw it last so that it crosses the whole symbol.
    /// </summary>
    private static void Slash(Ink ink)
    {
        ink.Line(28, 28, 100, 100, SKColor.Parse("#2A1A2A"), 16f);
        ink.Line(28, 28, 100, 100, SKColor.Parse("#FF4A4A"), 9f);
    }

    /// <summary>
    /// The two states differ in both plate colour and symbol: blue with sound waves, or grey with
    /// the slash.
    /// </summary>
    private static void Speaker(Ink ink, bool on)
    {
        Disc(ink, on ? Plate : Muted);
        using var cone = Paths.Polyline(true, (30, 52), (46, 52), (66, 34), (66, 94), (46, 76), (30, 76));
        ink.Fill(cone, SKColors.White);
        if (on)
        {
            using var waves = Paths.Svg("M 78 50 Q 88 64 78 78 M 88 40 Q 104 64 88 88");
            ink.Line(waves, SKColors.White, 7f);
        }
        else
        {
            Slash(ink);
        }
    }

    private static void Note(Ink ink, bool on)
    {
        Disc(ink, on ? SKColor.Parse("#9A4DFF") : Muted);
        using var note = Paths.Svg("M 52 36 L 90 28 L 90 80 A 12 10 0 1 1 82 70 L 82 44 L 60 48 L 60 88 A 12 10 0 1 1 52 78 Z");
        ink.Fill(note, SKColors.White);
        if (!on)
        {
            Slash(ink);
        }
    }

    private static void Clock(Ink ink)
    {
        using var face = Paths.Circle(64, 66, 50);
        ink.Shape(face, SKColor.Parse("#F4F4FA"), 0.4f);
        using var rim = ink.NewPaint(SKColor.Parse("#FF9A1F"), SKPaintStyle.Stroke, 8f);
        ink.Canvas.DrawCircle(64, 66, 46, rim);
        // Twelve marks lie on a circle of radius 34. The angle starts at three o'clock and runs
        // clockwise because y grows downwards: k = 3 gives 90 degrees and the point (64, 100),
        // which is six o'clock. Each third mark is larger, so the quarters stand out.
        for (var k = 0; k < 12; k++)
        {
            var a = k * MathF.Tau / 12f;
            ink.Sparkle(64 + (34 * MathF.Cos(a)), 66 + (34 * MathF.Sin(a)), k % 3 == 0 ? 4f : 2.5f, 1f);
            using var tick = Paths.Circle(64 + (34 * MathF.Cos(a)), 66 + (34 * MathF.Sin(a)), k % 3 == 0 ? 3.5f : 2f);
            ink.Fill(tick, SKColor.Parse("#3A3450"));
        }

        ink.Line(64, 66, 64, 38, SKColor.Parse("#3A3450"), 7f);
        ink.Line(64, 66, 84, 76, SKColor.Parse("#3A3450"), 6f);
        // Drawn after both hands to cover the point where they meet.
        using var hub = Paths.Circle(64, 66, 6);
        ink.Fill(hub, SKColor.Parse("#FF4A4A"));
    }

    private static void Calendar(Ink ink)
    {
        using var page = Paths.RoundRect(18, 24, 110, 112, 12);
        ink.Shape(page, SKColor.Parse("#F4F4FA"), 0.3f);
        using var band = Paths.Rect(18, 24, 110, 50);
        ink.Marking(page, band, SKColor.Parse("#E8413A"));
        // The rings come after the page and cross its top edge: they span y 14 to 36, while the
        // page starts at 24.
        foreach (var x in new[] { 42f, 86f })
        {
            using var ring = Paths.RoundRect(x - 5, 14, x + 5, 36, 5);
            ink.Shape(ring, SKColor.Parse("#8A94A8"), 0.5f, 4f);
        }

        for (var r = 0; r < 3; r++)
        {
            // Cells are 14 x 12 on a step of 20 x 16. The last one ends at (102, 102), inside the
            // page that ends at (110, 112). The cell at row 1, column 2 is the highlighted day.
            for (var col = 0; col < 4; col++)
            {
                using var day = Paths.RoundRect(28 + (col * 20), 58 + (r * 16), 42 + (col * 20), 70 + (r * 16), 3);
                ink.Fill(day, r == 1 && col == 2 ? SKColor.Parse("#3A8AF0") : SKColor.Parse("#C8CCD8"));
            }
        }
    }

    private static void Nest(Ink ink)
    {
        var straw = SKColor.Parse("#B8864A");
        using var bowl = Paths.Svg("M 10 70 Q 64 60 118 70 Q 112 112 64 114 Q 16 112 10 70 Z");
        ink.Shape(bowl, straw, 0.3f);
        // The twigs depend on the seed and on the order of the Range calls, so an added or moved
        // call changes the ones drawn after it.
        var rng = new Rng("nest");
        for (var i = 0; i < 12; i++)
        {
            var y = rng.Range(76, 106);
            using var twig = Paths.Svg($"M {rng.Range(10, 40)} {y} Q 64 {y + rng.Range(-8, 8)} {rng.Range(88, 118)} {y + rng.Range(-6, 6)}");
            ink.Canvas.Save();
            // Twigs can start or end outside the curved bowl, so each is clipped to it. Save and
            // Restore keep that clip from cutting the shell drawn later.
            ink.Canvas.ClipPath(bowl, SKClipOperation.Intersect, true);
            ink.Line(twig, Colors.Dark(straw, 0.35f), 3f);
            ink.Canvas.Restore();
        }

        using var shell = Paths.Svg("M 44 72 Q 44 40 64 38 Q 84 40 84 72 L 76 62 L 70 72 L 62 60 L 56 72 L 50 62 Z");
        ink.Shape(shell, SKColor.Parse("#F4E8D0"), 0.5f, 5f);
    }

    private static void Wallet(Ink ink)
    {
        using var body = Paths.RoundRect(12, 34, 116, 108, 14);
        ink.Shape(body, SKColor.Parse("#7A4DD8"), 0.45f);
        using var flap = Paths.RoundRect(72, 56, 124, 86, 10);
        ink.Shape(flap, SKColor.Parse("#5A34B0"), 0.3f, 5f);
        using var clasp = Paths.Circle(90, 71, 7);
        ink.Shape(clasp, SKColor.Parse("#F6C230"), 0.7f, 4f);
        using var card = Paths.RoundRect(24, 20, 84, 44, 6);
        ink.Shape(card, SKColor.Parse("#3AC8FF"), 0.5f, 5f);
    }

    private static void Check(Ink ink, bool on)
    {
        using var box = Paths.RoundRect(16, 16, 112, 112, 20);
        ink.Shape(box, on ? SKColor.Parse("#3ACB6A") : SKColor.Parse("#5A6488"), 0.45f);
        if (on)
        {
            using var tick = Paths.Svg("M 36 66 L 56 86 L 94 42");
            // Same two-stroke rim as in Slash: 18 under 11 leaves 3.5 units of dark green around
            // the white tick.
            ink.Line(tick, SKColor.Parse("#1E5A2E"), 18f);
            ink.Line(tick, SKColors.White, 11f);
        }
    }

    /// <summary>The loading bar: a rounded trough, and the fill drawn to the same size (cut by the fill amount).</summary>
    private static void Bar(Ink ink, bool fill)
    {
        using var trough = Paths.RoundRect(6, 6, 506, 58, 26);
        if (!fill)
        {
            ink.Shape(trough, SKColor.Parse("#2A2E44"), 0.2f, 8f);
            return;
        }

        // The fill sits 8 units inside the trough on all sides, and its corner radius is smaller
        // by the same 8 (26 to 18), so the curves stay parallel when the two sprites are laid over
        // each other.
        using var inner = Paths.RoundRect(14, 14, 498, 50, 18);
        using var paint = ink.NewPaint(SKColors.White);
        // The gradient runs top to bottom over exactly the height of the fill, so cutting the bar
        // at any width leaves its colours unchanged.
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 14), new SKPoint(0, 50),
            [SKColor.Parse("#FFE35A"), SKColor.Parse("#FF9A1F")], SKShaderTileMode.Clamp);
        ink.Canvas.DrawPath(inner, paint);
        using var shine = Paths.RoundRect(24, 18, 488, 28, 5);
        ink.Fill(shine, Colors.Alpha(SKColors.White, 0.45f));
    }

    private static void LoaderCloud(Ink ink)
    {
        using var a = Paths.Circle(70, 78, 38);
        using var b = Paths.Circle(128, 58, 50);
        using var c = Paths.Circle(186, 78, 40);
        using var d = Paths.RoundRect(30, 72, 226, 118, 23);
        // The circles and the base are merged first so that one gradient shades a single outline
        // without seams. It runs from y 8, the top of the middle circle (58 - 50), to 118, the
        // bottom of the base.
        using var cloud = Paths.Union(a, b, c, d);
        using var paint = ink.NewPaint(SKColors.White);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 118), [SKColors.White, SKColor.Parse("#DCE8F6")], SKShaderTileMode.Clamp);
        ink.Canvas.DrawPath(cloud, paint);
    }
}
