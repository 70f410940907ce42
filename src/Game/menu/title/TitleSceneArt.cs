/*
 * Paints sprites pixel by pixel from formulas, with y counted from the top row down. Sky, Cloud,
 * Hills and Bird each pass a colour function to Make, which runs it for every pixel, encodes the
 * buffer as PNG and turns the loaded texture into a sprite. Ellipse and Triangle give a pixel's
 * coverage from 0 to 1, which becomes alpha, and Over stacks the bird's parts. No mutable state is
 * shared, so the sprites can be made in any order.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Game.Menu.Title;

/// <summary>
/// The title screen's stand-in art, painted in code for when the content folder lacks the arena and bird art:
/// a sky gradient, a soft cloud, a strip of rolling hills and a little bird with two wing poses.
/// </summary>
internal static class TitleSceneArt
{
    public static readonly Color SkyTop = Color.FromHex("#2E6FD1");
    public static readonly Color SkyMiddle = Color.FromHex("#7EC6F4");
    public static readonly Color SkyBottom = Color.FromHex("#FFE6BE");

    public static Sprite? Sky(App app) => Make(app, "title/sky", 4, 256, 100f, new Vector2(0.5f, 0.5f), (x, y) =>
    {
        // The 256 rows map exactly onto 0 to 1, and both branches meet at SkyMiddle on row 153
        // (153 / 255 = 0.6). Colour ignores x, so four columns are enough.
        var t = y / 255f;
        return t < 0.6f ? Color.Lerp(SkyTop, SkyMiddle, t / 0.6f) : Color.Lerp(SkyMiddle, SkyBottom, (t - 0.6f) / 0.4f);
    });

    public static Sprite? Cloud(App app) => Make(app, "title/cloud", 256, 128, 100f, new Vector2(0.5f, 0.5f), (x, y) =>
    {
        // A few overlapping puffs with a soft edge, flat at the bottom, a touch of shade underneath.
        ReadOnlySpan<Vector3> puffs = [new(70, 80, 40), new(120, 58, 52), new(176, 72, 42), new(215, 88, 28), new(40, 94, 24)];
        var p = new Vector2(x, y);
        var cover = 0f;
        foreach (var puff in puffs)
        {
            var d = Vector2.Distance(p, new Vector2(puff.X, puff.Y));
            // Z is the puff's radius; alpha climbs over the 6 pixels inside the rim, so 3 pixels
            // in gives 0.5. Taking the maximum keeps overlapping puffs from adding up.
            cover = MathF.Max(cover, Math.Clamp((puff.Z - d) / 6f, 0f, 1f));
        }

        // Cuts the puffs off flat: full cover down to row 106, half at 109, none from 112.
        cover *= Math.Clamp((112f - y) / 6f, 0f, 1f);
        var shade = Math.Clamp((y - 60f) / 60f, 0f, 1f);
        var c = Color.Lerp(Color.White, Color.FromHex("#D6E4F2"), shade);
        return c.WithAlpha(cover);
    });

    /// <summary>A strip of hills that tiles along x (its outline repeats every width).</summary>
    public static Sprite? Hills(App app, string name, Color top, Color bottom, float baseHeight, float swell, int seed) =>
        Make(app, name, 1024, 256, 100f, new Vector2(0.5f, 0f), (x, y) =>
        {
            // One full turn spans the width. The sines below must keep whole multiples of u (1, 2,
            // 5), or the left and right edges stop meeting when tiled.
            var u = x / 1024f * MathF.Tau;
            // The weights sum to 1, so the height stays within 2 * (baseHeight ± swell) pixels: 60
            // and 20 give 80 to 160.
            var height = 2f * (baseHeight + (swell * ((0.55f * MathF.Sin(u + seed)) + (0.3f * MathF.Sin((2 * u) + (seed * 1.7f))) + (0.15f * MathF.Sin((5 * u) + seed)))));
            var fromBottom = 255f - y;
            var cover = Math.Clamp(height - fromBottom + 0.5f, 0f, 1f);
            var depth = Math.Clamp((height - fromBottom) / 120f, 0f, 1f);
            return Color.Lerp(top, bottom, depth).WithAlpha(cover);
        });

    /// <summary>A side view of a small bird facing right; <paramref name="wingUp"/> picks the wing pose.</summary>
    public static Sprite? Bird(App app, bool wingUp, Color body, Color wing) =>
        Make(app, wingUp ? "title/bird-up" : "title/bird-down", 128, 96, 100f, new Vector2(0.5f, 0.5f), (x, y) =>
        {
            var p = new Vector2(x, y);
            // Parts are laid back to front from here, so moving a block changes what hides what;
            // the wing comes last to cover the body.
            var c = Color.Clear;
            // Tail.
            if (InTriangle(p, new(18, 40), new(42, 52), new(20, 64)))
            {
                c = wing;
            }

            // Body and head.
            var bodyCover = Ellipse(p, new Vector2(62, 54), 30, 18);
            var headCover = Ellipse(p, new Vector2(92, 42), 15, 14);
            var cover = MathF.Max(bodyCover, headCover);
            if (cover > 0f)
            {
                // Whitens the underside from row 52 down to row 68, by at most 60%; row 60 gets
                // 30%.
                var belly = Math.Clamp((y - 52f) / 16f, 0f, 1f);
                c = Over(c, Color.Lerp(body, Color.White, belly * 0.6f).WithAlpha(cover));
            }

            // Beak.
            if (InTriangle(p, new(104, 38), new(120, 44), new(104, 48)))
            {
                c = Over(c, Color.FromHex("#FFB02E"));
            }

            // Eye.
            var eye = Ellipse(p, new Vector2(96, 39), 3.2f, 3.2f);
            if (eye > 0f)
            {
                c = Over(c, Color.FromHex("#1B1B2B").WithAlpha(eye));
            }

            // Wing: up or down from the shoulder.
            var wingCover = wingUp
                ? MathF.Max(Triangle(p, new(48, 48), new(78, 48), new(44, 8)), Ellipse(p, new Vector2(62, 46), 16, 6))
                : MathF.Max(Triangle(p, new(48, 54), new(80, 54), new(52, 88)), Ellipse(p, new Vector2(64, 56), 16, 6));
            if (wingCover > 0f)
            {
                c = Over(c, wing.WithAlpha(wingCover));
            }

            return c;
        });

    private static Sprite? Make(App app, string name, int width, int height, float pixelsPerUnit, Vector2 pivot, Func<int, int, Color> paint)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = paint(x, y).ToBytes();
                // Rows are packed without padding, four bytes per pixel: in a 4-wide image, pixel
                // (2, 1) starts at byte 24.
                var i = ((y * width) + x) * 4;
                rgba[i] = r;
                rgba[i + 1] = g;
                rgba[i + 2] = b;
                rgba[i + 3] = a;
            }
        }

        var texture = app.TextureLoader.LoadTexture(name, TitleScenePng.Encode(width, height, rgba));
        return texture is null ? null : Sprite.Create(texture, pixelsPerUnit, pivot, name);
    }

    /// <summary>
    /// Blends colours whose channels are not premultiplied by alpha, hence the division by the
    /// resulting alpha; the early return avoids dividing by zero. Half-opaque white over opaque
    /// black gives opaque mid-grey.
    /// </summary>
    private static Color Over(Color below, Color above)
    {
        var a = above.A + (below.A * (1f - above.A));
        if (a <= 0f)
        {
            return Color.Clear;
        }

        var k = below.A * (1f - above.A);
        return new Color(((above.R * above.A) + (below.R * k)) / a, ((above.G * above.A) + (below.G * k)) / a, ((above.B * above.A) + (below.B * k)) / a, a);
    }

    private static float Ellipse(Vector2 p, Vector2 center, float rx, float ry)
    {
        // Scaling by the radii puts the rim at length 1, whatever the ellipse's shape.
        var d = (p - center) / new Vector2(rx, ry);
        var r = d.Length();
        // About one pixel of soft edge.
        return Math.Clamp((1f - r) * MathF.Min(rx, ry), 0f, 1f);
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) => InTriangle(p, a, b, c) ? 1f : 0f;

    /// <summary>
    /// A point is inside when no two sides disagree in sign, so either winding works, as the two
    /// wing poses need. Points on an edge count as inside.
    /// </summary>
    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p1, Vector2 p2, Vector2 p3) => ((p1.X - p3.X) * (p2.Y - p3.Y)) - ((p2.X - p3.X) * (p1.Y - p3.Y));
        var d1 = Side(p, a, b);
        var d2 = Side(p, b, c);
        var d3 = Side(p, c, a);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
