using Engine;
using Engine.Audio;

namespace UI;

/// <summary>The stored music and sound volumes (decibels: 0 full, −80 muted), applied to the mixer at start.</summary>
public sealed class AppVolume : Component
{
    public const string MusicVolume = "MusicVolume";
    public const string SFXVolume = "SFXVolume";
    public const float DefaultVolume = 0f;

    public AudioMixer? Mixer { get; set; }

    private AudioMixer TheMixer => Mixer ??= App.Audio.Mixer;

    public void Set(string parameter, float value)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        App.Preferences.SetFloat(parameter, value);
        App.Preferences.Save();
        TheMixer.SetFloat(parameter, value);
    }

    /// <summary>The stored level: what the mixer gets at start and after every change, so it holds before the mixer has it.</summary>
    public float Get(string parameter) => App.Preferences.GetFloat(parameter, DefaultVolume);

    protected override void Start()
    {
        TheMixer.SetFloat(MusicVolume, App.Preferences.GetFloat(MusicVolume, DefaultVolume));
        TheMixer.SetFloat(SFXVolume, App.Preferences.GetFloat(SFXVolume, DefaultVolume));
    }
}
