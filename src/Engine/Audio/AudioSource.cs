/*
 * Keeps one replaceable main voice and a list of overlapping one-shots, all started on the audio
 * device with a gain worked out here. EngineEnable registers the source with App.Audio, whose
 * per-frame update calls Refresh to push the current gain and forget voices that have ended.
 * EngineDisable stops the voices and unregisters, so a disabled source gets no more refreshes.
 */
namespace Engine.Audio;

/// <summary>Plays clips through the client's mixer: one main sound (<see cref="Play"/>) plus any one-shots.</summary>
public sealed class AudioSource : Component
{
    [NonSerialized]
    private IAudioVoice? _voice;

    /// <summary>
    /// The scale is stored with its voice because Refresh recomputes the gain each frame and would
    /// otherwise lose it.
    /// </summary>
    [NonSerialized]
    private List<(IAudioVoice Voice, float Scale)>? _oneShots;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>The mixer group it plays through; null for the master group.</summary>
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    public bool IsPlaying => _voice?.IsPlaying ?? false;

    private float _volume = 1f;

    public void Play()
    {
        // Runs before the checks, so Play with no clip or on an inactive source still ends the
        // previous sound.
        StopMain();
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        _voice = App.Audio.Device.Play(Clip, EffectiveGain(1f), Pitch, Loop);
    }

    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        var voice = App.Audio.Device.Play(clip, EffectiveGain(volumeScale), Pitch, loop: false);
        if (voice is not null)
        {
            (_oneShots ??= []).Add((voice, volumeScale));
        }
    }

    public void Stop()
    {
        StopMain();
        if (_oneShots is not null)
        {
            foreach (var (v, _) in _oneShots)
            {
                v.Stop();
            }

            _oneShots.Clear();
        }
    }

    public void Pause() => _voice?.Pause();

    public void UnPause() => _voice?.Resume();

    internal void Refresh()
    {
        if (_voice is not null)
        {
            if (_voice.IsPlaying)
            {
                _voice.Volume = EffectiveGain(1f);
                _voice.Pitch = Pitch;
            }
            else
            {
                _voice = null;
            }
        }

        if (_oneShots is { Count: > 0 })
        {
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (var i = _oneShots.Count - 1; i >= 0; i--)
            {
                var (v, scale) = _oneShots[i];
                if (v.IsPlaying)
                {
                    // Only the gain follows later changes; a one-shot keeps the pitch it started
                    // with.
                    v.Volume = EffectiveGain(scale);
                }
                else
                {
                    _oneShots.RemoveAt(i);
                }
            }
        }
    }

    internal override void EngineEnable()
    {
        App.Audio.Register(this);
        if (PlayOnAwake && !Started)
        {
            Play();
        }
    }

    internal override void EngineDisable()
    {
        Stop();
        App.Audio.Unregister(this);
    }

    /// <summary>
    /// Volume 0.5, scale 0.5 and a group gain of 1 give 0.25. Mute gives 0 without stopping the
    /// voice, so unmuting picks the sound up further along.
    /// </summary>
    private float EffectiveGain(float scale)
        => Mute ? 0f : Volume * scale * (OutputAudioMixerGroup ?? App.Audio.Mixer.Master).Gain;

    private void StopMain()
    {
        _voice?.Stop();
        _voice = null;
    }
}
