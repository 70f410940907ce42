/*
 * Holds the table of item icons and paints each one as a PNG. Png opens a canvas through
 * SpriteCanvas and calls Paint, which picks a painter by the item's Member text; shields go to
 * ShieldPainter, the rest to the private methods here. Paint can also be called directly with an
 * Ink the caller already has. The table and the switch must agree, since a Member without a case
 * throws. Coordinates are written for a 256-pixel square, and each painter layers its shapes in
 * statement order.
 */
using SkiaSharp;

namespace ContentBuilder.Painting;

/// <summary>The thirteen item icons (256 x 256), under the items' sprite names.</summary>
public static class ItemArt
{
    /// <summary>
    /// The painters use literal coordinates and do not scale by this value. Raising it would
    /// enlarge the canvas but leave the drawings at their present size. GogglesPainter sizes its
    /// canvas from it as well.
    /// </summary>
    public const int Size = 256;

    /// <summary>
    /// Built once and then shared. The second column holds the keys Paint switches on, while the
    /// third may be spelt differently, as in "Feeble stick shield", so the two can't be swapped.
    /// Only shields fill the last column.
    /// </summary>
    public static IReadOnlyList<ItemInfo> All { get; } =
    [
        new(0, "Stick", "Stick", null),
        new(1, "Fiber", "Fiber", null),
        new(2, "Gum", "Gum", null),
        new(3, "Wire", "Wire", null),
        new(4, "DovraSeed", "DovraSeed", null),
        new(5, "GoldenTicket", "GoldenTicket", null),
        new(6, "WoodenShield", "WoodenShield", "Wooden-Shield"),
        new(7, "MemoryCard", "MemoryCard", null),
        new(8, "FeebleStickShield", "Feeble stick shield", "Feeble-stick-shield"),
        new(9, "GuardiansShield", "Guardians Shield", "Guardians-Shield"),
        new(10, "Slingshot", "Slingshot", null),
        new(11, "Potion", "Potion", null),
        new(12, "MagicPotion", "Magic potion", null),
    ];

    /// <summary>
    /// Goes by the presence of an animation name, not by the cases in Paint. A new shield therefore
    /// needs both a name in the table and a label in the switch. The filter runs again on each
    /// enumeration.
    /// </summary>
    public static IEnumerable<ItemInfo> Shields => All.Where(i => i.AnimationName != null);

    public static byte[] Png(ItemInfo item) => SpriteCanvas.Png(Size, Size, ArtStyle.Modern, ink => Paint(ink, item.Member));

    public static void Paint(Ink ink, string member)
    {
        // Set before the switch so that the painters, ShieldPainter included, start from 8 instead
        // of Ink's default of 12. Calls to Shape without an explicit outline pick it up, and the
        // value stays on the Ink afterwards.
        ink.OutlineWidth = 8f;
        switch (member)
        {
            // The three labels share one call, and member is passed on so ShieldPainter can tell
            // which shield to draw.
            case "WoodenShield":
            case "FeebleStickShield":
            case "GuardiansShield":
                ShieldPainter.Paint(ink, member);
                return;
            case "Stick":
                Stick(ink);
                return;
            case "Fiber":
                Fiber(ink);
                return;
            case "Gum":
                Gum(ink);
                return;
            case "Wire":
                Wire(ink);
                return;
            case "DovraSeed":
                Seed(ink);
                return;
            case "GoldenTicket":
                Ticket(ink);
                return;
            case "MemoryCard":
                MemoryCard(ink);
                return;
            case "Slingshot":
                Slingshot(ink);
                return;
            case "Potion":
                Potion(ink, SKColor.Parse("#F0364A"), false);
                return;
            case "MagicPotion":
                Potion(ink, SKColor.Parse("#9A4DFF"), true);
                return;
            default:
                // Reached for null, a misspelling or different letter case. Failing here keeps a
                // bad table entry from producing a blank icon.
                throw new ArgumentOutOfRangeException(nameof(member), member, "no such item");
        }
    }

    private static void Stick(Ink ink)
    {
        var bark = SKColor.Parse("#9A6236");
        using var twig = Paths.Svg("M 40 214 Q 120 140 214 40 L 226 54 Q 134 152 56 226 Z");
        using var branch = Paths.Svg("M 120 140 Q 110 90 122 60 L 136 64 Q 128 96 136 130 Z");
        // The side branch goes first so the main twig covers the place where they join.
        ink.Shape(branch, bark, 0.3f);
        ink.Shape(twig, bark, 0.4f);
        using var leaf = Paths.Svg("M 128 62 Q 150 20 196 22 Q 180 66 128 62 Z");
        ink.Shape(leaf, SKColor.Parse("#5DBB4A"), 0.5f);
        foreach (var t in new[] { 0.3f, 0.55f, 0.8f })
        {
            // The knots lie on the line x + y = 266, along the twig; t = 0.3 gives (99, 167). The
            // ovals are turned by -45 degrees to match its slope.
            var x = 48 + (t * 170);
            var y = 218 - (t * 170);
            using var knot = Paths.Oval(x, y, 6, 4, -45);
            ink.Fill(knot, Colors.Dark(bark, 0.4f));
        }
    }

    private static void Fiber(Ink ink)
    {
        var straw = SKColor.Parse("#D8C27A");
        for (var i = 0; i < 7; i++)
        {
            // Offsets run from -21 to 21. They are multiplied by 2.2 at the strand ends but by 1
            // at the middle, so the bundle is pinched at the centre, where the tie goes, and frays
            // outward.
            var dx = (i - 3) * 7f;
            using var strand = Paths.Svg($"M {128 + dx} 128 Q {108 + (dx * 1.6f)} 76 {96 + (dx * 2.2f)} 30 M {128 + dx} 128 Q {148 + (dx * 1.6f)} 180 {160 + (dx * 2.2f)} 226");
            // The dark 14-wide stroke under the 8-wide one leaves a 3-pixel edge on both sides.
            // Doing both inside the loop lets each strand's edge show against those beneath; two
            // separate loops would merge them.
            ink.Line(strand, Colors.Outline(straw), 14f);
            // The remainder cycles through 0, 1 and 2, giving mixes of 0, 0.33 and 0.67. The float
            // divisor matters, as integer division would always yield 0.
            ink.Line(strand, Colors.Mix(straw, SKColor.Parse("#9AB85A"), (i % 3) / 3f), 8f);
        }

        using var tie = Paths.RoundRect(88, 112, 168, 144, 10);
        tie.Transform(SKMatrix.CreateRotationDegrees(-18, 128, 128));
        ink.Shape(tie, SKColor.Parse("#B0483A"), 0.4f);
    }

    private static void Gum(Ink ink)
    {
        var pink = SKColor.Parse("#FF7FB8");
        ink.Glow(128, 120, 110, pink, 0.3f);
        using var bubble = Paths.Circle(128, 112, 84);
        ink.Shape(bubble, pink, 0.6f);
        // Starts at y = 176 and so hides the bottom of the bubble, which reaches 196.
        using var wrapper = Paths.Svg("M 60 176 L 196 176 L 206 228 L 50 228 Z");
        ink.Shape(wrapper, SKColor.Parse("#3AA6E8"), 0.4f);
        using var stripe = Paths.Rect(50, 196, 206, 208);
        // The stripe is as wide as the wrapper's foot, but the sides slant: at y = 196 the left
        // one is near x = 56, not 50. The clip in Marking trims the excess.
        ink.Marking(wrapper, stripe, SKColors.White);
        ink.Sparkle(96, 78, 14, 0.8f);
        ink.Sparkle(118, 64, 6, 0.7f);
    }

    private static void Wire(Ink ink)
    {
        var copper = SKColor.Parse("#E08A3A");
        using var spoolBack = Paths.Oval(160, 128, 38, 86);
        ink.Shape(spoolBack, SKColor.Parse("#6A7490"), 0.3f);
        using var drum = Paths.Rect(96, 56, 160, 200);
        // The explicit 0 overrides OutlineWidth, which null would fall back to. Shape still
        // strokes the path, and Skia draws width 0 as a hairline, so the drum has no heavy edge
        // against the spool discs.
        ink.Shape(drum, copper, 0.5f, 0f);
        for (var i = 0; i < 9; i++)
        {
            // Turns start every 16 pixels from 64 to 192, inside the drum's 56 to 200. The control
            // point is 6 lower, which makes the middle sag by 3 and suggests a round drum.
            using var turn = Paths.Svg($"M 96 {64 + (i * 16)} Q 128 {70 + (i * 16)} 160 {64 + (i * 16)}");
            ink.Line(turn, Colors.Dark(copper, 0.35f), 4f);
        }

        using var spoolFront = Paths.Oval(96, 128, 38, 86);
        using var hole = Paths.Oval(96, 128, 12, 26);
        // Cutting the hole out, rather than painting a dark oval, leaves the drum and turns
        // visible through its right half. This disc comes after them to close the spool's near
        // end.
        using var ring = Paths.Minus(spoolFront, hole);
        ink.Shape(ring, SKColor.Parse("#8A96B0"), 0.5f);
        using var end = Paths.Svg("M 160 196 Q 210 210 200 160 Q 192 130 226 120");
        ink.Line(end, Colors.Outline(copper), 12f);
        ink.Line(end, copper, 6f);
    }

    private static void Seed(Ink ink)
    {
        var gold = SKColor.Parse("#F6C230");
        ink.Glow(128, 140, 120, SKColor.Parse("#B8FF6A"), 0.45f);
        using var seed = Paths.Smooth((128, 230), (78, 190), (70, 130), (100, 84), (128, 74), (156, 84), (186, 130), (178, 190));
        ink.Shape(seed, gold, 0.6f);
        using var groove = Paths.Svg("M 128 90 Q 112 150 128 216");
        ink.Line(groove, Colors.Alpha(Colors.Dark(gold, 0.4f), 0.6f), 6f);
        // Starts at y = 80, just inside the seed's top, so no gap opens between them. The leaves
        // come last and cover the stem where they meet it.
        using var sprout = Paths.Svg("M 128 80 Q 124 50 140 30");
        ink.Line(sprout, Colors.Outline(SKColor.Parse("#5DBB4A")), 12f);
        ink.Line(sprout, SKColor.Parse("#5DBB4A"), 6f);
        using var leaf1 = Paths.Svg("M 136 40 Q 170 14 200 34 Q 170 60 136 40 Z");
        ink.Shape(leaf1, SKColor.Parse("#6ACB4A"), 0.5f, 7f);
        using var leaf2 = Paths.Svg("M 130 52 Q 96 30 72 50 Q 100 72 130 52 Z");
        ink.Shape(leaf2, SKColor.Parse("#4FAA3A"), 0.5f, 7f);
        ink.Sparkle(104, 120, 9, 0.8f);
    }

    private static void Ticket(Ink ink)
    {
        var gold = SKColor.Parse("#F6C230");
        ink.Glow(128, 128, 126, gold, 0.35f);
        using var rect = Paths.RoundRect(26, 70, 230, 186, 14);
        using var n1 = Paths.Circle(26, 128, 18);
        using var n2 = Paths.Circle(230, 128, 18);
        // The circles are centred on the ticket's left and right edges, so each subtraction bites
        // a half-round notch 18 deep. The second cut works on the result of the first, and the
        // notches are made before the tilt.
        using var a = Paths.Minus(rect, n1);
        using var ticket = Paths.Minus(a, n2);
        ticket.Transform(SKMatrix.CreateRotationDegrees(-12, 128, 128));
        ink.Shape(ticket, gold, 0.6f);
        using var perf = Paths.Svg("M 176 78 L 176 178");
        // Ticket, perforation and star are laid out upright and then turned by the same angle
        // about the same centre. Change one rotation and the parts drift out of line.
        perf.Transform(SKMatrix.CreateRotationDegrees(-12, 128, 128));
        using var dash = ink.NewPaint(Colors.Dark(gold, 0.45f), SKPaintStyle.Stroke, 5f);
        // NewPaint sets round caps, and they add half the stroke width to each end of a dash. With
        // width 5, the 10 on and 8 off pattern looks like 15 on and 3 off. Ink.Line takes no path
        // effect, hence the direct DrawPath.
        dash.PathEffect = SKPathEffect.CreateDash([10f, 8f], 0);
        ink.Canvas.DrawPath(perf, dash);
        using var star = Paths.Star(104, 132, 34, 15, 5);
        star.Transform(SKMatrix.CreateRotationDegrees(-12, 128, 128));
        ink.Shape(star, SKColor.Parse("#FFF3B0"), 0.5f, 6f);
    }

    private static void MemoryCard(Ink ink)
    {
        var blue = SKColor.Parse("#2F6FE0");
        using var card = Paths.Polyline(true, (62, 40), (166, 40), (196, 70), (196, 218), (62, 218));
        ink.Shape(card, blue, 0.5f);
        using var label = Paths.RoundRect(78, 110, 180, 200, 8);
        ink.Shape(label, SKColor.Parse("#EEF2FA"), 0.2f, 6f);
        using var bird = Paths.Svg("M 100 170 Q 120 130 150 150 L 170 140 L 158 160 Q 140 185 100 170 Z");
        ink.Fill(bird, blue);
        for (var i = 0; i < 5; i++)
        {
            // Five contacts, 14 wide with gaps of 6, run from x = 74 to 168. At their top, y = 50,
            // the cut corner is at x = 176, so a sixth would stick out of the card.
            using var pin = Paths.RoundRect(74 + (i * 20), 50, 88 + (i * 20), 86, 3);
            ink.Shape(pin, SKColor.Parse("#F6C230"), 0.5f, 4f);
        }
    }

    private static void Slingshot(Ink ink)
    {
        var wood = SKColor.Parse("#A86A3A");
        // The band goes down before the frame so that the prongs cover its ends; pouch and stone
        // follow the frame and sit in front. The pouch is centred on (128, 150), the band's lowest
        // point.
        using var band = Paths.Svg("M 70 58 Q 110 130 128 150 Q 146 130 186 58");
        ink.Line(band, Colors.Outline(SKColor.Parse("#E8413A")), 12f);
        ink.Line(band, SKColor.Parse("#E8413A"), 6f);
        using var frame = Paths.Svg("M 116 236 L 116 150 Q 70 130 60 56 L 84 52 Q 92 110 128 124 Q 164 110 172 52 L 196 56 Q 186 130 140 150 L 140 236 Z");
        ink.Shape(frame, wood, 0.45f);
        using var grip = Paths.RoundRect(110, 176, 146, 236, 10);
        ink.Shape(grip, SKColor.Parse("#5A3A2A"), 0.3f, 7f);
        using var pouch = Paths.Oval(128, 150, 22, 14);
        ink.Shape(pouch, SKColor.Parse("#7A4A2A"), 0.3f, 7f);
        using var stone = Paths.Circle(128, 144, 12);
        ink.Shape(stone, SKColor.Parse("#B8C0CC"), 0.6f, 5f);
    }

    private static void Potion(Ink ink, SKColor liquid, bool magic)
    {
        if (magic)
        {
            ink.Glow(128, 150, 124, liquid, 0.45f);
        }

        using var flask = Paths.Svg("M 104 44 L 152 44 L 152 96 Q 210 118 210 170 Q 210 232 128 232 Q 46 232 46 170 Q 46 118 104 96 Z");
        ink.Shape(flask, SKColor.Parse("#DDEBFA"), 0.2f);
        using var level = Paths.Rect(30, 140, 226, 240);
        // Cutting a plain rectangle with the flask gives the liquid the flask's own curves and a
        // flat top at y = 140. Raising the fill means moving the surface oval by the same amount.
        using var liquidShape = Paths.Intersect(flask, level);
        ink.Shape(liquidShape, liquid, 0.4f, 0f);
        using var surface = Paths.Oval(128, 140, 76, 8);
        ink.Marking(flask, surface, Colors.Light(liquid, 0.4f));
        using var glass = ink.NewPaint(Colors.Outline(SKColor.Parse("#8AA0C0")), SKPaintStyle.Stroke, 8f);
        // The flask is stroked again because the liquid and its surface have painted over the
        // inner half of the first outline.
        ink.Canvas.DrawPath(flask, glass);
        ink.Sparkle(84, 160, 10, 0.7f);
        ink.Sparkle(96, 186, 5, 0.6f);
        using var cork = magic ? Paths.Star(128, 34, 30, 13, 5) : Paths.RoundRect(100, 22, 156, 52, 8);
        ink.Shape(cork, magic ? SKColor.Parse("#F6C230") : SKColor.Parse("#B07A4A"), 0.4f);
        if (magic)
        {
            // Each entry is a position and a base size; r = 6 gives a four-pointed spark with
            // radii 13.2 and 3.6. The last two lie outside the glass, in the glow.
            foreach (var (x, y, r) in new[] { (150f, 180f, 6f), (116f, 206f, 4f), (170f, 200f, 3.5f), (64f, 100f, 5f), (196f, 96f, 6f) })
            {
                using var spark = Paths.Star(x, y, r * 2.2f, r * 0.6f, 4, 0);
                ink.Fill(spark, SKColors.White);
            }
        }
    }
}
