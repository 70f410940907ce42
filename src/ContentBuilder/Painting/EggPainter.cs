/*
 * Draws an egg whose decoration is read from the dash-separated words of its name. Parse turns the
 * name into a legendary level, a mutated level and a guild flag, and Paint uses them to choose the
 * shell colour and to layer bands, stars, spots and crest over it. Traits can combine, so the
 * order of the blocks decides what covers what. Random placement comes from one generator seeded
 * with the name.
 */
using SkiaSharp;

namespace ContentBuilder.Painting;

/// <summary>Egg pictures: legendary eggs are gilded, mutated eggs carry glowing markings; "Double" adds more of each.</summary>
public static class EggPainter
{
    /// <summary>
    /// Paint works in literal coordinates centred on x = 128, so the drawing does not scale if
    /// ItemArt.Size changes.
    /// </summary>
    public static byte[] Png(string name) => SpriteCanvas.Png(ItemArt.Size, ItemArt.Size, ArtStyle.Modern, ink => Paint(ink, name));

    /// <summary>
    /// Levels are 0 for absent, 1 for plain and 2 for doubled. "Double-Legendary-Mutated" gives (2,
    /// 1, false), and an empty name gives (0, 0, false).
    /// </summary>
    public static (int Legendary, int Mutated, bool Guild) Parse(string name)
    {
        int legendary = 0, mutated = 0, factor = 1;
        var guild = false;
        foreach (var part in name.Split('-'))
        {
            switch (part)
            {
                case "Double":
                    factor = 2;
                    // Skipping the reset below lets the factor reach the next word. Any other
                    // word, even an unknown one, uses it up.
                    continue;
                case "Legendary":
                    legendary = factor;
                    break;
                case "Mutated":
                    mutated = factor;
                    break;
                case "Guild":
                    guild = true;
                    break;
            }

            factor = 1;
        }

        return (legendary, mutated, guild);
    }

    public static void Paint(Ink ink, string name)
    {
        // This is set before the first shape is drawn, and nothing here puts the earlier value
        // back.
        ink.OutlineWidth = 8f;
        var (legendary, mutated, guild) = Parse(name);
        // The first match wins, so guild outranks legendary and legendary outranks mutated.
        var shell = guild ? SKColor.Parse("#7A4DD8")
            : legendary == 2 ? SKColor.Parse("#F2E6FF")
            : legendary == 1 ? SKColor.Parse("#F6C230")
            : mutated > 0 ? SKColor.Parse("#9AE8C0")
            : SKColor.Parse("#F4E8D0");
        if (legendary > 0 || guild)
        {
            // Here a double legendary outranks guild, the reverse of the shell's order: with both,
            // a guild shell gets the #C8A0FF glow.
            ink.Glow(128, 136, 124, legendary == 2 ? SKColor.Parse("#C8A0FF") : guild ? SKColor.Parse("#9A6AFF") : SKColor.Parse("#FFD75A"), 0.5f);
        }

        using var shadow = Paths.Oval(128, 228, 64, 12);
        ink.Fill(shadow, new SKColor(30, 20, 40, 60));
        using var egg = Paths.Smooth((128, 24), (178, 54), (204, 130), (192, 196), (128, 230), (64, 196), (52, 130), (78, 54));
        ink.Shape(egg, shell, 0.6f);

        // The seed is the raw name, not the parsed result, so the same words in another order give
        // another seed.
        var rng = new Rng("egg" + name);
        if (legendary == 0 && mutated == 0 && !guild)
        {
            for (var i = 0; i < 16; i++)
            {
                using var speck = Paths.Oval(rng.Range(70, 186), rng.Range(50, 210), rng.Range(3, 8), rng.Range(2, 6), rng.Range(0, 180));
                ink.Marking(egg, speck, SKColor.Parse("#B08A5A"));
            }
        }

        if (legendary > 0)
        {
            var band = legendary == 2 ? SKColor.Parse("#F6C230") : SKColor.Parse("#FFF3B0");
            using var b1 = Paths.Svg("M 40 140 Q 128 170 216 140 L 216 160 Q 128 190 40 160 Z");
            ink.Marking(egg, b1, band);
            if (legendary == 2)
            {
                using var b2 = Paths.Svg("M 40 96 Q 128 124 216 96 L 216 108 Q 128 136 40 108 Z");
                ink.Marking(egg, b2, band);
            }

            for (var i = 0; i < legendary; i++)
            {
                // A single star sits at (128, 66), while a pair sits at (104, 66) and (152, 74).
                using var star = Paths.Star(legendary == 1 ? 128 : 104 + (i * 48), 66 + (i * 8), 16, 7, 5);
                ink.Shape(star, SKColors.White, 0.2f, 5f);
            }
        }

        if (mutated > 0)
        {
            var colours = new[] { SKColor.Parse("#3AE87A"), SKColor.Parse("#B04DFF") };
            // This gives 9 spots for level 1 and 13 for level 2, where green and violet alternate.
            for (var i = 0; i < 5 + (mutated * 4); i++)
            {
                var x = rng.Range(70, 186);
                var y = rng.Range(90, 210);
                var c = colours[mutated == 2 ? i % 2 : 0];
                using var spot = Paths.Circle(x, y, rng.Range(6, 12));
                ink.Marking(egg, spot, Colors.Alpha(c, 0.9f), 2f);
                ink.Glow(x, y, 16, c, 0.35f);
            }

            using var helix = Paths.Svg("M 110 186 Q 146 170 110 150 Q 74 130 110 110 M 146 186 Q 110 170 146 150 Q 182 130 146 110");
            ink.Canvas.Save();
            // Line is given no host shape, so the helix is clipped to the egg by hand, and Restore
            // lifts the clip before the crest.
            ink.Canvas.ClipPath(egg, SKClipOperation.Intersect, true);
            ink.Line(helix, Colors.Alpha(SKColor.Parse("#1E7A4A"), 0.6f), 6f);
            ink.Canvas.Restore();
        }

        if (guild)
        {
            using var crest = Paths.Svg("M 128 96 L 164 108 Q 164 160 128 178 Q 92 160 92 108 Z");
            ink.Shape(crest, SKColor.Parse("#F6C230"), 0.5f, 6f);
            using var star = Paths.Star(128, 134, 16, 7, 5);
            ink.Fill(star, SKColor.Parse("#7A4DD8"));
        }

        ink.Sparkle(96, 70, 10, 0.75f);
    }
}
