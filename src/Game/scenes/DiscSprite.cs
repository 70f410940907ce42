/*
 * Paints white discs and rings pixel by pixel and encodes them as PNG without an image library.
 * Create calls Paint, gives the bytes to the texture loader and wraps the result in a sprite.
 * Paint fills the pixel rows, then writes the file through Chunk, which relies on CrcTable and
 * WriteBig.
 */
using System.IO.Compression;
using Engine;
using Engine.Rendering;

namespace Game.Scenes;

/// <summary>
/// Soft-edged white disc and ring sprites for the on-screen joystick, painted once per client as PNG
/// bytes and handed to the texture loader (tint them with an image colour).
/// </summary>
public static class DiscSprite
{
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>A disc (ring thickness 0) or a ring of the given thickness as a fraction of the radius.</summary>
    public static Sprite? Create(App app, int size, float ringThickness)
    {
        // A texture that fails to load as null gives a null sprite, so callers have to handle
        // null.
        ArgumentNullException.ThrowIfNull(app);
        var png = Paint(size, ringThickness);
        var texture = app.TextureLoader.LoadTexture(ringThickness > 0 ? "ring" : "disc", png);
        return texture is null ? null : Sprite.Create(texture, 100f);
    }

    public static byte[] Paint(int size, float ringThickness)
    {
        // PNG wants one filter byte before the pixels of a row, hence the + 1; size 64 gives 64 *
        // 257 bytes.
        var raw = new byte[size * ((size * 4) + 1)];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            var row = y * ((size * 4) + 1);
            raw[row] = 0;
            for (var x = 0; x < size; x++)
            {
                // Distance is taken from the pixel's centre and divided by the radius, so 0 is the
                // middle and 1 the rim.
                var d = MathF.Sqrt(((x + 0.5f - r) * (x + 0.5f - r)) + ((y + 0.5f - r) * (y + 0.5f - r))) / r;
                // Alpha climbs from 0 at the rim to full 1.5 pixels further in, which gives the
                // soft edge.
                var outer = Math.Clamp((1f - d) * r / 1.5f, 0f, 1f);
                // A ring fades in from its inner edge: thickness 0.25 starts at d = 0.75.
                var inner = ringThickness > 0 ? Math.Clamp((d - (1f - ringThickness)) * r / 1.5f, 0f, 1f) : 1f;
                var a = (byte)(255 * outer * inner);
                var i = row + 1 + (x * 4);
                raw[i] = 255;
                raw[i + 1] = 255;
                raw[i + 2] = 255;
                raw[i + 3] = a;
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBig(header, 0, (uint)size);
        WriteBig(header, 4, (uint)size);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        using (var deflated = new MemoryStream())
        {
            // Disposing the compressor flushes its last block and checksum, so ToArray must wait
            // until this block ends.
            using (var z = new ZLibStream(deflated, CompressionLevel.Fastest, leaveOpen: true))
            {
                z.Write(raw);
            }

            Chunk(png, "IDAT", deflated.ToArray());
        }

        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBig(head, 0, (uint)data.Length);
        for (var i = 0; i < 4; i++)
        {
            head[4 + i] = (byte)type[i];
        }

        png.Write(head);
        png.Write(data);
        // The checksum covers the type and the data but not the length, hence the span from 4.
        var crc = 0xFFFFFFFFu;
        foreach (var b in head.AsSpan(4))
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        var tail = new byte[4];
        WriteBig(tail, 0, crc ^ 0xFFFFFFFFu);
        png.Write(tail);
    }

    private static void WriteBig(byte[] buffer, int at, uint value)
    {
        buffer[at] = (byte)(value >> 24);
        buffer[at + 1] = (byte)(value >> 16);
        buffer[at + 2] = (byte)(value >> 8);
        buffer[at + 3] = (byte)value;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
