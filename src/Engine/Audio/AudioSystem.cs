namespace Engine.Audio;

/// <summary>The client's audio: the device, the mixer, and the enabled sources (volumes follow the mixer each frame).</summary>
public sealed class AudioSystem
{
    private readonly HashSet<AudioSource> _sources = [];

    internal AudioSystem(IAudioDevice device)
    {
        Device = device;
    }

    public IAudioDevice Device { get; }

    public AudioMixer Mixer { get; } = new();

    /// <summary>Makes a clip from an audio file through the device; null when it cannot be read.</summary>
    public AudioClip? LoadClip(string name, ReadOnlySpan<byte> data)
    {
        var clip = Device.LoadClip(name, data);
        if (clip is not null)
        {
            clip.Device = Device;
        }

        return clip;
    }

    internal void Register(AudioSource source) => _sources.Add(source);

    internal void Unregister(AudioSource source) => _sources.Remove(source);

    internal void Update()
    {
        foreach (var s in _sources)
        {
            s.Refresh();
        }

        Device.Update();
    }
}
