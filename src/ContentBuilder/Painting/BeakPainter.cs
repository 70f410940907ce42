/*
 * Draws a bird's beak as two mandibles hinged near the BeakX, BeakY anchor. Paint picks the
 * outlines by look.Shape and hands both as SVG path text to Pair, which colours the lower mandible
 * with look.Second and the upper with look.Main. Details such as the toucan's stripe or the duck's
 * nail are added after Pair so that they lie on top, while the inside of an open mouth goes down
 * before it.
 */
using SkiaSharp;
using static ContentBuilder.Painting.BirdGrid;

namespace ContentBuilder.Painting;

/// <summary>Beaks hinge at the beak anchor and point right.</summary>
public static class BeakPainter
{
    public static void Paint(Ink ink, TraitLook look)
    {
        // The anchor and the offsets are whole numbers, so the path text holds plain digits such
        // as 396 for x - 14. A fractional offset would be formatted by the current culture, and a
        // decimal comma would break the SVG syntax.
        const float x = BeakX, y = BeakY;
        switch (look.Shape)
        {
            case "hooked":
                // The hook drops to y + 30 at x + 56, past the lower mandible's end at x + 40, so
                // it hangs in front of it.
                Pair(ink, look, $"M {x - 14} {y - 34} Q {x + 50} {y - 40} {x + 72} {y - 4} Q {x + 76} {y + 22} {x + 56} {y + 30} Q {x + 58} {y + 6} {x + 38} {y + 2} L {x - 12} {y + 4} Z",
                    $"M {x - 12} {y + 4} L {x + 40} {y + 6} Q {x + 30} {y + 30} {x - 10} {y + 30} Z");
                break;
            case "long":
                Pair(ink, look, $"M {x - 14} {y - 24} L {x + 88} {y - 2} L {x - 10} {y + 4} Z",
                    $"M {x - 10} {y + 4} L {x + 84} {y + 2} L {x - 12} {y + 22} Z");
                break;
            case "toucan":
                Pair(ink, look, $"M {x - 16} {y - 46} Q {x + 56} {y - 58} {x + 84} {y - 8} Q {x + 56} {y - 4} {x - 12} {y + 4} Z",
                    $"M {x - 12} {y + 4} Q {x + 46} {y - 2} {x + 80} {y - 4} Q {x + 56} {y + 34} {x - 14} {y + 34} Z");
                // The stripe is a plain bar taller than the beak, given to Marking with the upper
                // mandible as its host. That host repeats the outline passed to Pair above, so the
                // two strings must change together.
                using (var stripe = Paths.Svg($"M {x + 44} {y - 60} L {x + 62} {y - 60} L {x + 62} {y + 40} L {x + 44} {y + 40} Z"))
                using (var upper = Paths.Svg($"M {x - 16} {y - 46} Q {x + 56} {y - 58} {x + 84} {y - 8} Q {x + 56} {y - 4} {x - 12} {y + 4} Z"))
                {
                    ink.Marking(upper, stripe, Colors.Alpha(look.Accent, 0.9f));
                }

                using (var tip = Paths.Circle(x + 80, y - 8, 9))
                {
                    ink.Fill(tip, Colors.Dark(look.Main, 0.5f));
                }

                break;
            case "duck":
                // A broad flat bill with a rounded tip and a nail.
                Pair(ink, look, $"M {x - 14} {y - 22} Q {x + 30} {y - 30} {x + 70} {y - 22} Q {x + 92} {y - 16} {x + 88} {y - 2} Q {x + 84} {y + 6} {x + 66} {y + 4} L {x - 12} {y + 4} Z",
                    $"M {x - 12} {y + 4} L {x + 70} {y + 4} Q {x + 84} {y + 8} {x + 70} {y + 16} Q {x + 30} {y + 22} {x - 12} {y + 16} Z");
                using (var nail = Paths.Oval(x + 82, y - 10, 7, 9))
                {
                    ink.Fill(nail, Colors.Dark(look.Main, 0.35f));
                }

                using (var nostril = Paths.Oval(x + 30, y - 16, 7, 3))
                {
                    ink.Fill(nostril, Colors.Dark(look.Main, 0.5f));
                }

                break;
            case "open":
                {
                    using var mouth = Paths.Svg($"M {x - 12} {y - 4} L {x + 56} {y - 10} L {x + 48} {y + 32} L {x - 12} {y + 12} Z");
                    ink.Shape(mouth, new SKColor(170, 30, 50), 0f, 8f);
                    using var tongue = Paths.Oval(x + 20, y + 16, 18, 8, -10);
                    ink.Fill(tongue, new SKColor(255, 110, 130));
                    // The gap between the mandibles widens from 14 units at the hinge (y - 2 to y
                    // + 12) to 52 at the tips (y - 14 to y + 38).
                    Pair(ink, look, $"M {x - 14} {y - 30} Q {x + 40} {y - 36} {x + 70} {y - 14} L {x - 12} {y - 2} Z",
                        $"M {x - 12} {y + 12} L {x + 54} {y + 38} Q {x + 20} {y + 44} {x - 12} {y + 30} Z");
                    break;
                }

            case "parrot":
                Pair(ink, look, $"M {x - 16} {y - 40} Q {x + 56} {y - 50} {x + 58} {y + 10} Q {x + 56} {y + 40} {x + 36} {y + 44} Q {x + 40} {y + 18} {x + 22} {y + 6} L {x - 12} {y + 6} Z",
                    $"M {x - 12} {y + 6} L {x + 22} {y + 8} Q {x + 24} {y + 30} {x - 10} {y + 34} Z");
                break;
            default:
                // Any unlisted shape lands here, including the default bird's "short".
                Pair(ink, look, $"M {x - 14} {y - 28} Q {x + 30} {y - 26} {x + 56} {y} L {x - 12} {y + 4} Z",
                    $"M {x - 12} {y + 4} L {x + 50} {y + 2} Q {x + 20} {y + 22} {x - 12} {y + 22} Z");
                break;
        }
    }

    private static void Pair(Ink ink, TraitLook look, string upper, string lower)
    {
        // The lower mandible goes first so that the upper one covers the seam where they meet.
        using var lo = Paths.Svg(lower);
        ink.Shape(lo, look.Second, 0.2f, 9f);
        using var up = Paths.Svg(upper);
        ink.Shape(up, look.Main, 0.55f, 9f);
    }
}
