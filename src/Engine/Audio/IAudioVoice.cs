namespace Engine.Audio;

/// <summary>Backend: one playing sound.</summary>
public interface IAudioVoice
{
    /// <summary>Linear gain 0..1 (the engine has applied the mixer already).</summary>
    float Volume { set; }

    float Pitch { set; }

    /// <summary>False once a non-looping sound has ended or was stopped.</summary>
    bool IsPlaying { get; }

    void Pause();

    void Resume();

    void Stop();
}
