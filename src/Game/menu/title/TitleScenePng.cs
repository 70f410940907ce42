/*
 * Turns a raw pixel buffer into a complete PNG held in memory. Encode writes the signature and
 * then the header, the compressed pixels and the end marker, in the order the format demands.
 * WriteChunk frames each body with its length and type, and closes it with the checksum that Crc
 * folds byte by byte through Step.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Game.Menu.Title;

/// <summary>Encodes RGBA pixels as a PNG file, so the title screen can paint its stand-in art in code.</summary>
internal static class TitleScenePng
{
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        // Four bytes per pixel and no row padding: a 2 by 3 image needs exactly 24 bytes.
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgba));
        }

        using var file = new MemoryStream();
        file.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(file, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // This stream must close before raw is read, because disposing it flushes the last
            // compressed data; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                var stride = width * 4;
                for (var y = 0; y < height; y++)
                {
                    z.WriteByte(0); // no filter
                    z.Write(rgba, y * stride, stride);
                }
            }

            WriteChunk(file, "IDAT", raw.ToArray());
        }

        WriteChunk(file, "IEND", []);
        return file.ToArray();
    }

    private static void WriteChunk(Stream s, string type, byte[] body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        // The checksum covers type and body but not the length.
        var crc = Crc(typeBytes, body);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static uint Crc(byte[] type, byte[] body)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in type)
        {
            c = Step(c, b);
        }

        foreach (var b in body)
        {
            c = Step(c, b);
        }

        return c ^ 0xFFFFFFFFu;
    }

    private static uint Step(uint c, byte b)
    {
        c ^= b;
        for (var k = 0; k < 8; k++)
        {
            // CRC-32, low bit first: c = 2 shifts to 1, and c = 1 becomes 0xEDB88320.
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }

        return c;
    }
}
