/*
 * Loads audio clips from memory and plays them through Raylib, with each play tracked as a voice.
 * LoadClip stores either decoded samples or a native copy of the file bytes in the clip's handle,
 * and Play picks the matching voice type from that handle. Update has to run regularly: it feeds
 * the music streams, restarts looping sounds and releases voices that have ended. Voices read
 * memory that belongs to their clip, so UnloadClip and Dispose release voices before anything
 * beneath them goes away.
 */
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Logging;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Sound through Raylib's mixer. Short clips are decoded once into a sound, and every play gets its own alias
/// (so overlapping one-shots keep their own volume and pitch); long clips (music) stream from the file's bytes.
/// <see cref="TryOpen"/> answers null when there is no sound card, and the host falls back to a silent device.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Clips at least this long (seconds) stream instead of being decoded whole.</summary>
    public const float StreamingThreshold = 8f;

    /// <summary>
    /// Holds each voice from Play until Update, UnloadClip or Dispose releases it; a stopped voice
    /// stays listed until then.
    /// </summary>
    private readonly List<Voice> _voices = [];
    private readonly Log? _log;
    private bool _disposed;

    private RaylibAudioDevice(Log? log)
    {
        _log = log;
    }

    /// <summary>Opens the default sound output; null when it cannot be opened.</summary>
    public static RaylibAudioDevice? TryOpen(Log? log)
    {
        // InitAudioDevice returns no result, so success has to be asked for separately.
        Rl.InitAudioDevice();
        if (!Rl.IsAudioDeviceReady())
        {
            log?.Warning("Audio: no sound output could be opened; the game plays silently.");
            return null;
        }

        return new RaylibAudioDevice(log);
    }

    /// <summary>Sounds playing now.</summary>
    public int PlayingCount => _voices.Count;

    /// <summary>
    /// Picks the decoder from the data's leading bytes; the name serves only the clip and the log.
    /// Null means the type was unknown or decoding failed.
    /// </summary>
    public AudioClip? LoadClip(string name, ReadOnlySpan<byte> data)
    {
        var extension = AudioExtension(data);
        if (extension is null)
        {
            _log?.Warning($"Audio: {name} is not a WAV, OGG or MP3 file.");
            return null;
        }

        // These defaults stand unless a WAV header can be read; a length still at 0 tells the
        // stream branch to ask the decoder.
        var length = 0f;
        var frequency = 44100;
        var channels = 2;
        if (WavInfo.TryRead(data, out var info))
        {
            length = info.Length;
            frequency = info.SampleRate;
            channels = info.Channels;
        }

        // Only short WAV data is decoded whole: a 5-second WAV becomes a sound, while an 8-second
        // WAV or an OGG or MP3 of whatever length streams.
        if (extension == ".wav" && length < StreamingThreshold)
        {
            var wave = Rl.LoadWaveFromMemory(extension, data.ToArray());
            if (wave.SampleCount == 0)
            {
                _log?.Warning($"Audio: {name} could not be decoded.");
                return null;
            }

            var sound = Rl.LoadSoundFromWave(wave);
            // The sound holds its own copy of the samples, so the wave can go at once.
            Rl.UnloadWave(wave);
            return new AudioClip(name, length, frequency, channels, new SoundData(sound));
        }

        var stream = StreamData.Copy(extension, data);
        // A trial open proves the data decodes and supplies the length. It is closed again below,
        // while the bytes stay for Play, which opens a separate stream per voice.
        var probe = stream.Open();
        if (probe.FrameCount == 0)
        {
            // No clip will take ownership of the native copy, so it is freed here.
            stream.Free();
            _log?.Warning($"Audio: {name} could not be opened as a stream.");
            return null;
        }

        if (length <= 0f)
        {
            length = Rl.GetMusicTimeLength(probe);
        }

        Rl.UnloadMusicStream(probe);
        return new AudioClip(name, length, frequency, channels, stream);
    }

    public void UnloadClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Voices go first because sound aliases share the clip's samples and music streams read
        // its bytes. ToList takes a snapshot, since the loop removes from _voices.
        foreach (var v in _voices.Where(v => v.Clip == clip).ToList())
        {
            v.Stop();
            v.Release();
            _voices.Remove(v);
        }

        switch (clip.Handle)
        {
            case SoundData s:
                Rl.UnloadSound(s.Sound);
                break;
            case StreamData s:
                s.Free();
                break;
        }

        // With no handle left, a second unload finds nothing to free.
        clip.Handle = null;
    }

    public IAudioVoice? Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_disposed || clip.IsUnloaded)
        {
            return null;
        }

        Voice? voice = clip.Handle switch
        {
            SoundData s => new SoundVoice(clip, Rl.LoadSoundAlias(s.Sound), loop),
            StreamData s => new MusicVoice(clip, s.Open(), loop),
            _ => null,
        };
        if (voice is null)
        {
            return null;
        }

        // Volume and pitch are set before Start so that the first samples already use them.
        voice.Volume = volume;
        voice.Pitch = pitch;
        voice.Start();
        _voices.Add(voice);
        return voice;
    }

    public void Update()
    {
        // Walks backwards so RemoveAt shifts only entries already visited. Tick comes before the
        // check, which lets a stream refill before it is judged.
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Tick();
            if (!v.IsPlaying)
            {
                v.Release();
                _voices.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set first, so Play returns null from here on. Voices are released while the device is
        // still open, then it closes.
        _disposed = true;
        foreach (var v in _voices)
        {
            v.Stop();
            v.Release();
        }

        _voices.Clear();
        Rl.CloseAudioDevice();
    }

    /// <summary>The file type Raylib's decoders want, from the file's first bytes.</summary>
    public static string? AudioExtension(ReadOnlySpan<byte> data)
    {
        // RIFF is a container for other formats too, so the WAVE tag at offset 8 is also checked,
        // which needs 12 bytes.
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return ".wav";
        }

        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8))
        {
            return ".ogg";
        }

        // An MP3 starts with an ID3 tag or directly with a frame, whose first eleven bits are set:
        // FF FB passes because FB & E0 = E0.
        if (data.Length >= 3 && (data[..3].SequenceEqual("ID3"u8) || (data[0] == 0xFF && (data[1] & 0xE0) == 0xE0)))
        {
            return ".mp3";
        }

        return null;
    }

    private sealed record SoundData(Sound Sound);

    /// <summary>A clip's file bytes in native memory: a music stream reads them for as long as it plays.</summary>
    private sealed unsafe class StreamData
    {
        private readonly string _extension;
        private byte* _bytes;
        private readonly int _length;

        private StreamData(string extension, byte* bytes, int length)
        {
            _extension = extension;
            _bytes = bytes;
            _length = length;
        }

        /// <summary>
        /// The span is valid only during the call, whereas streams read the bytes later, and native
        /// memory has a fixed address. The caller must Free the result.
        /// </summary>
        public static StreamData Copy(string extension, ReadOnlySpan<byte> data)
        {
            var bytes = (byte*)NativeMemory.Alloc((nuint)data.Length);
            data.CopyTo(new Span<byte>(bytes, data.Length));
            return new StreamData(extension, bytes, data.Length);
        }

        public Music Open()
        {
            if (_bytes == null)
            {
                return default;
            }

            // Raylib expects a C string, hence the closing zero byte; the array is pinned only for
            // the call.
            var type = System.Text.Encoding.ASCII.GetBytes(_extension + "\0");
            fixed (byte* t = type)
            {
                return Rl.LoadMusicStreamFromMemory((sbyte*)t, _bytes, _length);
            }
        }

        public void Free()
        {
            if (_bytes != null)
            {
                NativeMemory.Free(_bytes);
                // Clearing the pointer makes a second Free harmless and makes Open return an empty
                // Music.
                _bytes = null;
            }
        }
    }

    private abstract class Voice(AudioClip clip) : IAudioVoice
    {
        public AudioClip Clip { get; } = clip;

        /// <summary>
        /// Final once set: Resume does nothing on a stopped voice.
        /// </summary>
        protected bool Stopped { get; set; }

        protected bool Paused { get; set; }

        public abstract float Volume { set; }

        public abstract float Pitch { set; }

        public abstract bool IsPlaying { get; }

        public abstract void Start();

        public abstract void Tick();

        public abstract void Pause();

        public abstract void Resume();

        public abstract void Stop();

        public abstract void Release();
    }

    private sealed class SoundVoice(AudioClip clip, Sound alias, bool loop) : Voice(clip)
    {
        private bool _released;

        public override float Volume
        {
            set => Rl.SetSoundVolume(alias, Math.Clamp(value, 0f, 1f));
        }

        public override float Pitch
        {
            // Zero and negative pitches become 0.01.
            set => Rl.SetSoundPitch(alias, Math.Max(0.01f, value));
        }

        /// <summary>
        /// Raylib reports a paused sound as not playing, so Paused is tested first; otherwise
        /// Update would release it. A looping voice counts as playing even in the gap before Tick
        /// restarts it.
        /// </summary>
        public override bool IsPlaying => !_released && !Stopped && (Paused || loop || Rl.IsSoundPlaying(alias));

        public override void Start() => Rl.PlaySound(alias);

        public override void Tick()
        {
            // Sounds have no loop flag of their own: a looping voice starts again when it ends.
            if (loop && !Stopped && !Paused && !_released && !Rl.IsSoundPlaying(alias))
            {
                Rl.PlaySound(alias);
            }
        }

        public override void Pause()
        {
            if (!Stopped && !Paused)
            {
                Paused = true;
                Rl.PauseSound(alias);
            }
        }

        public override void Resume()
        {
            if (!Stopped && Paused)
            {
                Paused = false;
                Rl.ResumeSound(alias);
            }
        }

        public override void Stop()
        {
            if (!Stopped && !_released)
            {
                Stopped = true;
                Rl.StopSound(alias);
            }
        }

        public override void Release()
        {
            // The alias may be unloaded only once; the clip's own samples stay loaded for other
            // voices.
            if (!_released)
            {
                _released = true;
                Rl.UnloadSoundAlias(alias);
            }
        }
    }

    private sealed class MusicVoice : Voice
    {
        private Music _music;
        private bool _released;

        public MusicVoice(AudioClip clip, Music music, bool loop)
            : base(clip)
        {
            _music = music;
            // Music is a struct, so the flag is set on the field that later calls pass to Raylib.
            // It is written for false too, as Raylib opens streams with looping on.
            _music.Looping = loop;
        }

        public override float Volume
        {
            set => Rl.SetMusicVolume(_music, Math.Clamp(value, 0f, 1f));
        }

        public override float Pitch
        {
            set => Rl.SetMusicPitch(_music, Math.Max(0.01f, value));
        }

        /// <summary>
        /// A stream without frames never counts as playing, so the next Update releases it.
        /// </summary>
        public override bool IsPlaying => !_released && !Stopped && _music.FrameCount > 0 && (Paused || Rl.IsMusicStreamPlaying(_music));

        public override void Start()
        {
            if (_music.FrameCount > 0)
            {
                Rl.PlayMusicStream(_music);
            }
        }

        public override void Tick()
        {
            if (!_released && !Stopped && !Paused)
            {
                // Refills the stream's buffers from the clip's bytes; without regular calls the
                // music runs dry.
                Rl.UpdateMusicStream(_music);
            }
        }

        public override void Pause()
        {
            if (!Stopped && !Paused)
            {
                Paused = true;
                Rl.PauseMusicStream(_music);
            }
        }

        public override void Resume()
        {
            if (!Stopped && Paused)
            {
                Paused = false;
                Rl.ResumeMusicStream(_music);
            }
        }

        public override void Stop()
        {
            if (!Stopped && !_released)
            {
                Stopped = true;
                Rl.StopMusicStream(_music);
            }
        }

        public override void Release()
        {
            if (!_released)
            {
                // Closes this voice's stream only; the file bytes belong to the clip's StreamData.
                _released = true;
                Rl.UnloadMusicStream(_music);
            }
        }
    }
}
