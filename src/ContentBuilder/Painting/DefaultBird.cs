/*
 * Supplies the looks of the built-in bird and renders it one layer at a time. Paint maps a part
 * name to a shared painter with one of the fixed looks, or to the tuft and neck patch drawn here.
 * Png wraps Paint in a canvas of the grid's size, and CloakPng does the same for a cape in a named
 * colour. The layers share the BirdGrid anchors, so separately rendered images line up when
 * stacked.
 */
using ContentBuilder.Building;
using SkiaSharp;
using static ContentBuilder.Painting.BirdGrid;

namespace ContentBuilder.Painting;

/// <summary>The built-in demo bird: a friendly rock dove, plain enough that its cloak gives it colour.</summary>
public static class DefaultBird
{
    /// <summary>
    /// "plain" matches no pattern in BodyPainter, so the body keeps only its base colours and
    /// belly.
    /// </summary>
    public static readonly TraitLook Body = new("plain", SKColor.Parse("#A7ADC8"), SKColor.Parse("#DCE0EE"), SKColor.Parse("#6A7094"));
    public static readonly TraitLook Wings = new("feather", SKColor.Parse("#8E95B4"), SKColor.Parse("#5A6088"), SKColor.Parse("#C4C9DE"));
    public static readonly TraitLook Mouth = new("short", SKColor.Parse("#FFB02E"), SKColor.Parse("#F08A1E"), SKColor.Parse("#000000"));
    /// <summary>
    /// "round" has no case in EyesPainter, so it takes the default pupil and the default brow.
    /// </summary>
    public static readonly TraitLook Eyes = new("round", SKColor.Parse("#E8702A"), SKColor.Parse("#000000"), SKColor.Parse("#5A6088"));
    public static readonly TraitLook Head = new("crest", SKColor.Parse("#8E95B4"), SKColor.Parse("#A7ADC8"), SKColor.Parse("#FFFFFF"));

    public static void Paint(Ink ink, string part, int wingFrame = 1)
    {
        switch (part)
        {
            case "Body":
                BodyPainter.Paint(ink, Body);
                break;
            case "Mouth":
                BeakPainter.Paint(ink, Mouth);
                break;
            case "Eyes":
                EyesPainter.Paint(ink, Eyes);
                break;
            case "Head":
                SmallTuft(ink);
                break;
            case "Accessories":
                NeckSheen(ink);
                break;
            // Any other name paints the wings, misspelt ones included, and wingFrame matters only
            // on this path.
            default:
                WingsPainter.Paint(ink, Wings, wingFrame);
                break;
        }
    }

    /// <summary>The iridescent green-violet neck patch of a pigeon.</summary>
    private static void NeckSheen(Ink ink)
    {
        using var body = BodyPainter.Silhouette();
        using var outer = Paths.Oval(NeckX - 6, NeckY - 34, 74, 52, -28);
        using var inner = Paths.Oval(NeckX + 22, NeckY - 64, 70, 50, -28);
        using var band = Paths.Minus(outer, inner);
        ink.Canvas.Save();
        // This layer holds no body of its own, so the clip to the silhouette keeps the patch from
        // spilling past the outline of the Body layer. It also covers the gleam and lasts until
        // Restore.
        ink.Canvas.ClipPath(body, SKClipOperation.Intersect, true);
        using var paint = ink.NewPaint(SKColors.White);
        paint.Shader = SKShader.CreateLinearGradient(new SKPoint(NeckX - 70, NeckY - 60), new SKPoint(NeckX + 50, NeckY + 10),
            [SKColor.Parse("#5FD6A8"), SKColor.Parse("#7A8CF0"), SKColor.Parse("#B06AE0")], SKShaderTileMode.Clamp);
        // With a shader set, the paint's alpha still scales the result, so the gradient is about
        // 86% opaque (220 / 255).
        paint.Color = paint.Color.WithAlpha(220);
        ink.Canvas.DrawPath(band, paint);
        using var gleam = Paths.Oval(NeckX - 34, NeckY - 40, 16, 6, -40);
        ink.Fill(gleam, Colors.Alpha(SKColors.White, 0.5f));
        ink.Canvas.Restore();
    }

    private static void SmallTuft(Ink ink)
    {
        for (var i = 0; i < 2; i++)
        {
            using var plume = Paths.Svg($"M 0 -8 Q 36 -16 54 0 Q 36 10 0 8 Z");
            // PreConcat makes the rotation act first, about the plume's root at the origin, and
            // then moves the root to the crown. For i = 0 the root lands at (320, 138) and the
            // tip, 54 units away at -140 degrees, near (279, 103), up and back.
            plume.Transform(SKMatrix.CreateTranslation(CrownX - 10 + (i * 16), CrownY + 18).PreConcat(SKMatrix.CreateRotationDegrees(-140 + (i * 22))));
            ink.Shape(plume, i == 0 ? Head.Main : Head.Second, 0.4f, 8f);
        }
    }

    public static byte[] Png(string part, int wingFrame = 1) =>
        SpriteCanvas.Png(Size, Size, ArtStyle.Modern, ink => Paint(ink, part, wingFrame));

    /// <summary>
    /// Names must match exactly, including case and the space in "Light green". Unlike Paint, an
    /// unknown or null name throws.
    /// </summary>
    public static SKColor CloakColour(string name) => name switch
    {
        "Black" => SKColor.Parse("#2E2B3A"),
        "Blue" => SKColor.Parse("#2F6FE0"),
        "Green" => SKColor.Parse("#1F9A4A"),
        "Light green" => SKColor.Parse("#8EE05A"),
        "Orange" => SKColor.Parse("#FF8A1E"),
        "Pink" => SKColor.Parse("#FF7FB8"),
        "Purple" => SKColor.Parse("#8A4DE0"),
        "Red" => SKColor.Parse("#E0303A"),
        "White" => SKColor.Parse("#F4F4FA"),
        "Yellow" => SKColor.Parse("#FFD23F"),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such cloak"),
    };

    public static byte[] CloakPng(string colour) =>
        SpriteCanvas.Png(Size, Size, ArtStyle.Modern, ink => CloakPainter.Paint(ink, CloakColour(colour)));
}
