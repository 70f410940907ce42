/*
 * Creates textures that carry a name and a size but no pixels, taking the size from the PNG
 * header. LoadTexture returns null when TryReadPngSize rejects the data.
 */
using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>Reads only the size of PNG files; no pixels are decoded.</summary>
public sealed class HeadlessTextureLoader : ITextureLoader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public Texture2D? LoadTexture(string name, ReadOnlySpan<byte> data)
        => TryReadPngSize(data, out var w, out var h) ? new Texture2D(name, w, h) : null;

    public void UnloadTexture(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        texture.IsUnloaded = true;
    }

    /// <summary>Reads width and height from the IHDR chunk of a PNG file.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> data, out int width, out int height)
    {
        width = 0;
        height = 0;
        // The 24 bytes cover the signature (0-7), chunk length (8-11), chunk type (12-15), width
        // (16-19) and height (20-23). The length test comes first so the slices cannot run out of
        // range.
        if (data.Length < 24 || !data[..8].SequenceEqual(PngSignature) || !data.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            return false;
        }

        var w = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(16, 4));
        var h = BinaryPrimitives.ReadUInt32BigEndian(data.Slice(20, 4));
        // Checking the unsigned values first keeps the casts to int from overflowing; on failure
        // both outputs stay 0.
        if (w == 0 || h == 0 || w > 65535 || h > 65535)
        {
            return false;
        }

        width = (int)w;
        height = (int)h;
        return true;
    }
}
