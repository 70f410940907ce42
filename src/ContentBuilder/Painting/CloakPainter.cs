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
            $"M {NeckX - 4} {NeckY - 70} C {NeckX - 70} {NeckY - 150} {TorsoX - 90} {TorsoY - 210} {TorsoX - 180} {TorsoY - 196} " +
            $"C {TorsoX - 230} {TorsoY - 188} {TorsoX - 262} {TorsoY - 150} {TorsoX - 246} {TorsoY - 96} " +
            $"Q {TorsoX - 230} {TorsoY - 40} {TorsoX - 236} {TorsoY + 6} Q {TorsoX - 206} {TorsoY - 16} {TorsoX - 190} {TorsoY + 20} " +
            $"Q {TorsoX - 164} {TorsoY - 4} {TorsoX - 144} {TorsoY + 30} Q {TorsoX - 118} {TorsoY + 2} {TorsoX - 96} {TorsoY + 26} " +
            $"C {TorsoX - 40} {TorsoY - 60} {TorsoX + 40} {TorsoY - 60} {NeckX - 20} {NeckY - 20} Z");
        var lining = Colors.Dark(color, 0.45f);
        using var inner = Paths.Transformed(cape, SKMatrix.CreateTranslation(6, 10));
        ink.Shape(inner, lining, 0f);
        ink.Shape(cape, color, 0.5f);
        // Folds radiating from the shoulders to the hem.
        foreach (var (ex, ey) in new[] { (-236f, -70f), (-200f, -30f), (-150f, -10f) })
        {
            using var fold = Paths.Svg($"M {NeckX - 60} {NeckY - 80} Q {TorsoX - 80} {TorsoY - 110} {TorsoX + ex + 12} {TorsoY + ey}");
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
