namespace Engine.Audio;

/// <summary>Backend: the sound output. Called on the client's main thread only.</summary>
public interface IAudioDevice
{
    /// <summary>Decodes an audio file (WAV); answers null when the device cannot read it.</summary>
    AudioClip? LoadClip(string name, ReadOnlySpan<byte> data);

    void UnloadClip(AudioClip clip);

    /// <summary>Starts a sound; null when it cannot play (no device, unloaded clip).</summary>
    IAudioVoice? Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Once per frame, after the engine updated the voices.</summary>
    void Update();
}
