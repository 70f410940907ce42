/*
 * Builds the match sounds in code from layered tones, plucks, knocks and noise, with no recorded
 * samples. Effect is the entry for finished WAV bytes: it calls Render for the float samples and
 * passes them to WavWriter. Render chooses a recipe by name; each recipe creates its own Synth
 * with a fixed length in seconds, adds layers at chosen start times and returns what Finish gives.
 * Nothing is kept between calls, so sounds can be rendered in any order.
 */
namespace ContentBuilder.Audio;

/// <summary>The eleven match sounds, synthesised.</summary>
public static class SoundBank
{
    /// <summary>
    /// Kept in step with the cases of Render by hand: a name listed here without a case makes
    /// Render throw.
    /// </summary>
    public static IReadOnlyList<string> EffectNames { get; } =
    [
        "ShootClip", "HealClip", "HitClip", "PlayerHitClip", "PlayerDiedClip", "PlayerCrashedClip",
        "SniperCollectedClip", "SniperShoot", "GuardiansShieldClip", "FeebleStickShieldClip", "WoodenShieldClip",
    ];

    /// <summary>
    /// The shot gets a lower level than the rest because it repeats in quick bursts. An unknown
    /// name throws in Render, before anything is encoded.
    /// </summary>
    public static byte[] Effect(string name) => WavWriter.Encode(Render(name), name == "ShootClip" ? 0.6f : 0.85f);

    public static float[] Render(string name)
    {
        switch (name)
        {
            case "ShootClip":
                {
                    // A soft, snappy "pew": fired three or four times a burst, so it stays light.
                    var s = new Synth(0.16f, name);
                    // Two falling sweeps start together, 1400 to 420 Hz and 700 to 260 Hz, with a
                    // 30 ms noise burst as the click at the front.
                    s.Tone(0, 0.09f, 1400f, 420f, Wave.Pulse25, 0.5f, 0.001f, 0.04f, smooth: 0.35f);
                    s.Tone(0, 0.06f, 700f, 260f, Wave.Triangle, 0.35f, 0.001f, 0.03f);
                    s.Noise(0, 0.03f, 0.25f, 0.008f, 0.8f, true);
                    return s.Finish();
                }

            case "SniperShoot":
                {
                    var s = new Synth(0.7f, name);
                    // Noise for the crack and a low sweep from 140 to 45 Hz for the body start at
                    // once; the bright sweep follows 10 ms later. The clip is much longer than
                    // these layers, which leaves room for the echo.
                    s.Noise(0, 0.25f, 0.9f, 0.05f, 0.5f);
                    s.Tone(0, 0.18f, 140f, 45f, Wave.Sine, 0.9f, 0.001f, 0.1f);
                    s.Tone(0.01f, 0.22f, 2600f, 300f, Wave.Saw, 0.22f, 0.001f, 0.06f, smooth: 0.2f);
                    s.Echo(0.11f, 0.3f);
                    return s.Finish();
                }

            case "HitClip":
                {
                    // Confirmation for the shooter: a bright two-note ping.
                    var s = new Synth(0.3f, name);
                    // The notes are E6 and B6, a fifth apart. The second starts while the first
                    // still sounds and ends at 0.05 + 0.25 = 0.30 s, exactly the clip's length, so
                    // a longer or later note needs a longer Synth.
                    s.Pluck(0, 0.2f, 1318.5f, Wave.Sine, 0.6f, 0.06f, 1f);
                    s.Pluck(0.05f, 0.25f, 1975.5f, Wave.Sine, 0.45f, 0.08f, 1f);
                    s.Noise(0, 0.02f, 0.3f, 0.005f, 0.9f, true);
                    return s.Finish();
                }

            case "PlayerHitClip":
                {
                    var s = new Synth(0.35f, name);
                    // The weight comes from the low sweep from 260 to 70 Hz; the square tone is
                    // far quieter and only adds an edge to the attack.
                    s.Tone(0, 0.12f, 260f, 70f, Wave.Sine, 0.9f, 0.001f, 0.1f);
                    s.Noise(0, 0.15f, 0.6f, 0.04f, 0.35f);
                    s.Tone(0, 0.08f, 900f, 300f, Wave.Square, 0.12f, 0.001f, 0.04f, smooth: 0.2f);
                    return s.Finish();
                }

            case "PlayerDiedClip":
                {
                    var s = new Synth(1.2f, name);
                    // The long noise runs for 1.1 s of the 1.2 s clip and carries the tail, while
                    // the shorter noise and the sweep down to 32 Hz shape the blast at the start.
                    s.Noise(0, 1.1f, 1f, 0.28f, 0.12f);
                    s.Noise(0, 0.3f, 0.5f, 0.06f, 0.6f);
                    s.Tone(0, 0.5f, 120f, 32f, Wave.Sine, 1f, 0.002f, 0.4f);
                    s.Noise(0.12f, 0.6f, 0.25f, 0.12f, 0.4f, true);
                    return s.Finish(0.02f);
                }

            case "PlayerCrashedClip":
                {
                    var s = new Synth(1.1f, name);
                    // A falling whistle that lasts until 0.35 s; the impact layers start at 0.36 s
                    // and the debris at 0.40 s. Changing its length means moving all the later
                    // start times too.
                    s.Tone(0, 0.35f, 1600f, 380f, Wave.Sine, 0.35f, 0.01f, 0.02f);
                    s.Tone(0.36f, 0.1f, 90f, 40f, Wave.Sine, 1f, 0.001f, 0.3f);
                    s.Noise(0.36f, 0.6f, 0.9f, 0.14f, 0.25f);
                    // Six knocks 50 ms apart, from 0.40 to 0.65 s: the pitch climbs from 300 to
                    // 650 Hz while the strength drops from 0.5 to 0.2.
                    for (var i = 0; i < 6; i++)
                    {
                        s.Knock(0.4f + (i * 0.05f), 300f + (i * 70f), 0.5f - (i * 0.06f), 0.02f);
                    }

                    return s.Finish(0.02f);
                }

            case "HealClip":
                {
                    var s = new Synth(0.8f, name);
                    float[] notes = [72, 76, 79, 84];
                    // A rising C major arpeggio (C5, E5, G5, C6), each note doubled an octave
                    // higher and more quietly. The notes start 70 ms apart and overlap; the last
                    // starts at 0.21 s and ends at 0.71 s, inside the 0.8 s clip.
                    for (var i = 0; i < notes.Length; i++)
                    {
                        s.Pluck(i * 0.07f, 0.5f, Synth.Midi(notes[i]), Wave.Triangle, 0.5f, 0.18f, 0.6f);
                        s.Pluck(i * 0.07f, 0.4f, Synth.Midi(notes[i] + 12), Wave.Sine, 0.2f, 0.12f, 1f);
                    }

                    return s.Finish();
                }

            case "SniperCollectedClip":
                {
                    var s = new Synth(0.6f, name);
                    // Two knocks 90 ms apart, the second lower and backed by noise, make the
                    // mechanical part. The beeps, A5 and then E6, wait until 0.18 s so that they
                    // do not cover it.
                    s.Knock(0, 1800f, 1f, 0.01f);
                    s.Knock(0.09f, 1200f, 1f, 0.012f);
                    s.Noise(0.09f, 0.05f, 0.3f, 0.01f, 0.7f, true);
                    s.Tone(0.18f, 0.09f, Synth.Midi(81), Synth.Midi(81), Wave.Square, 0.25f, 0.003f, 0.04f, smooth: 0.3f);
                    s.Tone(0.3f, 0.16f, Synth.Midi(88), Synth.Midi(88), Wave.Square, 0.25f, 0.003f, 0.1f, smooth: 0.3f);
                    return s.Finish();
                }

            case "GuardiansShieldClip":
                {
                    var s = new Synth(1.0f, name);
                    float[] chord = [79, 83, 86, 91];
                    // All four notes of a G major chord (G5, B5, D6, G6) start together; the sweep
                    // from 300 to 1200 Hz below adds the rise.
                    foreach (var n in chord)
                    {
                        s.Tone(0, 0.25f, Synth.Midi(n), Synth.Midi(n), Wave.Sine, 0.3f, 0.004f, 0.6f, vibrato: 0.006f);
                    }

                    s.Tone(0, 0.3f, 300f, 1200f, Wave.Triangle, 0.2f, 0.01f, 0.2f);
                    s.Noise(0, 0.6f, 0.12f, 0.2f, 0.9f, true);
                    s.Echo(0.09f, 0.35f);
                    return s.Finish(0.02f);
                }

            case "FeebleStickShieldClip":
                {
                    // Twigs snapping: a quick cluster of dry cracks.
                    var s = new Synth(0.4f, name);
                    // The gaps widen from 25 to 60 ms, so the cracks thin out instead of ticking
                    // evenly. Over the five, the noise falls from 0.9 to 0.42 and the knock rises
                    // from 900 to 1820 Hz.
                    float[] times = [0, 0.025f, 0.06f, 0.11f, 0.17f];
                    for (var i = 0; i < times.Length; i++)
                    {
                        s.Noise(times[i], 0.03f, 0.9f - (i * 0.12f), 0.006f, 0.7f, true);
                        s.Knock(times[i], 900f + (i * 230f), 0.5f, 0.008f);
                    }

                    return s.Finish();
                }

            case "WoodenShieldClip":
                {
                    var s = new Synth(0.5f, name);
                    // 220 and 470 Hz are not whole multiples of each other, so the pair sounds
                    // like a struck block and not like a note. The higher knock 50 ms later is a
                    // small rattle after the blow.
                    s.Knock(0, 220f, 1f, 0.05f);
                    s.Knock(0, 470f, 0.6f, 0.03f);
                    s.Noise(0, 0.08f, 0.5f, 0.02f, 0.45f);
                    s.Knock(0.05f, 1300f, 0.4f, 0.01f);
                    return s.Finish();
                }

            default:
                throw new ArgumentOutOfRangeException(nameof(name), name, "no such sound");
        }
    }
}
