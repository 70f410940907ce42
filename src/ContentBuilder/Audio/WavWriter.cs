/*
 * Turns float samples into a complete WAV file in memory: it finds the loudest sample, scales all
 * of them to the requested peak, then writes a 44-byte header followed by little-endian 16-bit
 * data.
 */
using System.Buffers.Binary;

namespace ContentBuilder.Audio;

/// <summary>Writes mono 16-bit PCM WAV files, peak-normalised.</summary>
public static class WavWriter
{
    public const int SampleRate = 44100;

    public static byte[] Encode(float[] samples, float peak = 0.89f)
    {
        // The tiny floor keeps the division below valid for silent or empty input.
        var max = 1e-6f;
        foreach (var s in samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        var gain = peak / max;
        var data = new byte[44 + (samples.Length * 2)];
        var span = data.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size counts everything after its own field: the total length minus 8.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + (samples.Length * 2));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], SampleRate);
        // Bytes per second: one channel of two bytes per sample.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++)
        {
            // Only matters when the caller asks for a peak above 1, which would overflow the
            // short.
            var v = Math.Clamp(samples[i] * gain, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], (short)MathF.Round(v * 32767f));
        }

        return data;
    }
}
