namespace Engine.Audio;

/// <summary>
/// The client's mixer: groups "Master", "Music" and "SFX", with the exposed decibel parameters
/// "MusicVolume" (the Music group) and "SFXVolume" (the SFX group). 0 dB is full volume, -80 dB silence.
/// </summary>
public sealed class AudioMixer
{
    public const string MusicVolume = "MusicVolume";
    public const string SfxVolume = "SFXVolume";

    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AudioMixerGroup> _parameters = new(StringComparer.Ordinal);

    public AudioMixer()
    {
        Master = AddGroup("Master", null);
        Music = AddGroup("Music", Master);
        Sfx = AddGroup("SFX", Master);
        Expose(MusicVolume, Music);
        Expose(SfxVolume, Sfx);
    }

    public AudioMixerGroup Master { get; }

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Sfx { get; }

    public IEnumerable<string> ExposedParameters => _parameters.Keys;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent)
    {
        var group = new AudioMixerGroup(this, name, parent ?? (_groups.Count == 0 ? null : Master));
        _groups[name] = group;
        return group;
    }

    public AudioMixerGroup? FindGroup(string name) => _groups.GetValueOrDefault(name);

    public void Expose(string parameter, AudioMixerGroup group) => _parameters[parameter] = group;

    /// <summary>Sets an exposed parameter (decibels, clamped to -80..20); false for an unknown name.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!_parameters.TryGetValue(name, out var group) || float.IsNaN(value))
        {
            return false;
        }

        group.VolumeDb = Math.Clamp(value, -80f, 20f);
        return true;
    }

    public bool GetFloat(string name, out float value)
    {
        if (_parameters.TryGetValue(name, out var group))
        {
            value = group.VolumeDb;
            return true;
        }

        value = 0f;
        return false;
    }

    /// <summary>The parameter's value, or 0 for an unknown name.</summary>
    public float GetFloat(string name) => GetFloat(name, out var v) ? v : 0f;
}
