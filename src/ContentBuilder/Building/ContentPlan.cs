/*
 * Builds one flat list in which each sprite, sound, template or data file is a key paired with a
 * delegate that can produce its content, plus descriptive tags. Build creates the list and passes
 * it to six helpers in turn; each only appends, so the list order is the call order followed by
 * the order of the source tables. Keys and tags are worked out while the list is built, whereas
 * the painters, composers and JSON writers are handed over as delegates. Those delegates run with
 * whatever they captured, so loop counters are copied before a lambda uses them.
 */
using ContentBuilder.Audio;
using ContentBuilder.Data;
using ContentBuilder.Painting;
using Utils;

namespace ContentBuilder.Building;

/// <summary>The full key table: every sprite, sound, template and data file the content folder holds.</summary>
public static class ContentPlan
{
    /// <summary>Bird layers: 512 px per 1.28 world units.</summary>
    public const float BirdPixelsPerUnit = 400f;

    /// <summary>
    /// Returns a new list on each call and caches nothing. Keys are not checked for duplicates
    /// here, so two entries that resolve to the same key both stay in the list.
    /// </summary>
    public static IReadOnlyList<ContentItem> Build()
    {
        var items = new List<ContentItem>();
        AddBirdArt(items);
        AddItems(items);
        AddMenuArt(items);
        AddGameplay(items);
        AddSounds(items);
        AddData(items);
        return items;
    }

    private static void AddBirdArt(List<ContentItem> items)
    {
        // The catalogue holds 89 traits, 14 of them wings, so this loop adds 75 single sprites
        // plus 14 times WingsPainter.FrameCount wing frames.
        foreach (var trait in TraitCatalog.All)
        {
            var gen = "gen" + trait.Generation;
            var kind = trait.Kind.ToString();
            if (trait.Kind == TraitType.Wings)
            {
                for (var frame = 1; frame <= WingsPainter.FrameCount; frame++)
                {
                    // A for loop has one counter shared by all its passes, so a lambda capturing
                    // frame directly would see its final value, FrameCount + 1. The copy is fresh
                    // per pass. The key and tag can use frame itself because they are evaluated at
                    // once, and foreach variables need no copy.
                    var f = frame;
                    items.Add(ContentItem.Sprite(ContentKeys.WingFrameKey(trait.Generation, trait.Name, frame),
                        () => TraitPainter.Png(trait, f), BirdPixelsPerUnit, gen, kind, "frame" + frame));
                }

                // Wings are fully covered by their frames; falling through would also add a
                // frameless sprite under TraitKey.
                continue;
            }

            items.Add(ContentItem.Sprite(ContentKeys.TraitKey(trait.Generation, trait.Kind, trait.Name),
                () => TraitPainter.Png(trait), BirdPixelsPerUnit, gen, kind));
        }

        foreach (var part in ContentKeys.DefaultParts)
        {
            // The default wings are added frame by frame in the next loop under
            // DefaultWingFrameKey, so this part is left out to keep it from being added a second
            // time as a still.
            if (part == "Wings 1")
            {
                continue;
            }

            items.Add(ContentItem.Sprite(ContentKeys.DefaultPartKey(part), () => DefaultBird.Png(part), BirdPixelsPerUnit, "default", part));
        }

        for (var frame = 1; frame <= WingsPainter.FrameCount; frame++)
        {
            var f = frame;
            items.Add(ContentItem.Sprite(ContentKeys.DefaultWingFrameKey(frame), () => DefaultBird.Png("Wings", f), BirdPixelsPerUnit, "default", "Wings", "frame" + frame));
        }

        foreach (var colour in ContentKeys.CloakColours)
        {
            items.Add(ContentItem.Sprite(ContentKeys.CloakKey(colour), () => DefaultBird.CloakPng(colour), BirdPixelsPerUnit, "Cloak"));
        }

        // Trails are JSON templates rather than PNGs, so they go through ContentItem.Of with an
        // explicit type and carry no pixels-per-unit value.
        foreach (var mutation in TraitCatalog.Mutations)
        {
            items.Add(ContentItem.Of("template", ContentKeys.TrailKey(mutation), () => TrailTemplates.Json(mutation), "Mutation"));
        }

        // The sniper eyes are not in TraitCatalog, so the trait loop cannot add them. They are
        // painted straight onto a BirdGrid-sized canvas at the bird scale, which keeps them
        // aligned with the other bird layers.
        items.Add(ContentItem.Sprite(TraitKeys.SniperEyes,
            () => SpriteCanvas.Png(BirdGrid.Size, BirdGrid.Size, ArtStyle.Modern, EyesPainter.PaintSniper), BirdPixelsPerUnit, "Eyes", "sniper"));
        items.Add(ContentItem.Sprite(ContentKeys.Gameplay + "TrailPuff.png", GameplayPainter.TrailPuff, 256f, "Mutation", "particle"));
    }

    private static void AddItems(List<ContentItem> items)
    {
        foreach (var item in ItemArt.All)
        {
            items.Add(ContentItem.Sprite(ContentKeys.ItemKey(item.SpriteName), () => ItemArt.Png(item), 256f, "item", item.Member));
        }

        foreach (var shield in ItemArt.Shields)
        {
            for (var frame = 1; frame <= ShieldPainter.FrameCount; frame++)
            {
                var f = frame;
                // The key is built from AnimationName but the picture is chosen by Member. The "!"
                // only silences the null warning: each entry in ItemArt.Shields is expected to
                // have an animation name, and nothing checks it at run time.
                items.Add(ContentItem.Sprite(ContentKeys.ShieldArrivalKey(shield.AnimationName!, frame), () => ShieldPainter.ArrivalPng(shield.Member, f), 256f, "shield", "arrival", shield.Member));
                items.Add(ContentItem.Sprite(ContentKeys.ShieldBreakKey(shield.AnimationName!, frame), () => ShieldPainter.BreakPng(shield.Member, f), 256f, "shield", "break", shield.Member));
            }
        }
    }

    private static void AddMenuArt(List<ContentItem> items)
    {
        items.Add(ContentItem.Sprite(ContentKeys.Icon, IconPainter.Png, 256f, "icon"));
        foreach (var egg in ContentKeys.EggNames)
        {
            items.Add(ContentItem.Sprite(ContentKeys.EggKey(egg), () => EggPainter.Png(egg), 256f, "egg"));
        }

        // Tiers count from 1 and the image names from 0, so tier 1 takes GogglesImages[0]. The
        // array length sets how many sprites are made, but GogglesPainter clamps to 4 tiers: a
        // fifth name would get its own key with the tier 4 picture.
        for (var tier = 1; tier <= ContentKeys.GogglesImages.Length; tier++)
        {
            var t = tier;
            items.Add(ContentItem.Sprite(ContentKeys.GogglesKey(ContentKeys.GogglesImages[tier - 1]), () => GogglesPainter.Png(t), 256f, "goggles"));
        }

        for (var n = 1; n <= LeaguePainter.LeagueSprites; n++)
        {
            var league = n;
            items.Add(ContentItem.Sprite(ContentKeys.LeagueKey(n), () => LeaguePainter.LeaguePng(league), 256f, "league"));
        }

        for (var folder = 1; folder <= LeaguePainter.FrameFolders; folder++)
        {
            for (var n = 1; n <= 2; n++)
            {
                // Both counters belong to for loops, so both are copied for the lambda; capturing
                // folder and n would give each frame the values left when the loops ended.
                var (fo, nn) = (folder, n);
                items.Add(ContentItem.Sprite(ContentKeys.FrameKey(folder, n), () => LeaguePainter.FramePng(fo, nn), 256f, "league", "frame"));
            }
        }

        for (var n = 1; n <= LeaguePainter.Numerals; n++)
        {
            var nn = n;
            items.Add(ContentItem.Sprite(ContentKeys.NumeralKey(n), () => LeaguePainter.NumeralPng(nn), 256f, "league", "numeral"));
        }

        for (var rank = 1; rank <= 4; rank++)
        {
            var r = rank;
            items.Add(ContentItem.Sprite(ContentKeys.Ui + "Rank" + rank + ".png", () => LeaguePainter.MedalPng(r), 256f, "rank"));
        }

        items.Add(ContentItem.Sprite(ContentKeys.Ui + "DNA.png", GameplayPainter.DnaBadge, 256f, "badge"));
        // The table already supplies a paint delegate for each name, so it is passed on without a
        // wrapping lambda.
        foreach (var (name, paint) in UiPainter.Sprites)
        {
            items.Add(ContentItem.Sprite(ContentKeys.Ui + name + ".png", paint, 100f, "ui"));
        }
    }

    private static void AddGameplay(List<ContentItem> items)
    {
        // Scale comes from each table row here, unlike the menu art, so sprites in one group may
        // differ in pixels per unit.
        foreach (var (name, paint, ppu) in GameplayPainter.Sprites)
        {
            items.Add(ContentItem.Sprite(ContentKeys.Gameplay + name + ".png", paint, ppu, "gameplay"));
        }

        foreach (var (name, paint, ppu) in ArenaPainter.Layers)
        {
            items.Add(ContentItem.Sprite(ContentKeys.Arena + name + ".png", paint, ppu, "arena"));
        }
    }

    private static void AddSounds(List<ContentItem> items)
    {
        // Effects and music share AudioKey, so a clip name used in both lists would produce the
        // same key twice.
        foreach (var clip in SoundBank.EffectNames)
        {
            items.Add(ContentItem.Of("audio", ContentKeys.AudioKey(clip), () => SoundBank.Effect(clip), "sfx"));
        }

        foreach (var clip in MusicComposer.TrackNames)
        {
            items.Add(ContentItem.Of("audio", ContentKeys.AudioKey(clip), () => MusicComposer.Track(clip), "music"));
        }
    }

    private static void AddData(List<ContentItem> items)
    {
        // Json is passed as a method, not called, so the ladder is serialised only when the item's
        // delegate runs.
        items.Add(ContentItem.Of("text", ContentKeys.LeagueTable, LeagueTable.Json, "ranked"));
    }
}
