using ContentBuilder.Building;
using ContentBuilder.Painting;
using SkiaSharp;
using Utils;

namespace ContentBuilder.Preview;

/// <summary>
/// Preview sheets read back from a written content folder: composed birds at menu and match size,
/// the older generation, the default bird in every cloak, shields with their frames, icons and leagues.
/// </summary>
public sealed class ContactSheet
{
    /// <summary>Draw order of the layers, back to front, as the renderers should sort them.</summary>
    public static readonly string[] LayerOrder = ["Background", "Body", "Cloak", "Beak", "Eyes", "Accessory", "Head", "Wings"];

    private readonly string _content;

    public ContactSheet(string content)
    {
        _content = content;
    }

    /// <summary>
    /// Returns the paths in the order they were written. For "out/sheet.png" these are sheet.png,
    /// sheet-large.png, sheet-traits.png and so on in the same folder. The extension is .png
    /// whatever the caller passed, and existing files are overwritten. If a sheet fails, those
    /// saved before it stay on disk.
    /// </summary>
    public IReadOnlyList<string> Write(string sheetPath)
    {
        // The full path is taken first so that a bare file name resolves to the current directory
        // instead of an empty one.
        var dir = Path.GetDirectoryName(Path.GetFullPath(sheetPath))!;
        var stem = Path.GetFileNameWithoutExtension(sheetPath);
        Directory.CreateDirectory(dir);
        var written = new List<string>();
        // Takes over the image and disposes it after encoding, so callers must not use it again.
        void Save(string suffix, SKImage image)
        {
            var path = Path.Combine(dir, suffix.Length == 0 ? stem + ".png" : stem + "-" + suffix + ".png");
            File.WriteAllBytes(path, SpriteCanvas.Encode(image));
            image.Dispose();
            written.Add(path);
        }

        Save(string.Empty, Birds(1, 12, "sheet"));
        Save("large", Large());
        Save("traits", Traits());
        Save("arena", Arena());
        Save("gen0", Birds(0, 8, "sheet0"));
        Save("cloaks", Cloaks());
        Save("shields", Shields());
        Save("icons", Icons());
        Save("leagues", Leagues());
        return written;
    }

    /// <summary>
    /// The caller owns the image and must dispose it. A null from Skia becomes an exception that
    /// names the key, so a gap in the content is not drawn as an empty spot.
    /// </summary>
    private SKImage Load(string key, string type = "sprite")
    {
        var path = Path.Combine(_content, ContentKeys.FileFor(key, type));
        return SKImage.FromEncodedData(path) ?? throw new FileNotFoundException("missing sprite " + key, path);
    }

    private static SKSurface Surface(int w, int h, SKColor background)
    {
        var s = SKSurface.Create(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        s.Canvas.Clear(background);
        return s;
    }

    /// <summary>
    /// Fills the rectangle with 16-pixel squares in two close greys, so that transparent parts of a
    /// sprite can be told from dark ones. The pattern starts at the rectangle's own corner, and
    /// squares at the far edges are trimmed: a width of 120 gives seven full squares and one of 8.
    /// </summary>
    private static void Checker(SKCanvas c, SKRect r)
    {
        using var a = new SKPaint { Color = new SKColor(58, 62, 78) };
        using var b = new SKPaint { Color = new SKColor(66, 70, 88) };
        const float cell = 16;
        for (var y = r.Top; y < r.Bottom; y += cell)
        {
            for (var x = r.Left; x < r.Right; x += cell)
            {
                var odd = ((int)((x - r.Left) / cell) + (int)((y - r.Top) / cell)) % 2 == 1;
                c.DrawRect(x, y, Math.Min(cell, r.Right - x), Math.Min(cell, r.Bottom - y), odd ? a : b);
            }
        }
    }

    /// <summary>
    /// The first key ends up at the back. Each sprite is stretched to the same rectangle, so layers
    /// line up only if they were painted on the same grid. Mipmaps keep large sprites smooth when
    /// they are drawn at match size.
    /// </summary>
    private void DrawStack(SKCanvas c, IEnumerable<string> keys, SKRect dest)
    {
        foreach (var key in keys)
        {
            using var img = Load(key);
            c.DrawImage(img, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), null);
        }
    }

    private static IEnumerable<Dictionary<TraitType, string>> RandomBirds(int generation, int count, string seed)
    {
        // Each kind's names are shuffled once and dealt in turn, so a sheet shows every trait.
        var rng = new Rng(seed);
        var decks = new Dictionary<TraitType, string[]>();
        foreach (var kind in TraitKeys.DrawnKinds)
        {
            decks[kind] = TraitCatalog.Of(generation, kind).Select(t => t.Name).OrderBy(_ => rng.Next()).ToArray();
        }

        for (var i = 0; i < count; i++)
        {
            yield return decks.ToDictionary(d => d.Key, d => d.Value[i % d.Value.Length]);
        }
    }

    private static IEnumerable<string> Keys(int generation, Dictionary<TraitType, string> bird, bool background, int wingFrame = 1)
    {
        foreach (var layer in LayerOrder)
        {
            if (layer == "Cloak" || (layer == "Background" && !background))
            {
                continue;
            }

            var kind = Enum.Parse<TraitType>(layer);
            yield return kind == TraitType.Wings
                ? ContentKeys.WingFrameKey(generation, bird[kind], wingFrame)
                : ContentKeys.TraitKey(generation, kind, bird[kind]);
        }
    }

    private SKImage Birds(int generation, int count, string seed)
    {
        var birds = RandomBirds(generation, count, seed).ToList();
        const int big = 300, small = 80, cols = 4;
        // Rounds up, so a part-filled last row still gets its space: 12 birds need 3 rows, and 13
        // would need 4.
        var rows = (count + cols - 1) / cols;
        var width = cols * (big + 20) + 20;
        var height = (rows * (big + 20)) + 20 + ((small + 20) * 2) + 20;
        using var surface = Surface(width, height, new SKColor(40, 44, 58));
        var c = surface.Canvas;
        for (var i = 0; i < birds.Count; i++)
        {
            var x = 20 + ((i % cols) * (big + 20));
            var y = 20 + ((i / cols) * (big + 20));
            DrawStack(c, Keys(generation, birds[i], true), new SKRect(x, y, x + big, y + big));
        }

        // Match size on sky blue, three flap frames for the first birds, then every bird in frame 1.
        var stripY = 20 + (rows * (big + 20));
        using var sky = new SKPaint { Color = new SKColor(126, 200, 245) };
        c.DrawRect(0, stripY, width, ((small + 20) * 2) + 10, sky);
        // Birds stand 104 apart on a sheet 1300 wide, so 12 fit in the strip; a thirteenth would
        // run off the right edge.
        for (var i = 0; i < birds.Count; i++)
        {
            var x = 10 + (i * (small + 24));
            DrawStack(c, Keys(generation, birds[i], false), new SKRect(x, stripY + 10, x + small, stripY + 10 + small));
        }

        // A second row below the strip, grouped by frame: frame 2 of bird 1 takes column 4. It
        // indexes the first three birds directly, so count must be at least 3.
        for (var f = 1; f <= 3; f++)
        {
            for (var i = 0; i < 3; i++)
            {
                var x = 10 + ((((f - 1) * 3) + i) * (small + 24));
                DrawStack(c, Keys(generation, birds[i], false, f), new SKRect(x, stripY + small + 30, x + small, stripY + (2 * small) + 30));
            }
        }

        // The snapshot stays valid after the surface is disposed on return.
        return surface.Snapshot();
    }

    /// <summary>Every generation-1 trait, kind by kind, swapped into one base bird.</summary>
    private SKImage Traits()
    {
        const int cell = 130;
        var kinds = new[] { TraitType.Body, TraitType.Wings, TraitType.Head, TraitType.Eyes, TraitType.Beak, TraitType.Accessory, TraitType.Background };
        var cols = kinds.Max(k => TraitCatalog.Of(1, k).Count());
        using var surface = Surface((cols * (cell + 6)) + 6, (kinds.Length * (cell + 6)) + 6, new SKColor(40, 44, 58));
        var c = surface.Canvas;
        var baseBird = new Dictionary<TraitType, string>
        {
            [TraitType.Body] = "Canary",
            [TraitType.Wings] = "Sky",
            [TraitType.Head] = "Crest",
            [TraitType.Eyes] = "Round",
            [TraitType.Beak] = "Short",
            [TraitType.Accessory] = "Scarf",
            [TraitType.Background] = "Meadow",
        };
        for (var row = 0; row < kinds.Length; row++)
        {
            var names = TraitCatalog.Of(1, kinds[row]).Select(t => t.Name).ToList();
            for (var i = 0; i < names.Count; i++)
            {
                var bird = new Dictionary<TraitType, string>(baseBird) { [kinds[row]] = names[i] };
                var x = 6 + (i * (cell + 6));
                var y = 6 + (row * (cell + 6));
                DrawStack(c, Keys(1, bird, kinds[row] == TraitType.Background), new SKRect(x, y, x + cell, y + cell));
            }
        }

        return surface.Snapshot();
    }

    /// <summary>Two birds at menu size (about 400 px): one current, one of the older generation.</summary>
    private SKImage Large()
    {
        const int size = 440, frame = 290;
        using var surface = Surface((2 * size) + 60, size + frame + 60, new SKColor(40, 44, 58));
        var c = surface.Canvas;
        // Last walks the whole deal and keeps the final bird, here the third one.
        var modern = RandomBirds(1, 3, "large").Last();
        var retro = RandomBirds(0, 2, "large").Last();
        DrawStack(c, Keys(1, modern, true), new SKRect(20, 20, 20 + size, 20 + size));
        DrawStack(c, Keys(0, retro, false), new SKRect(40 + size, 20, 40 + (2 * size), 20 + size));
        // Three frames of 290 on a step of 300 end at 910, inside the sheet width of 940.
        for (var f = 1; f <= 3; f++)
        {
            var x = 20 + ((f - 1) * (frame + 10));
            DrawStack(c, Keys(1, modern, false, f), new SKRect(x, size + 40, x + frame, size + 40 + frame));
        }
        return surface.Snapshot();
    }

    /// <summary>The arena layers stacked as a camera would see them, with birds, packs and bullets at match scale.</summary>
    private SKImage Arena()
    {
        const int w = 1280, h = 720;
        using var surface = Surface(w, h, SKColors.Black);
        var c = surface.Canvas;
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        using (var sky = Load(ContentKeys.Arena + "Sky.png"))
        {
            c.DrawImage(sky, new SKRect(0, 0, w, h), sampling, null);
        }

        // Scales the image to the given height, keeps its proportions and repeats it until the
        // right edge is covered. An image twice as wide as it is high becomes 600 wide at height
        // 300, so an offset of 200 puts copies at -200, 400 and 1000. A negative offset would
        // leave a gap on the left.
        void Strip(string name, float top, float height, float offset)
        {
            using var img = Load(ContentKeys.Arena + name + ".png");
            var width = img.Width * (height / img.Height);
            for (var x = -offset; x < w; x += width)
            {
                c.DrawImage(img, new SKRect(x, top, x + width, top + height), sampling, null);
            }
        }

        // Called from the furthest layer to the nearest, as each strip covers the ones before it.
        Strip("Clouds", 20, 300, 200);
        Strip("HillsFar", 260, 380, 500);
        Strip("HillsNear", 330, 360, 900);
        Strip("Ground", 620, 100, 40);
        var birds = RandomBirds(1, 6, "arena").ToList();
        (float X, float Y, float Angle, bool Flip)[] poses = [(180, 220, -10, false), (420, 140, 15, false), (760, 300, 0, true), (1000, 180, -20, true), (600, 470, 25, false), (300, 430, -5, false)];
        // Poses are matched to birds by index, so the table needs at least as many entries as
        // birds are dealt above.
        for (var i = 0; i < birds.Count; i++)
        {
            var (x, y, angle, flip) = poses[i];
            c.Save();
            // The mirror acts first, about the bird's centre, and the rotation after it. The angle
            // is thus not mirrored: -10 makes a bird facing right climb, while -20 makes a flipped
            // one dip.
            c.Translate(x, y);
            c.RotateDegrees(angle);
            if (flip)
            {
                c.Scale(-1, 1);
            }

            DrawStack(c, Keys(1, birds[i], false, (i % 3) + 1), new SKRect(-45, -45, 45, 45));
            c.Restore();
        }

        DrawStack(c, [ContentKeys.Gameplay + "HealthPack.png"], new SKRect(880, 420, 928, 484));
        DrawStack(c, [ContentKeys.Gameplay + "SniperPack.png"], new SKRect(120, 80, 168, 144));
        // Each bullet is 40 further right and 7 higher than the last, a climb of about 10 degrees
        // that fits the angle of the first bird.
        for (var k = 0; k < 3; k++)
        {
            DrawStack(c, [ContentKeys.Gameplay + "Bullet.png"], new SKRect(240 + (k * 40), 208 - (k * 7), 264 + (k * 40), 220 - (k * 7)));
        }

        DrawStack(c, [ContentKeys.Gameplay + "SniperBullet.png"], new SKRect(640, 296, 700, 311));
        DrawStack(c, [ContentKeys.Gameplay + "Explosion-04.png"], new SKRect(1100, 380, 1200, 480));
        return surface.Snapshot();
    }

    private SKImage Cloaks()
    {
        const int size = 220, small = 72;
        var colours = ContentKeys.CloakColours;
        var width = (5 * (size + 16)) + 16;
        var height = (2 * (size + 16)) + small + 48;
        using var surface = Surface(width, height, new SKColor(40, 44, 58));
        var c = surface.Canvas;
        IEnumerable<string> Stack(string colour, int frame) =>
        [
            ContentKeys.DefaultPartKey("Body"), ContentKeys.CloakKey(colour), ContentKeys.DefaultPartKey("Mouth"),
            ContentKeys.DefaultPartKey("Eyes"), ContentKeys.DefaultPartKey("Accessories"), ContentKeys.DefaultPartKey("Head"),
            ContentKeys.DefaultWingFrameKey(frame),
        ];
        for (var i = 0; i < colours.Count; i++)
        {
            var x = 16 + ((i % 5) * (size + 16));
            var y = 16 + ((i / 5) * (size + 16));
            Checker(c, new SKRect(x, y, x + size, y + size));
            DrawStack(c, Stack(colours[i], 1), new SKRect(x, y, x + size, y + size));
        }

        using var sky = new SKPaint { Color = new SKColor(126, 200, 245) };
        var stripY = 16 + (2 * (size + 16));
        c.DrawRect(0, stripY, width, small + 32, sky);
        for (var i = 0; i < colours.Count; i++)
        {
            var x = 16 + (i * (small + 40));
            DrawStack(c, Stack(colours[i], (i % 3) + 1), new SKRect(x, stripY + 16, x + small, stripY + 16 + small));
        }

        return surface.Snapshot();
    }

    private SKImage Shields()
    {
        const int cell = 120;
        var shields = ItemArt.Shields.ToList();
        // A row holds the item sprite, the arrival frames and the break frames, that is 1 + 2 x
        // FrameCount cells. Fifteen columns are enough for a FrameCount of up to 7.
        var width = (15 * (cell + 8)) + 8;
        var height = (shields.Count * (cell + 8)) + 8 + 200;
        using var surface = Surface(width, height, new SKColor(40, 44, 58));
        var c = surface.Canvas;
        for (var row = 0; row < shields.Count; row++)
        {
            var s = shields[row];
            var keys = new List<string> { ContentKeys.ItemKey(s.SpriteName) };
            for (var f = 1; f <= ShieldPainter.FrameCount; f++)
            {
                // The null check is only silenced here, so shields in this list are expected to
                // have an AnimationName.
                keys.Add(ContentKeys.ShieldArrivalKey(s.AnimationName!, f));
            }

            for (var f = 1; f <= ShieldPainter.FrameCount; f++)
            {
                keys.Add(ContentKeys.ShieldBreakKey(s.AnimationName!, f));
            }

            for (var i = 0; i < keys.Count; i++)
            {
                var x = 8 + (i * (cell + 8));
                var y = 8 + (row * (cell + 8));
                Checker(c, new SKRect(x, y, x + cell, y + cell));
                DrawStack(c, [keys[i]], new SKRect(x, y, x + cell, y + cell));
            }
        }

        // A bird flying with its shield, at match size.
        var bird = RandomBirds(1, 1, "shielded").First();
        var by = 8 + (shields.Count * (cell + 8));
        using var sky = new SKPaint { Color = new SKColor(126, 200, 245) };
        c.DrawRect(0, by, width, 200, sky);
        // The same bird is repeated for each shield so that only the shield differs. The shield is
        // half the bird's size and is drawn after it, so it lies on top.
        for (var i = 0; i < shields.Count; i++)
        {
            var x = 40 + (i * 240);
            DrawStack(c, Keys(1, bird, false), new SKRect(x, by + 40, x + 120, by + 160));
            DrawStack(c, [ContentKeys.ItemKey(shields[i].SpriteName)], new SKRect(x + 78, by + 86, x + 138, by + 146));
        }

        return surface.Snapshot();
    }

    private SKImage Icons()
    {
        const int cell = 128;
        // The order of this chain is the order on the sheet. Only names are read from the
        // painters' sprite lists, so no sprite is painted again.
        var keys = ItemArt.All.Select(i => ContentKeys.ItemKey(i.SpriteName))
            .Concat(ContentKeys.EggNames.Select(ContentKeys.EggKey))
            .Concat(ContentKeys.GogglesImages.Select(ContentKeys.GogglesKey))
            .Concat(GameplayPainter.Sprites.Select(s => ContentKeys.Gameplay + s.Name + ".png"))
            .Append(ContentKeys.Gameplay + "SniperEyes.png")
            .Append(ContentKeys.Ui + "DNA.png")
            .Concat(UiPainter.Sprites.Select(s => ContentKeys.Ui + s.Name + ".png"))
            .ToList();
        const int cols = 9;
        var rows = (keys.Count + cols - 1) / cols;
        using var surface = Surface((cols * (cell + 8)) + 8, (rows * (cell + 8)) + 8, new SKColor(40, 44, 58));
        var c = surface.Canvas;
        for (var i = 0; i < keys.Count; i++)
        {
            var x = 8 + ((i % cols) * (cell + 8));
            var y = 8 + ((i / cols) * (cell + 8));
            Checker(c, new SKRect(x, y, x + cell, y + cell));
            using var img = Load(keys[i]);
            // The smaller ratio makes the whole sprite fit its cell undistorted, and the rest is
            // split evenly around it. The 512 x 64 loading bar gets min(0.25, 2) = 0.25 and is
            // drawn 128 x 16, with 56 pixels free above and below. Smaller sprites are enlarged.
            var scale = Math.Min(cell / (float)img.Width, cell / (float)img.Height);
            var w = img.Width * scale;
            var h = img.Height * scale;
            c.DrawImage(img, new SKRect(x + ((cell - w) / 2), y + ((cell - h) / 2), x + ((cell + w) / 2), y + ((cell + h) / 2)), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), null);
        }

        return surface.Snapshot();
    }

    private SKImage Leagues()
    {
        const int cell = 150;
        // Seven columns of 160 limit the top row to seven league sprites. The 300 added to the
        // height makes room for the ranks, which end at y 830 of 950.
        using var surface = Surface((7 * (cell + 10)) + 10, (4 * (cell + 10)) + 10 + 300, new SKColor(40, 44, 58));
        var c = surface.Canvas;
        SKColor[] tints = [SKColor.Parse("#C8CCD8"), SKColor.Parse("#6AB8FF"), SKColor.Parse("#E8B07A"), SKColor.Parse("#FF7A6A"), SKColor.Parse("#FFD75A")];
        for (var n = 1; n <= LeaguePainter.LeagueSprites; n++)
        {
            var x = 10 + ((n - 1) * (cell + 10));
            DrawStack(c, [ContentKeys.LeagueKey(n)], new SKRect(x, 10, x + cell, 10 + cell));
        }

        // Composed badges: league inside its frame with the tinted numeral, for both frame kinds.
        for (var league = 0; league <= 4; league++)
        {
            for (var top = 0; top < 2; top++)
            {
                var x = 10 + (league * (cell + 10));
                var y = 20 + cell + (top * (cell + 10));
                var r = new SKRect(x, y, x + cell, y + cell);
                // Margins of 22 at the sides, 18 above and 26 below leave a 106 x 106 square, set
                // slightly high to make room for the numeral. The frame is drawn over it and the
                // numeral last.
                DrawStack(c, [ContentKeys.LeagueKey(league + 1)], new SKRect(x + 22, y + 18, x + cell - 22, y + cell - 26));
                DrawStack(c, [ContentKeys.FrameKey(league + 1, top == 0 ? 1 : 2)], r);
                using var numeral = Load(ContentKeys.NumeralKey(top == 0 ? 1 : 3));
                // Modulate multiplies the colours: white parts of the numeral take the tint, black
                // ones stay black, and transparency is kept because the tints are opaque.
                using var tint = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(tints[league], SKBlendMode.Modulate) };
                c.DrawImage(numeral, new SKRect(x + 50, y + cell - 52, x + 100, y + cell - 2), new SKSamplingOptions(SKFilterMode.Linear), tint);
            }
        }

        for (var n = 1; n <= LeaguePainter.Numerals; n++)
        {
            var x = 10 + ((n - 1) * 110);
            // Starts at y 510, below the second row of composed badges, which ends at 480.
            var y = 30 + (3 * (cell + 10));
            DrawStack(c, [ContentKeys.NumeralKey(n)], new SKRect(x, y, x + 100, y + 100));
        }

        for (var rank = 1; rank <= 4; rank++)
        {
            var x = 10 + ((rank - 1) * (cell + 10));
            var y = 40 + (4 * (cell + 10));
            DrawStack(c, [ContentKeys.Ui + "Rank" + rank + ".png"], new SKRect(x, y, x + cell, y + cell));
        }

        return surface.Snapshot();
    }
}
