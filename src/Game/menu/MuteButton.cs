using Engine;
using Engine.Rendering;
using Engine.UI;

namespace UI;

/// <summary>
/// Mutes or unmutes one mixer parameter ("MusicVolume" or "SFXVolume"): −80 dB is muted, 0 dB full. The value is
/// stored in the preferences under the parameter's name and applied to the mixer; the icon follows it. Only −80 dB
/// reads as muted (a level the settings page's slider lowered is still sound), and unmuting brings back the level the
/// player had before muting, kept under the parameter's name followed by <see cref="LevelBeforeMuteSuffix"/>.
/// </summary>
public sealed class MuteButton : ButtonHandler
{
    public const float UnMuteValue = 0.0f;
    public const float MuteValue = -80.0f;

    public const string LevelBeforeMuteSuffix = "BeforeMute";

    public Image? Image { get; set; }

    public Sprite? MutedSprite { get; set; }

    public Sprite? DefaultSprite { get; set; }

    /// <summary>Stores and applies the volume (designer-set; the mixer and preferences directly when absent).</summary>
    public AppVolume? AppVolume { get; set; }

    /// <summary>The mixer parameter.</summary>
    public string Parameter { get; set; } = Engine.Audio.AudioMixer.MusicVolume;

    public bool IsMuted => IsMutedLevel(Current());

    public static bool IsMutedLevel(float decibels) => decibels <= MuteValue;

    public override void OnButtonClick()
    {
        if (IsMuted)
        {
            var before = App.Preferences.GetFloat(Parameter + LevelBeforeMuteSuffix, UnMuteValue);
            Set(IsMutedLevel(before) ? UnMuteValue : before);
        }
        else
        {
            App.Preferences.SetFloat(Parameter + LevelBeforeMuteSuffix, Current());
            Set(MuteValue);
        }
    }

    protected override void Start()
    {
        var stored = App.Preferences.GetFloat(Parameter, UnMuteValue);
        App.Audio.Mixer.SetFloat(Parameter, stored);
        Show(IsMutedLevel(stored));
    }

    private float Current() => App.Audio.Mixer.GetFloat(Parameter, out var value) ? value : App.Preferences.GetFloat(Parameter, UnMuteValue);

    private void Set(float value)
    {
        if (AppVolume is not null)
        {
            AppVolume.Set(Parameter, value);
        }
        else
        {
            App.Preferences.SetFloat(Parameter, value);
            App.Preferences.Save();
            App.Audio.Mixer.SetFloat(Parameter, value);
        }

        Show(IsMutedLevel(value));
    }

    /// <summary>The icon follows the level when the settings page's slider changes it.</summary>
    protected override void Update()
    {
        var muted = IsMuted;
        if (muted != _shownMuted)
        {
            Show(muted);
        }
    }

    private bool _shownMuted;

    private void Show(bool muted)
    {
        _shownMuted = muted;
        if (Image is not null)
        {
            Image.Sprite = muted ? MutedSprite : DefaultSprite;
        }
    }
}
