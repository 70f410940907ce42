using ContentBuilder.Building;
using ContentBuilder.Painting;
using SkiaSharp;

namespace ContentBuilder.Tests;

public class GogglesArtTests
{
    private static SKBitmap Tier(int tier)
    {
        var item = ContentPlan.Build().Single(i => i.Key == ContentKeys.GogglesKey(ContentKeys.GogglesImages[tier - 1]));
        return SKBitmap.Decode(item.Produce());
    }

    /// <summary>
    /// Each tier is an item-sized icon whose painted area fills the square like the other item icons (a thin band
    /// reads as a speck in the inventory's goggles cells) and stays off the edges.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_tier_fills_the_item_square_without_touching_its_edges(int tier)
    {
        using var bitmap = Tier(tier);
        Assert.Equal((ItemArt.Size, ItemArt.Size), (bitmap.Width, bitmap.Height));
        int top = int.MaxValue, bottom = -1, left = int.MaxValue, right = -1;
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                // The soft glow of the higher tiers is not the drawing.
                if (bitmap.GetPixel(x, y).Alpha > 200)
                {
                    (top, bottom, left, right) = (Math.Min(top, y), Math.Max(bottom, y), Math.Min(left, x), Math.Max(right, x));
                }
            }
        }

        Assert.True(bottom - top >= ItemArt.Size / 2, $"tier {tier}: drawing is {bottom - top} px tall");
        Assert.True(right - left >= ItemArt.Size * 3 / 4, $"tier {tier}: drawing is {right - left} px wide");
        Assert.True(top > 0 && left > 0 && bottom < ItemArt.Size - 1 && right < ItemArt.Size - 1, $"tier {tier} touches an edge");
    }

    /// <summary>Every tier has its own frame metal, glass and strap, so two tiers never look alike.</summary>
    [Fact]
    public void The_tiers_differ_in_frame_lens_and_strap()
    {
        var palettes = Enumerable.Range(1, GogglesPainter.Tiers).Select(GogglesPainter.Palette).ToList();
        Assert.Equal(palettes.Count, palettes.Select(p => p.Frame).Distinct().Count());
        Assert.Equal(palettes.Count, palettes.Select(p => p.Lens).Distinct().Count());
        Assert.Equal(palettes.Count, palettes.Select(p => p.Strap).Distinct().Count());
        Assert.Equal(GogglesPainter.Tiers, ContentKeys.GogglesImages.Length);
    }
}
