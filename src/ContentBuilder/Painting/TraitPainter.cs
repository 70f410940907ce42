/*
 * Sends a trait to the painter of its kind: Png opens a square canvas in the style of the trait's
 * generation, and Paint then draws on it. The wing frame matters to wings alone.
 */
using ContentBuilder.Building;

namespace ContentBuilder.Painting;

/// <summary>Paints any bird layer on the shared 512 x 512 grid.</summary>
public static class TraitPainter
{
    public static void Paint(Ink ink, TraitKind kind, TraitLook look, int wingFrame = 1)
    {
        // A kind with no case here draws nothing and raises no error, so a new TraitKind would
        // come out as an empty layer until it gets one.
        switch (kind)
        {
            case TraitKind.Body:
                BodyPainter.Paint(ink, look);
                break;
            case TraitKind.Wings:
                WingsPainter.Paint(ink, look, wingFrame);
                break;
            case TraitKind.Head:
                HeadPainter.Paint(ink, look);
                break;
            case TraitKind.Eyes:
                EyesPainter.Paint(ink, look);
                break;
            case TraitKind.Beak:
                BeakPainter.Paint(ink, look);
                break;
            case TraitKind.Accessory:
                AccessoryPainter.Paint(ink, look);
                break;
            case TraitKind.Background:
                BackgroundPainter.Paint(ink, look);
                break;
        }
    }

    public static byte[] Png(Trait trait, int wingFrame = 1) =>
        SpriteCanvas.Png(BirdGrid.Size, BirdGrid.Size, ContentKeys.StyleOf(trait.Generation),
            ink => Paint(ink, trait.Kind, trait.Look, wingFrame));
}
