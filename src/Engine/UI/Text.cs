using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Text in its rectangle: font size in virtual units, alignment, colour, bold, word wrap, and rich-text tags
/// <c>&lt;b&gt;</c> and <c>&lt;color=#RRGGBBAA&gt;</c>. Measured through the backend's font metrics.
/// </summary>
public sealed class Text : Graphic
{
    public string Content { get; set; } = string.Empty;

    public float FontSize { get; set; } = 32f;

    public TextAlignment Alignment { get; set; } = TextAlignment.UpperLeft;

    public bool Bold { get; set; }

    public bool RichText { get; set; } = true;

    public bool WordWrap { get; set; } = true;

    /// <summary>A font name for the backend; null for the default font.</summary>
    public string? Font { get; set; }

    /// <summary>
    /// Lines wider than the rectangle are drawn at a smaller size that fits (never below <see cref="MinFontSize"/>),
    /// so a caption longer than its button stays inside it.
    /// </summary>
    public bool ShrinkToFit { get; set; }

    public float MinFontSize { get; set; } = 12f;

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>A drop shadow drawn under the text in one colour (none while transparent).</summary>
    public Color ShadowColor { get; set; } = Color.Black.WithAlpha(0f);

    /// <summary>Where the shadow sits from the text, in virtual units (x right, y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(4f, -5f);

    public Text()
    {
        // UiSystem's raycast only returns objects with a raycast-target graphic, so by default a
        // label lets the pointer reach what lies behind it.
        RaycastTarget = false;
    }

    /// <summary>The text without tags, as shown.</summary>
    public string PlainText => RichText ? UI.RichText.Strip(Content) : Content;

    /// <summary>Lays the text out in lines of runs for a width (virtual units).</summary>
    public List<List<TextRun>> Layout(IFontMetrics fonts, float maxWidth)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        return Layout(fonts, maxWidth, FontSize);
    }

    /// <summary>The size the text is drawn at in a rectangle of <paramref name="width"/>: the font size, or less to fit.</summary>
    public float FittedSize(IFontMetrics fonts, float width)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        if (!ShrinkToFit || width <= 0f || FontSize <= MinFontSize)
        {
            return FontSize;
        }

        var widest = 0f;
        foreach (var line in Layout(fonts, width, FontSize))
        {
            widest = MathF.Max(widest, LineWidth(fonts, line, FontSize));
        }

        return widest <= width ? FontSize : MathF.Max(MinFontSize, FontSize * width / widest);
    }

    private List<List<TextRun>> Layout(IFontMetrics fonts, float maxWidth, float size)
    {
        var lines = new List<List<TextRun>> { new() };
        var width = 0f;
        foreach (var run in UI.RichText.Parse(Content ?? string.Empty, Color, Bold, RichText))
        {
            var parts = run.Text.Split('\n');
            for (var p = 0; p < parts.Length; p++)
            {
                if (p > 0)
                {
                    lines.Add([]);
                    width = 0f;
                }

                foreach (var word in SplitKeepingSpaces(parts[p]))
                {
                    var w = fonts.Measure(word, size, run.Bold).X;
                    if (WordWrap && width > 0f && width + w > maxWidth && !string.IsNullOrWhiteSpace(word))
                    {
                        lines.Add([]);
                        width = 0f;
                    }

                    var line = lines[^1];
                    if (line.Count > 0 && line[^1].Bold == run.Bold && line[^1].Color == run.Color)
                    {
                        line[^1] = line[^1] with { Text = line[^1].Text + word };
                    }
                    else
                    {
                        line.Add(run with { Text = word });
                    }

                    width += w;
                }
            }
        }

        return lines;
    }

    /// <summary>The size the text takes at a width (virtual units).</summary>
    public Vector2 Measure(IFontMetrics fonts, float maxWidth)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        var size = FittedSize(fonts, maxWidth);
        var lines = Layout(fonts, maxWidth, size);
        var w = 0f;
        foreach (var line in lines)
        {
            w = MathF.Max(w, LineWidth(fonts, line, size));
        }

        return new Vector2(w, lines.Count * fonts.LineHeight(size) * LineSpacing);
    }

    internal override void Draw(UiDrawContext context, Rect rect, Color tint)
    {
        if (string.IsNullOrEmpty(Content) || (Color * tint).A <= 0f)
        {
            return;
        }

        var size = FittedSize(context.Fonts, rect.Width);
        var lines = Layout(context.Fonts, rect.Width, size);
        if (ShadowColor.A > 0f)
        {
            DrawLines(context, lines, rect with { X = rect.X + ShadowOffset.X, Y = rect.Y + ShadowOffset.Y }, ShadowColor * tint, tint, size);
        }

        DrawLines(context, lines, rect, null, tint, size);
    }

    private void DrawLines(UiDrawContext context, List<List<TextRun>> lines, Rect rect, Color? shadow, Color tint, float size)
    {
        var fonts = context.Fonts;
        var lineHeight = fonts.LineHeight(size) * LineSpacing;
        var total = lines.Count * lineHeight;
        var (h, v) = ((int)Alignment % 3, (int)Alignment / 3);
        var top = v switch
        {
            0 => rect.YMax,
            1 => rect.Y + ((rect.Height + total) / 2f),
            _ => rect.Y + total,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var w = LineWidth(fonts, line, size);
            var x = h switch
            {
                0 => rect.X,
                1 => rect.X + ((rect.Width - w) / 2f),
                _ => rect.XMax - w,
            };
            var y = top - (i * lineHeight);
            foreach (var run in line)
            {
                var at = context.ToRender(new Vector2(x, y));
                context.Renderer.DrawText(new TextDraw(run.Text, at, size * context.Scale, shadow ?? (run.Color * tint), run.Bold, Font));
                x += fonts.Measure(run.Text, size, run.Bold).X;
            }
        }
    }

    private static float LineWidth(IFontMetrics fonts, List<TextRun> line, float size)
    {
        var w = 0f;
        for (var i = 0; i < line.Count; i++)
        {
            var text = i == line.Count - 1 ? line[i].Text.TrimEnd() : line[i].Text;
            w += fonts.Measure(text, size, line[i].Bold).X;
        }

        return w;
    }

    /// <summary>
    /// Each piece keeps the space that ends it, so "a  b" gives "a ", " " and "b", and joining the
    /// pieces restores the input.
    /// </summary>
    private static IEnumerable<string> SplitKeepingSpaces(string s)
    {
        var start = 0;
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] == ' ')
            {
                yield return s[start..(i + 1)];
                start = i + 1;
            }
        }

        if (start < s.Length)
        {
            yield return s[start..];
        }
    }
}
