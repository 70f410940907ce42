/*
 * Splits marked-up text into runs of one weight and colour with a single left-to-right scan. Parse
 * gathers plain characters in a buffer, and each accepted tag closes the current run before it
 * changes the bold depth or the colour stack. Strip reuses Parse and joins the run texts, so both
 * agree on what counts as a tag.
 */
using System.Text;

namespace Engine.UI;

/// <summary>
/// Parses the rich-text tags <c>&lt;b&gt;</c>…<c>&lt;/b&gt;</c> and <c>&lt;color=#RRGGBBAA&gt;</c>…<c>&lt;/color&gt;</c>
/// (also #RRGGBB and #RGB) into runs. Tags nest; anything that is not a known, well-formed tag stays as text.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string text, Color baseColor, bool baseBold, bool richText = true)
    {
        ArgumentNullException.ThrowIfNull(text);
        var runs = new List<TextRun>();
        if (!richText)
        {
            if (text.Length > 0)
            {
                runs.Add(new TextRun(text, baseBold, baseColor));
            }

            return runs;
        }

        var sb = new StringBuilder();
        var colors = new Stack<Color>();
        var boldDepth = 0;
        var i = 0;
        // Uses the bold depth and colour in force now, so it must run before a tag changes either.
        // An empty buffer adds no run, which keeps adjacent tags from producing empty ones.
        void Flush()
        {
            if (sb.Length > 0)
            {
                runs.Add(new TextRun(sb.ToString(), baseBold || boldDepth > 0, colors.Count > 0 ? colors.Peek() : baseColor));
                sb.Clear();
            }
        }

        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (tag.SequenceEqual("b"))
                    {
                        Flush();
                        // A depth, not a flag: after two opening tags, one closing tag leaves 1
                        // and the text stays bold.
                        boldDepth++;
                        i = close + 1;
                        continue;
                    }

                    if (tag.SequenceEqual("/b") && boldDepth > 0)
                    {
                        Flush();
                        boldDepth--;
                        i = close + 1;
                        continue;
                    }

                    // Quotes around the value are trimmed; a value that does not parse falls
                    // through and the tag is kept as text.
                    if (tag.StartsWith("color=") && Color.TryParseHex(tag[6..].Trim('"').ToString(), out var c))
                    {
                        Flush();
                        colors.Push(c);
                        i = close + 1;
                        continue;
                    }

                    if (tag.SequenceEqual("/color") && colors.Count > 0)
                    {
                        Flush();
                        colors.Pop();
                        i = close + 1;
                        continue;
                    }
                }
            }

            // Reached for plain characters and for a '<' that opened no accepted tag; only that
            // one character is taken, so a real tag later in the text is still found.
            sb.Append(text[i]);
            i++;
        }

        Flush();
        return runs;
    }

    /// <summary>The text without its tags.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(text, Color.White, false))
        {
            sb.Append(run.Text);
        }

        return sb.ToString();
    }
}
