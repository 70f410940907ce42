namespace ContentBuilder.Building;

/// <summary>One entry of the content folder: its key, kind, file, labels and how its bytes are made.</summary>
public sealed record ContentItem(string Key, string Type, string Path, IReadOnlyList<string> Labels, Func<byte[]> Produce)
{
    public float PixelsPerUnit { get; init; } = 100f;

    public static ContentItem Sprite(string key, Func<byte[]> produce, float pixelsPerUnit, params string[] labels) =>
        new(key, "sprite", ContentKeys.FileFor(key, "sprite"), labels, produce) { PixelsPerUnit = pixelsPerUnit };

    public static ContentItem Of(string type, string key, Func<byte[]> produce, params string[] labels) =>
        new(key, type, ContentKeys.FileFor(key, type), labels, produce);
}
