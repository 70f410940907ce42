/*
 * Decodes painted bird layers and counts the painted pixels on the four edges of the canvas.
 * Layers supplies the keys: the traits other than backgrounds, then the cloaks. The theory builds
 * the content plan for each key and produces just that one item.
 */
using ContentBuilder.Building;
using ContentBuilder.Painting;
using SkiaSharp;
using Utils;

namespace ContentBuilder.Tests;

public class BirdLayerTests
{
    public static TheoryData<string> Layers()
    {
        var data = new TheoryData<string>();
        foreach (var trait in TraitCatalog.All.Where(t => t.Kind != TraitType.Background))
        {
            // Wings are keyed by frame, so the second frame is the one examined here.
            data.Add(trait.Kind == TraitType.Wings ? ContentKeys.WingFrameKey(trait.Generation, trait.Name, 2) : ContentKeys.TraitKey(trait.Generation, trait.Kind, trait.Name));
        }

        foreach (var colour in ContentKeys.CloakColours)
        {
            data.Add(ContentKeys.CloakKey(colour));
        }

        return data;
    }

    /// <summary>Layer art stays inside the shared canvas: nothing is cut off at its edges.</summary>
    [Theory]
    [MemberData(nameof(Layers))]
    public void LayerArtStaysInsideTheCanvas(string key)
    {
        var item = ContentPlan.Build().Single(i => i.Key == key);
        using var bitmap = SKBitmap.Decode(item.Produce());
        Assert.Equal(BirdGrid.Size, bitmap.Width);
        var touching = 0;
        for (var i = 0; i < BirdGrid.Size; i++)
        {
            // A corner is visited twice and counts as two, which is harmless because only zero
            // passes.
            foreach (var (x, y) in new[] { (i, 0), (i, BirdGrid.Size - 1), (0, i), (BirdGrid.Size - 1, i) })
            {
                // Alpha runs to 255, so 8 or less is too faint to count as paint.
                if (bitmap.GetPixel(x, y).Alpha > 8)
                {
                    touching++;
                }
            }
        }

        Assert.True(touching == 0, $"{key}: {touching} edge pixels painted");
    }
}
