namespace ContentBuilder.Audio;

/// <summary>
/// The three music clips: the menu loop (relaxed, C major), the match loop (driving, A minor) and the
/// start jingle played over the countdown. Loops are rendered with their release tails wrapped to the
/// start, so they repeat without a seam.
/// </summary>
public static class MusicComposer
{
    public static IReadOnlyList<string> TrackNames { get; } = ["DefaultClip", "GameplayClip", "GameStartClip"];

    public static byte[] Track(string name) => WavWriter.Encode(Render(name), 0.8f);

    public static float[] Render(string name) => name switch
    {
        "DefaultClip" => Menu(),
        "GameplayClip" => Match(),
        "GameStartClip" => StartJingle(),
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "no such track"),
    };

    /// <summary>Scale degree (0 = tonic) to MIDI note in a major or natural minor scale.</summary>
    private static int Degree(int root, int degree, bool minor)
    {
        int[] major = [0, 2, 4, 5, 7, 9, 11];
        int[] natural = [0, 2, 3, 5, 7, 8, 10];
        var steps = minor ? natural : major;
        var octave = (int)Math.Floor(degree / 7.0);
        var d = degree - (octave * 7);
        return root + (octave * 12) + steps[d];
    }

    private static float[] Menu()
    {
        const float bpm = 100f;
        var beat = 60f / bpm;
        var eighth = beat / 2f;
        const int bars = 8;
        var s = new Synth(bars * 4 * beat, "menu") { Loop = true };
        // Chords as scale degrees of their roots in C: C G Am F C G F G.
        int[] chordRoots = [0, 4, 5, 3, 0, 4, 3, 4];
        int[][] melody =
        [
            [4, -1, 2, 4, 7, -1, 4, 2], [1, -1, 4, 1, 6, -1, 4, -1], [2, -1, 0, 2, 5, -1, 4, 2], [3, -1, 5, 3, 2, 1, 0, -1],
            [4, -1, 2, 4, 7, -1, 9, 7], [6, -1, 4, 6, 8, -1, 6, 4], [5, -1, 3, 5, 7, 5, 3, 2], [1, -1, 4, -1, 6, -1, -1, -1],
        ];
        for (var bar = 0; bar < bars; bar++)
        {
            var t0 = bar * 4 * beat;
            var root = chordRoots[bar];
            // Pad: the triad, soft triangle, whole bar.
            foreach (var third in new[] { 0, 2, 4 })
            {
                var note = Degree(60, root + third, false) - 12;
                s.Tone(t0, 4 * beat * 0.95f, Synth.Midi(note), Synth.Midi(note), Wave.Triangle, 0.07f, 0.15f, 0.3f, smooth: 0.15f);
            }

            // Bass: root and fifth, gentle bounce.
            int[] bassPattern = [0, -1, 4, 0, 0, -1, 4, 7];
            for (var i = 0; i < 8; i++)
            {
                if (bassPattern[i] < 0)
                {
                    continue;
                }

                var note = Degree(36, root + bassPattern[i], false);
                s.Pluck(t0 + (i * eighth), eighth * 0.95f, Synth.Midi(note), Wave.Triangle, 0.32f, 0.25f, 0.3f);
            }

            // Melody: bell-like lead.
            for (var i = 0; i < 8; i++)
            {
                var d = melody[bar][i];
                if (d < 0)
                {
                    continue;
                }

                var length = 1;
                while (i + length < 8 && melody[bar][i + length] < 0)
                {
                    length++;
                }

                var note = Degree(72, d, false);
                s.Pluck(t0 + (i * eighth), (length * eighth) * 0.98f, Synth.Midi(note), Wave.Sine, 0.26f, 0.35f * length, 1f);
                s.Pluck(t0 + (i * eighth), (length * eighth) * 0.98f, Synth.Midi(note + 12), Wave.Triangle, 0.05f, 0.15f, 0.5f);
            }

            // Drums: light kick, rim-like snare, soft hats.
            for (var b = 0; b < 4; b++)
            {
                var t = t0 + (b * beat);
                if (b % 2 == 0)
                {
                    s.Kick(t, 0.5f);
                }
                else
                {
                    s.Snare(t, 0.22f);
                }

                s.Hat(t, 0.06f);
                s.Hat(t + eighth, 0.1f);
            }
        }

        return s.Buffer;
    }

    private static float[] Match()
    {
        const float bpm = 140f;
        var beat = 60f / bpm;
        var six = beat / 4f;
        const int bars = 8;
        var s = new Synth(bars * 4 * beat, "match") { Loop = true };
        // A minor: Am F C G, twice, the second time with a lifted melody.
        int[] chordRoots = [0, 5, 2, 6, 0, 5, 2, 6];
        int[][] riff =
        [
            [4, -1, 4, 2, 4, -1, 7, -1, 6, -1, 4, -1, 2, -1, 4, -1],
            [5, -1, 5, 4, 5, -1, 7, -1, 9, -1, 7, -1, 5, -1, 4, -1],
            [4, -1, 4, 2, 4, -1, 6, -1, 7, -1, 9, -1, 7, -1, 6, -1],
            [6, -1, 5, -1, 4, -1, 3, -1, 1, -1, 3, -1, 4, -1, -1, -1],
        ];
        for (var bar = 0; bar < bars; bar++)
        {
            var t0 = bar * 4 * beat;
            var root = chordRoots[bar];
            var lift = bar >= 4 ? 7 : 0;
            // Driving bass in eighths with an octave pop on the offbeat.
            for (var i = 0; i < 8; i++)
            {
                var note = Degree(33, root, true) + (i % 2 == 1 ? 12 : 0);
                s.Pluck(t0 + (i * 2 * six), 2 * six * 0.9f, Synth.Midi(note), Wave.Saw, 0.22f, 0.12f, 0.12f);
            }

            // Stabs on the offbeats: the triad, short square chords.
            for (var b = 0; b < 4; b++)
            {
                foreach (var third in new[] { 0, 2, 4 })
                {
                    var note = Degree(57, root + third, true);
                    s.Pluck(t0 + (b * beat) + (2 * six), six * 1.6f, Synth.Midi(note), Wave.Square, 0.045f, 0.08f, 0.25f);
                }
            }

            // Lead: the riff, an octave higher with a fifth on the second half.
            var line = riff[bar % 4];
            for (var i = 0; i < 16; i++)
            {
                if (line[i] < 0)
                {
                    continue;
                }

                var length = 1;
                while (i + length < 16 && line[i + length] < 0)
                {
                    length++;
                }

                var note = Degree(69, line[i] + (lift > 0 && i >= 8 ? 2 : 0), true);
                s.Tone(t0 + (i * six), (length * six) * 0.85f, Synth.Midi(note), Synth.Midi(note), Wave.Pulse25, 0.12f, 0.005f, 0.06f, vibrato: 0.004f, smooth: 0.3f);
            }

            // Drums: four on the floor, claps on 2 and 4, sixteenth hats with accents.
            for (var b = 0; b < 4; b++)
            {
                var t = t0 + (b * beat);
                s.Kick(t, 0.75f);
                if (b % 2 == 1)
                {
                    s.Snare(t, 0.42f);
                }

                for (var k = 0; k < 4; k++)
                {
                    s.Hat(t + (k * six), k == 2 ? 0.16f : 0.07f, open: k == 2 && b == 3);
                }
            }

            if (bar % 4 == 3)
            {
                // Fill into the next phrase.
                for (var k = 0; k < 4; k++)
                {
                    s.Snare(t0 + (3 * beat) + (k * six), 0.18f + (k * 0.06f));
                }
            }
        }

        return s.Buffer;
    }

    private static float[] StartJingle()
    {
        const float bpm = 120f;
        var beat = 60f / bpm;
        var s = new Synth(5.2f, "start");
        // Three countdown beats, a rising run, and a bright final chord.
        for (var i = 0; i < 3; i++)
        {
            var t = i * 2 * beat;
            s.Kick(t, 0.6f);
            s.Pluck(t, beat * 1.5f, Synth.Midi(69), Wave.Square, 0.16f, 0.25f, 0.3f);
            s.Pluck(t, beat * 1.5f, Synth.Midi(81), Wave.Sine, 0.14f, 0.3f, 1f);
        }

        int[] run = [57, 60, 64, 67, 69, 72, 76, 79];
        for (var i = 0; i < run.Length; i++)
        {
            var t = (6 * beat) + (i * beat / 4f);
            s.Pluck(t, beat / 3f, Synth.Midi(run[i]), Wave.Pulse25, 0.12f, 0.1f, 0.35f);
            s.Snare(t, 0.08f + (i * 0.02f));
        }

        var hit = 8 * beat;
        s.Kick(hit, 0.9f);
        s.Noise(hit, 0.8f, 0.2f, 0.3f, 0.9f, true);
        foreach (var n in new[] { 60, 64, 67, 72, 76 })
        {
            s.Tone(hit, 0.9f, Synth.Midi(n), Synth.Midi(n), Wave.Saw, 0.07f, 0.005f, 0.5f, vibrato: 0.003f, smooth: 0.2f);
        }

        s.Tone(hit, 0.9f, Synth.Midi(36), Synth.Midi(36), Wave.Triangle, 0.4f, 0.005f, 0.5f);
        return s.Finish(0.05f);
    }
}
