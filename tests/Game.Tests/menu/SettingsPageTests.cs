using Engine.Audio;
using Engine.Input;
using Game.Menu;
using Game.Menu.Settings;
using UI;

namespace Game.Tests.Menu;

public sealed class SettingsPageTests : IDisposable
{
    private readonly MenuRig _rig = new(firstPage: MenuPage.Settings);

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Volume_sliders_drive_the_mixer_parameters_in_decibels_and_store_them_as_the_mute_buttons_do()
    {
        var settings = _rig.Parts.Settings;
        Assert.True(_rig.Parts.Pages.IsCurrent(_rig.Parts.MenuPages[MenuPage.Settings]));
        Assert.Equal("100%", settings.MusicValueText!.Content);

        using (_rig.App.Enter())
        {
            settings.MusicSlider!.Value = 0.5f;
            settings.EffectsSlider!.Value = 0f;
        }

        Assert.True(_rig.App.Audio.Mixer.GetFloat(AudioMixer.MusicVolume, out var music));
        Assert.Equal(20f * MathF.Log10(0.5f), music, 3);
        Assert.Equal(-80f, _rig.App.Preferences.GetFloat(AppVolume.SFXVolume, 0f));
        Assert.Equal("50%", settings.MusicValueText.Content);
        Assert.Equal("0%", settings.EffectsValueText!.Content);

        // The page shows what is stored when it opens again.
        _rig.Press(KeyCode.Escape);
        Assert.True(_rig.Parts.Pages.IsCurrent(_rig.Parts.Home));
        using (_rig.App.Enter())
        {
            _rig.Parts.Open(MenuPage.Settings);
        }

        Assert.Equal(0.5f, settings.MusicSlider.Value, 3);
        Assert.Equal(0f, settings.EffectsSlider.Value);
        Assert.Empty(_rig.Errors);
    }

    [Fact]
    public void A_key_is_rebound_by_pressing_it_stored_in_the_preferences_and_read_back_by_a_new_client()
    {
        var fire = _rig.Parts.Settings.KeyButtons.Single(k => k.Action == KeyAction.Fire);
        fire.Button!.Click();
        Assert.Equal(KeyBindingButton.WaitingText, fire.KeyText!.Content);

        // Escape while waiting cancels the wait and stays on the page; Enter is refused.
        _rig.Press(KeyCode.Escape);
        Assert.False(fire.IsListening);
        Assert.True(_rig.Parts.Pages.IsCurrent(_rig.Parts.MenuPages[MenuPage.Settings]));
        fire.Button.Click();
        _rig.Press(KeyCode.Enter);
        Assert.True(fire.IsListening);
        _rig.Press(KeyCode.F);
        Assert.False(fire.IsListening);
        Assert.Equal("F  ·  Left Ctrl", fire.KeyText.Content);
        Assert.Equal([KeyCode.F, KeyCode.LeftControl], _rig.App.Input.Map.ButtonKeys("Fire"));

        // Taking a key another action holds swaps the two.
        var left = _rig.Parts.Settings.KeyButtons.Single(k => k.Action == KeyAction.Left);
        left.Button!.Click();
        _rig.Press(KeyCode.F);
        Assert.Equal([KeyCode.F, KeyCode.LeftArrow], _rig.App.Input.Map.AxisKeys("Horizontal").Negative);
        Assert.Equal([KeyCode.A, KeyCode.LeftControl], _rig.App.Input.Map.ButtonKeys("Fire"));
        Assert.Equal("A  ·  Left Ctrl", fire.KeyText.Content);

        using var next = new Engine.App(new Engine.Hosting.AppOptions { Name = "next", DataFolder = _rig.DataFolder });
        using (next.Enter())
        {
            KeyBindings.Apply(next);
        }

        Assert.Equal([KeyCode.F, KeyCode.LeftArrow], next.Input.Map.AxisKeys("Horizontal").Negative);
        Assert.Equal([KeyCode.A, KeyCode.LeftControl], next.Input.Map.ButtonKeys("Fire"));
        Assert.Empty(_rig.Errors);
    }

    [Fact]
    public void Frame_cap_and_window_choices_apply_to_the_window_and_are_stored()
    {
        var settings = _rig.Parts.Settings;
        Assert.Equal("60 fps", settings.FrameCapSelector!.ValueText!.Content);
        using (_rig.App.Enter())
        {
            settings.FrameCapSelector.NextButton!.Click();
            settings.WindowSizeSelector!.Step(1);
            settings.FullScreenToggle!.GetComponent<Engine.UI.Button>()!.Click();
        }

        Assert.Equal(120, _rig.App.Window.TargetFrameRate);
        Assert.Equal(120, _rig.App.Preferences.GetInt(DisplaySettings.FrameCapKey));
        Assert.True(_rig.App.Window.FullScreen);
        Assert.True(settings.FullScreenToggle!.Value);
        Assert.Equal(1, _rig.App.Preferences.GetInt(DisplaySettings.FullScreenKey));
        Assert.NotEqual(0, _rig.App.Preferences.GetInt(DisplaySettings.WindowWidthKey));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, -80f)]
    [InlineData(0.1f, -20f)]
    public void Volume_levels_and_decibels_convert_both_ways(float level, float decibels)
    {
        Assert.Equal(decibels, VolumeScale.ToDecibels(level), 3);
        Assert.Equal(level, VolumeScale.ToLevel(decibels), 3);
    }
}
