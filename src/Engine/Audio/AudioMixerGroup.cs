namespace Engine.Audio;

/// <summary>A mixer bus: its volume (decibels) applies to every source routed to it and to its children.</summary>
public sealed class AudioMixerGroup
{
    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    public float VolumeDb { get; internal set; }

    /// <summary>The linear gain of this group and all its parents.</summary>
    public float Gain => MathUtil.DecibelsToLinear(VolumeDb) * (Parent?.Gain ?? 1f);

    public override string ToString() => Name;
}
