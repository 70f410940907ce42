/*
 * Simulates playback with a clock alone: LoadClip takes length and format from the WAV header, and
 * Play returns a voice that counts as playing until its duration has passed. Update forgets voices
 * that have ended or been stopped. Later volume or pitch changes and pauses do not move a voice's
 * end.
 */
namespace Engine.Audio;

/// <summary>A device without a sound card: clips keep their length, voices play silently and end in time.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<SilentVoice> _voices = [];
    private readonly Timing.IClock _clock;

    public SilentAudioDevice(Timing.IClock? clock = null)
    {
        _clock = clock ?? new Timing.SystemClock();
    }

    /// <summary>Sounds started so far (tests read it).</summary>
    public int PlayCount { get; private set; }

    public AudioClip? LoadClip(string name, ReadOnlySpan<byte> data)
        => WavInfo.TryRead(data, out var info) ? new AudioClip(name, info.Length, info.SampleRate, info.Channels) : null;

    public void UnloadClip(AudioClip clip)
    {
    }

    public IAudioVoice? Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (clip.IsUnloaded)
        {
            return null;
        }

        PlayCount++;
        // A 3 s clip at pitch 1.5 lasts 2 s. The 0.01 floor keeps a zero or negative pitch from
        // producing an infinite or negative duration.
        var voice = new SilentVoice(_clock, clip.Length / MathF.Max(0.01f, pitch), loop);
        _voices.Add(voice);
        return voice;
    }

    public void Update() => _voices.RemoveAll(v => !v.IsPlaying);

    private sealed class SilentVoice(Timing.IClock clock, float length, bool loop) : IAudioVoice
    {
        private readonly double _start = clock.Now;
        private bool _stopped;

        public float Volume { private get; set; }

        public float Pitch { private get; set; }

        /// <summary>
        /// A looping voice ignores the clock and ends only through Stop.
        /// </summary>
        public bool IsPlaying => !_stopped && (loop || clock.Now - _start < length);

        public void Pause()
        {
        }

        public void Resume()
        {
        }

        public void Stop() => _stopped = true;
    }
}
