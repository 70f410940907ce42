/*
 * Walks the chunks after the 12-byte RIFF header, remembering the format from "fmt " and finishing
 * at the first "data" chunk. Length then derives the duration from those numbers.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Reads the format and length of a RIFF/WAVE file without decoding samples.</summary>
public readonly record struct WavInfo(int Channels, int SampleRate, int BitsPerSample, int DataBytes)
{
    /// <summary>
    /// 176400 bytes at 44100 Hz, 2 channels and 16 bits are 176400 / (44100 * 2 * 2) = 1 second.
    /// </summary>
    public float Length => SampleRate <= 0 || Channels <= 0 || BitsPerSample <= 0
        ? 0f
        : DataBytes / (float)(SampleRate * Channels * (BitsPerSample / 8));

    public static bool TryRead(ReadOnlySpan<byte> data, out WavInfo info)
    {
        info = default;
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return false;
        }

        int channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(pos + 4, 4));
            // A size above int.MaxValue reads as negative and would move the position backwards.
            if (size < 0)
            {
                return false;
            }

            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= data.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(data.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format must come before the data, or the length cannot be computed.
                if (channels <= 0 || rate <= 0 || bits <= 0)
                {
                    return false;
                }

                // A truncated file counts only the bytes present.
                info = new WavInfo(channels, rate, bits, Math.Min(size, data.Length - body));
                return true;
            }

            // Chunks are padded to even length: a size of 5 advances 6 bytes.
            pos = body + size + (size & 1);
        }

        return false;
    }
}
