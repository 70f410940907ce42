/*
 * Mixes sounds into one float array. The constructor sizes Buffer in samples, the voice methods
 * compute one sample at a time, and Add sums each sample into what is already there, so voices can
 * overlap. Kick, Snare and Hat are recipes built from Tone and Noise. Echo and Finish rework the
 * whole buffer in place, so they belong after the voices they should affect. Noise and Knock draw
 * from one shared generator, which makes the order of those calls part of the result.
 */
using ContentBuilder.Painting;

namespace ContentBuilder.Audio;

/// <summary>
/// A small additive/subtractive synthesiser over a float buffer: enveloped tones with pitch sweeps,
/// seeded noise, drum voices and simple filters. Everything is deterministic.
/// </summary>
public sealed class Synth
{
    /// <summary>
    /// Shared by Noise and Knock, and so by the drums that use Noise. Adding, removing or
    /// reordering such a call shifts the random values that later ones receive.
    /// </summary>
    private Rng _noise;

    public Synth(float seconds, string seed)
    {
        Buffer = new float[(int)(seconds * WavWriter.SampleRate)];
        _noise = new Rng(seed);
    }

    public float[] Buffer { get; }

    /// <summary>When set, sound running past the end wraps to the start (for seamless loops).</summary>
    public bool Loop { get; init; }

    /// <summary>
    /// Equal temperament around note 69 = 440 Hz: 12 notes up doubles the frequency, so 81 gives
    /// 880 and 57 gives 220.
    /// </summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>
    /// Phase counts cycles, not radians. Triangle runs from -1 at p = 0 to 1 at p = 0.5 and back;
    /// the two pulse waves stay at 0.7 either way, and any other wave is a rising saw.
    /// </summary>
    private static float Osc(Wave wave, float phase)
    {
        var p = phase - MathF.Floor(phase);
        return wave switch
        {
            Wave.Sine => MathF.Sin(p * MathF.Tau),
            Wave.Triangle => 1f - (4f * MathF.Abs(p - 0.5f)),
            Wave.Square => p < 0.5f ? 0.7f : -0.7f,
            Wave.Pulse25 => p < 0.25f ? 0.7f : -0.7f,
            _ => (2f * p) - 1f,
        };
    }

    /// <summary>
    /// With Loop set and a buffer of 44100 samples, index 44110 lands on 10. Without Loop that
    /// sample is dropped.
    /// </summary>
    private void Add(int index, float value)
    {
        if (index >= Buffer.Length)
        {
            if (!Loop)
            {
                return;
            }

            index %= Buffer.Length;
        }

        // A negative index, from a start before zero, is dropped in both modes, as only the end
        // wraps.
        if (index >= 0)
        {
            Buffer[index] += value;
        }
    }

    /// <summary>A tone from <paramref name="f0"/> sliding exponentially to <paramref name="f1"/>, with attack and exponential decay.</summary>
    public void Tone(float start, float duration, float f0, float f1, Wave wave, float volume, float attack = 0.005f, float release = 0.05f, float vibrato = 0f, float smooth = 0f)
    {
        var sr = WavWriter.SampleRate;
        var n = (int)((duration + release) * sr);
        var begin = (int)(start * sr);
        var phase = 0f;
        var lp = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)sr;
            // Progress stops at 1 once duration is reached, so the release rings on at f1.
            var k = Math.Min(t / duration, 1f);
            // Equal time steps give equal pitch ratios: 160 to 60 passes about 98 Hz halfway. The
            // ratio needs f0 to be non-zero.
            var f = f0 * MathF.Pow(f1 / f0, k);
            if (vibrato > 0)
            {
                f *= 1f + (vibrato * MathF.Sin(t * MathF.Tau * 5.5f));
            }

            // Phase is accumulated because the frequency changes per sample; computing it as f
            // times t would bend the pitch wrongly during a slide.
            phase += f / sr;
            // Linear attack, full level until duration, then a decay that reaches about 3.6% when
            // the release ends (e to the power -1/0.3).
            var env = t < attack ? t / attack : t < duration ? 1f : MathF.Exp(-(t - duration) / (release * 0.3f));
            var v = Osc(wave, phase) * env * volume;
            if (smooth > 0)
            {
                lp += (v - lp) * smooth;
                v = lp;
            }

            Add(begin + i, v);
        }
    }

    /// <summary>A plucked/struck note: fast attack and exponential decay over its length.</summary>
    public void Pluck(float start, float duration, float freq, Wave wave, float volume, float decay = 0.3f, float smooth = 0.25f)
    {
        var sr = WavWriter.SampleRate;
        var n = (int)(duration * sr);
        var begin = (int)(start * sr);
        var phase = 0f;
        var lp = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)sr;
            phase += freq / sr;
            // The last factor fades linearly over the final 10 ms, since the exponential decay may
            // still be audible where the loop stops.
            var env = Math.Min(t / 0.004f, 1f) * MathF.Exp(-t / decay) * Math.Min((duration - t) / 0.01f, 1f);
            var v = Osc(wave, phase) * env * volume;
            // One-pole low-pass that is always on here: 1 passes the wave unchanged, and 0 gives
            // silence, unlike Tone, where 0 turns the filter off.
            lp += (v - lp) * smooth;
            Add(begin + i, lp);
        }
    }

    /// <summary>Filtered noise with exponential decay; <paramref name="tone"/> 0 is dark, 1 is bright.</summary>
    public void Noise(float start, float duration, float volume, float decay, float tone, bool highPass = false)
    {
        var sr = WavWriter.SampleRate;
        var n = (int)(duration * sr);
        var begin = (int)(start * sr);
        var lp = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)sr;
            var white = (_noise.Next() * 2f) - 1f;
            lp += (white - lp) * tone;
            // The high-pass is whatever the low-pass removed, so with highPass a larger tone
            // leaves less signal.
            var v = highPass ? white - lp : lp;
            var env = Math.Min(t / 0.002f, 1f) * MathF.Exp(-t / decay) * Math.Min((duration - t) / 0.005f, 1f);
            Add(begin + i, v * env * volume);
        }
    }

    /// <summary>A resonant knock (two-pole resonator excited by a click): wood blocks, taps.</summary>
    public void Knock(float start, float freq, float volume, float decay)
    {
        var sr = WavWriter.SampleRate;
        var n = (int)(decay * 6 * sr);
        var begin = (int)(start * sr);
        // The ring falls by a factor of e every decay seconds. The loop runs six of those, ending
        // near 0.25% of the start.
        var r = MathF.Exp(-1f / (decay * sr));
        var c = 2f * r * MathF.Cos(MathF.Tau * freq / sr);
        float y1 = 0, y2 = 0;
        for (var i = 0; i < n; i++)
        {
            // The click is 40 samples of noise fading linearly, just under 1 ms; after that the
            // resonator rings by itself.
            var x = i < 40 ? ((_noise.Next() * 2f) - 1f) * (1f - (i / 40f)) : 0f;
            var y = x + (c * y1) - (r * r * y2);
            y2 = y1;
            y1 = y;
            Add(begin + i, y * volume * 0.05f);
        }
    }

    public void Kick(float start, float volume)
    {
        // The first tone has no release and ends at 60 Hz, where the second one starts, so the two
        // read as one falling thump.
        Tone(start, 0.02f, 160f, 60f, Wave.Sine, volume, 0.001f, 0.0f);
        Tone(start + 0.02f, 0.2f, 60f, 42f, Wave.Sine, volume, 0.001f, 0.12f);
        Noise(start, 0.01f, volume * 0.3f, 0.004f, 0.5f);
    }

    public void Snare(float start, float volume)
    {
        Noise(start, 0.18f, volume * 0.7f, 0.05f, 0.6f, true);
        Tone(start, 0.04f, 220f, 160f, Wave.Triangle, volume * 0.5f, 0.001f, 0.05f);
    }

    public void Hat(float start, float volume, bool open = false) =>
        Noise(start, open ? 0.2f : 0.05f, volume, open ? 0.07f : 0.012f, 0.3f, true);

    /// <summary>
    /// Reads samples it has already changed, so repeats feed further repeats: with feedback 0.5 an
    /// impulse returns at 0.5, 0.25 and so on. Echoes past the end are cut, whatever Loop says.
    /// </summary>
    public void Echo(float delay, float feedback)
    {
        var d = (int)(delay * WavWriter.SampleRate);
        for (var i = d; i < Buffer.Length; i++)
        {
            Buffer[i] += Buffer[i - d] * feedback;
        }
    }

    /// <summary>Short fade at both ends so one-shots start and stop without a click.</summary>
    public float[] Finish(float fadeSeconds = 0.004f)
    {
        // Capped at half the buffer so the two fades never overlap. The result is Buffer itself,
        // not a copy, so a second call would fade it again.
        var n = Math.Min((int)(fadeSeconds * WavWriter.SampleRate), Buffer.Length / 2);
        for (var i = 0; i < n; i++)
        {
            var g = i / (float)n;
            Buffer[i] *= g;
            Buffer[Buffer.Length - 1 - i] *= g;
        }

        return Buffer;
    }
}
