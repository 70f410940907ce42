using SkiaSharp;
using static ContentBuilder.Painting.BirdGrid;

namespace ContentBuilder.Painting;

/// <summary>Capes for the default bird: fastened at the throat, billowing back behind the wing.</summary>
public static class CloakPainter
{
    public static void Paint(Ink ink, SKColor color)
    {
        // The cape: from the nape over the back, billowing up and out behind the tail to a scalloped hem.
        using var cape = Paths.Svg(
            $"M {NeckX - 4} {NeckY - 70} C {NeckX - 50} {NeckY - 150} {TorsoX - 40} {TorsoY - 180} {TorsoX - 100} {TorsoY - 176} " +
            $"C {TorsoX - 150} {TorsoY - 174} {TorsoX - 196} {TorsoY - 196} {TorsoX - 230} {TorsoY - 212} " +
            $"Q {TorsoX - 222} {TorsoY - 162} {TorsoX - 214} {TorsoY - 138} Q {TorsoX - 226} {TorsoY - 128} {TorsoX - 234} {TorsoY - 118} " +
            $"Q {TorsoX - 222} {TorsoY - 96} {TorsoX - 208} {TorsoY - 80} Q {TorsoX - 220} {TorsoY - 62} {TorsoX - 230} {TorsoY - 44} " +
            $"Q {TorsoX - 176} {TorsoY - 36} {TorsoX - 124} {TorsoY} " +
            $"C {TorsoX - 40} {TorsoY - 60} {TorsoX + 40} {TorsoY - 60} {NeckX - 20} {NeckY - 20} Z");
        var lining = Colors.Dark(color, 0.45f);
        using var inner = Paths.Transformed(cape, SKMatrix.CreateTranslation(6, 10));
        ink.Shape(inner, lining, 0f);
        ink.Shape(cape, color, 0.5f);
        // Folds radiating from the shoulders to the hem.
        foreach (var (ex, ey) in new[] { (-236f, -186f), (-240f, -118f), (-226f, -50f) })
        {
            using var fold = Paths.Svg($"M {NeckX - 70} {NeckY - 90} Q {TorsoX - 100} {TorsoY - 120} {TorsoX + ex + 24} {TorsoY + ey + 6}");
            ink.Canvas.Save();
            ink.Canvas.ClipPath(cape, SKClipOperation.Intersect, !ink.Retro);
            ink.Line(fold, Colors.Alpha(Colors.Dark(color, 0.5f), 0.4f), 8f);
            ink.Canvas.Restore();
        }

        // Collar and clasp at the throat.
        using var collar = Paths.Svg($"M {NeckX - 66} {NeckY - 78} Q {NeckX - 10} {NeckY - 24} {NeckX + 46} {NeckY - 40} L {NeckX + 48} {NeckY - 16} Q {NeckX - 10} {NeckY + 10} {NeckX - 74} {NeckY - 52} Z");
        ink.Shape(collar, Colors.Light(color, 0.12f), 0.4f, 9f);
        using var clasp = Paths.Circle(NeckX + 26, NeckY - 22, 15);
        ink.Shape(clasp, new SKColor(246, 196, 64), 0.7f, 6f);
    }
}
