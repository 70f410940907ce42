/*
 * Turns a mutation name into indented UTF-8 JSON for one trail. A switch picks the gradient
 * colours, width, lifetime and sparkle colour, and a single writer then emits a fixed layout whose
 * particle lifetime and size are scaled from the trail's own. No state is kept, so calls do not
 * affect one another.
 */
using System.Text.Json;

namespace ContentBuilder.Data;

/// <summary>
/// Mutation trails as object templates: a trail renderer description (colour gradient over the trail's
/// length, widths in world units, lifetime in seconds, sorting) plus optional sparkle particles.
/// </summary>
public static class TrailTemplates
{
    public static byte[] Json(string mutation)
    {
        // Matching is exact and case-sensitive; another name gets the last row's look but is still
        // written out unchanged as "name". Every gradient ends in 00, while sparkle has six digits
        // because "FF" is appended to it below.
        var (colours, width, life, sparkle) = mutation switch
        {
            "Fire" => (new[] { "#FFF3B0FF", "#FFB03AE0", "#FF4A2A90", "#A0200000" }, 0.34f, 0.55f, "#FFD23F"),
            "Ice" => (new[] { "#FFFFFFFF", "#BFEFFFD0", "#6CC6E880", "#3A8AF000" }, 0.3f, 0.7f, "#FFFFFF"),
            "Rainbow" => (new[] { "#FF4A4AFF", "#FFD23FE0", "#3ACB6AC0", "#3A8AF090", "#9A4DFF00" }, 0.36f, 0.8f, "#FFFFFF"),
            "Shadow" => (new[] { "#3A2A5AE0", "#2A1A40A0", "#10081860", "#00000000" }, 0.42f, 0.6f, "#8E7BFF"),
            "Toxic" => (new[] { "#D8FF6AFF", "#6AE83AC0", "#2A9A3A70", "#10501000" }, 0.32f, 0.65f, "#D8FF6A"),
            "Gold" => (new[] { "#FFF6C0FF", "#FFD23FE0", "#E0A01090", "#A0600000" }, 0.3f, 0.7f, "#FFF6C0"),
            "Electric" => (new[] { "#FFFFFFFF", "#6AE8FFE0", "#3A6AFF90", "#2A2AA000" }, 0.22f, 0.4f, "#6AE8FF"),
            _ => (new[] { "#FFFFFFFF", "#FFD6F0D0", "#C8A0FF80", "#8A6AFF00" }, 0.26f, 0.75f, "#FFFFFF"),
        };
        using var stream = new MemoryStream();
        // The inner using must end before the newline is added: disposing the writer flushes its
        // buffered JSON into the stream.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("name", mutation);
            json.WriteString("kind", "trail");
            json.WriteStartArray("offset");
            json.WriteNumberValue(-0.45);
            json.WriteNumberValue(-0.05);
            json.WriteEndArray();
            json.WriteNumber("startWidth", width);
            json.WriteNumber("endWidth", 0.02);
            json.WriteNumber("lifetime", life);
            json.WriteNumber("minVertexDistance", 0.05);
            json.WriteNumber("sortingOrder", -10);
            json.WriteString("texture", "Assets/Sprites/Gameplay/TrailPuff.png");
            json.WriteStartArray("gradient");
            for (var i = 0; i < colours.Length; i++)
            {
                json.WriteStartObject();
                // Spreads the stops evenly from 0 to 1: four colours give 0, 0.333, 0.667, 1 and
                // Rainbow's five give steps of 0.25. A gradient needs two colours or more, since
                // one would give 0/0, a NaN the writer rejects.
                json.WriteNumber("t", Math.Round(i / (double)(colours.Length - 1), 3));
                json.WriteString("color", colours[i]);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteStartObject("particles");
            json.WriteString("sprite", "Assets/Sprites/Gameplay/TrailPuff.png");
            json.WriteString("color", sparkle + "FF");
            json.WriteNumber("rate", mutation == "Electric" ? 30 : 16);
            // Rounding also drops float noise: Fire's 0.55f * 0.8 is written as 0.44.
            json.WriteNumber("lifetime", Math.Round(life * 0.8, 3));
            json.WriteNumber("size", Math.Round(width * 0.35, 3));
            json.WriteNumber("speed", 0.4);
            json.WriteEndObject();
            json.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
