/*
 * Writes a content folder from a list of items. Write clears the folders of an earlier run,
 * rejects duplicate keys, produces and saves the files in parallel, and finally saves the
 * catalogue. Catalog can also be called alone to get the same JSON without file sizes.
 */
using System.Text.Json;

namespace ContentBuilder.Building;

/// <summary>Produces every item (in parallel; each item is independent and seeded) and writes the folder and its catalogue.</summary>
public static class ContentWriter
{
    /// <summary>
    /// Doubles as the marker that a folder came from this builder: Write deletes old content only
    /// where this file exists.
    /// </summary>
    public const string CatalogFile = "catalog.json";

    /// <summary>
    /// These match the first path segments that ContentKeys.FileFor returns. A new top-level folder
    /// there must be added here, or its stale files will stay behind.
    /// </summary>
    private static readonly string[] OwnedFolders = ["sprites", "audio", "data"];

    public static void Write(string folder, IReadOnlyList<ContentItem> items)
    {
        Directory.CreateDirectory(folder);
        // Stale files are cleared only from a folder this builder wrote before (it has a catalogue).
        var ours = File.Exists(Path.Combine(folder, CatalogFile));
        foreach (var owned in ours ? OwnedFolders : [])
        {
            var path = Path.Combine(folder, owned);
            if (Directory.Exists(path))
            {
                Directory.Delete(path, true);
            }
        }

        var duplicate = items.GroupBy(i => i.Key, StringComparer.Ordinal).FirstOrDefault(g => g.Count() > 1);
        if (duplicate != null)
        {
            throw new InvalidOperationException("content key listed twice: " + duplicate.Key);
        }

        // Each parallel step writes only its own slot, so no lock is needed and the sizes stay in
        // item order.
        var sizes = new long[items.Count];
        // Producers may run at the same time and in any order, so they must not depend on shared
        // changing state. A failing producer surfaces as an AggregateException.
        Parallel.For(0, items.Count, index =>
        {
            var item = items[index];
            var bytes = item.Produce();
            sizes[index] = bytes.LongLength;
            var target = Path.Combine(folder, item.Path.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.WriteAllBytes(target, bytes);
        });

        // Comes last because it needs all sizes, which are complete only once the parallel loop
        // has returned.
        File.WriteAllBytes(Path.Combine(folder, CatalogFile), Catalog(items, sizes));
    }

    /// <summary>The catalogue JSON; with <paramref name="sizes"/> (bytes per item, in order) each entry states its file size.</summary>
    public static byte[] Catalog(IReadOnlyList<ContentItem> items, IReadOnlyList<long>? sizes = null)
    {
        using var stream = new MemoryStream();
        // The inner block disposes the writer, which flushes its buffered JSON into the stream
        // before the newline is added and the array is taken.
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", 1);
            json.WriteStartArray("entries");
            for (var index = 0; index < items.Count; index++)
            {
                var item = items[index];
                json.WriteStartObject();
                json.WriteString("key", item.Key);
                json.WriteString("type", item.Type);
                json.WriteString("path", item.Path);
                // Only sprites have a scale and a pivot, and the pivot is the centre for all of
                // them.
                if (item.Type == "sprite")
                {
                    json.WriteNumber("pixelsPerUnit", item.PixelsPerUnit);
                    json.WriteStartArray("pivot");
                    json.WriteNumberValue(0.5);
                    json.WriteNumberValue(0.5);
                    json.WriteEndArray();
                }

                json.WriteStartArray("labels");
                foreach (var label in item.Labels)
                {
                    json.WriteStringValue(label);
                }

                json.WriteEndArray();
                if (sizes != null)
                {
                    // Matched by position, so sizes needs at least as many elements as items, in
                    // the same order.
                    json.WriteNumber("size", sizes[index]);
                }

                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        stream.WriteByte((byte)'\n');
        return stream.ToArray();
    }
}
