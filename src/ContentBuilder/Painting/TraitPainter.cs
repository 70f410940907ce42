using ContentBuilder.Building;
using Utils;

namespace ContentBuilder.Painting;

/// <summary>Paints any bird layer on the shared 512 x 512 grid.</summary>
public static class TraitPainter
{
    public static void Paint(Ink ink, TraitType kind, TraitLook look, int wingFrame = 1)
    {
        switch (kind)
        {
            case TraitType.Body:
                BodyPainter.Paint(ink, look);
                break;
            case TraitType.Wings:
                WingsPainter.Paint(ink, look, wingFrame);
                break;
            case TraitType.Head:
                HeadPainter.Paint(ink, look);
                break;
            case TraitType.Eyes:
                EyesPainter.Paint(ink, look);
                break;
            case TraitType.Beak:
                BeakPainter.Paint(ink, look);
                break;
            case TraitType.Accessory:
                AccessoryPainter.Paint(ink, look);
                break;
            case TraitType.Background:
                BackgroundPainter.Paint(ink, look);
                break;
        }
    }

    public static byte[] Png(Trait trait, int wingFrame = 1) =>
        SpriteCanvas.Png(BirdGrid.Size, BirdGrid.Size, ContentKeys.StyleOf(trait.Generation),
            ink => Paint(ink, trait.Kind, trait.Look, wingFrame));
}
