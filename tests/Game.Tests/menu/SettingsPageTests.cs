/*
 * Tests the settings page and the helpers behind it. The page tests change a control on the shared
 * _rig, then check both the live target (mixer, window or key map) and the stored preference. The
 * restart and key tests go on to build a second client that has to pick up stored values. The
 * theories call DisplaySettings and VolumeScale directly, without touching the page. Direct
 * changes to sliders and selectors are made inside App.Enter, and the rig is stepped where a
 * result takes a frame to show.
 */
using Engine.Audio;
using Engine.Input;
using Game.Menu;
using Game.Menu.Settings;
using UI;

namespace Game.Tests.Menu;

public sealed class SettingsPageTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each one gets its own rig and changed
    /// settings do not carry over; Dispose closes it afterwards.
    /// </summary>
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
        // Half volume is 20 × log10(0.5), about -6.02 dB, compared to three decimals.
        Assert.Equal(20f * MathF.Log10(0.5f), music, 3);
        // Zero has no finite logarithm, so silence is stored as the floor of -80 dB. The fallback
        // of 0 differs from it, so a value that was never stored fails here.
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

        // The stored decibels are turned back into a slider level, hence the tolerance of three
        // decimals.
        Assert.Equal(0.5f, settings.MusicSlider.Value, 3);
        Assert.Equal(0f, settings.EffectsSlider.Value);
        Assert.Empty(_rig.Errors);
    }

    [Fact]
    public void A_lowered_volume_is_not_muted_the_mute_buttons_move_the_sliders_and_unmute_brings_the_level_back()
    {
        var settings = _rig.Parts.Settings;
        var mutes = _rig.Parts.Header.GetComponentsInChildren<MuteButton>();
        // Buttons are told apart by the mixer parameter they control; Single throws unless exactly
        // one button in the header has it.
        var music = mutes.Single(m => m.Parameter == AudioMixer.MusicVolume);
        var effects = mutes.Single(m => m.Parameter == AudioMixer.SfxVolume);
        using (_rig.App.Enter())
        {
            // About -6.2 dB and -15.9 dB: both are well below full volume but above the mute
            // value, so neither may count as muted.
            settings.MusicSlider!.Value = 0.49f;
            settings.EffectsSlider!.Value = 0.16f;
        }

        _rig.Step();
        Assert.False(music.IsMuted);
        Assert.False(effects.IsMuted);
        Assert.Equal(music.DefaultSprite, music.Image!.Sprite);

        // Muting from the header moves the slider to 0 on the open page; unmuting brings back 49 %, not 100 %.
        using (_rig.App.Enter())
        {
            music.Button!.Click();
        }

        _rig.Step();
        Assert.True(music.IsMuted);
        Assert.Equal(0f, settings.MusicSlider.Value);
        Assert.Equal("0%", settings.MusicValueText!.Content);
        using (_rig.App.Enter())
        {
            music.Button!.Click();
        }

        _rig.Step();
        Assert.False(music.IsMuted);
        // The level from before muting has to be remembered, since the slider itself went down to
        // 0 in between.
        Assert.Equal("49%", settings.MusicValueText.Content);
    }

    [Fact]
    public void After_a_restart_the_sliders_and_icons_show_what_was_stored()
    {
        // What the last run stored, read by the preferences before the menu loads.
        using var next = new MenuRig(firstPage: MenuPage.Settings, services: app =>
        {
            // One volume is stored as muted and the other merely low, so the icons must tell the
            // two apart from the stored decibels alone.
            app.Preferences.SetFloat(AppVolume.MusicVolume, MuteButton.MuteValue);
            app.Preferences.SetFloat(AppVolume.SFXVolume, VolumeScale.ToDecibels(0.16f));
        });
        next.Step();
        var settings = next.Parts.Settings;
        Assert.Equal("0%", settings.MusicValueText!.Content);
        Assert.Equal("16%", settings.EffectsValueText!.Content);
        var mutes = next.Parts.Header.GetComponentsInChildren<MuteButton>();
        Assert.True(mutes.Single(m => m.Parameter == AudioMixer.MusicVolume).IsMuted);
        Assert.False(mutes.Single(m => m.Parameter == AudioMixer.SfxVolume).IsMuted);
    }

    /// <summary>
    /// A size equal to the display still fits, as 1600 × 900 shows, and both sides have to fit. The
    /// smallest size is offered even on a 1024 × 768 display, so the list is not left empty, and a
    /// display size of 0 by 0 rules nothing out.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, "1280 × 720")]
    [InlineData(1600, 900, "1280 × 720|1600 × 900")]
    [InlineData(1920, 1200, "1280 × 720|1600 × 900|1920 × 1080")]
    [InlineData(1024, 768, "1280 × 720")]
    [InlineData(0, 0, "1280 × 720|1600 × 900|1920 × 1080|2560 × 1440")]
    public void Only_window_sizes_that_fit_on_the_display_are_offered(int width, int height, string offered)
    {
        Assert.Equal(offered, string.Join("|", DisplaySettings.SizesFor((width, height)).Select(DisplaySettings.SizeName)));
    }

    /// <summary>
    /// On a display 720 high, 600 × 800 becomes 480 × 640: both sides are scaled by 0.8, which
    /// keeps the 3:4 shape and leaves 80 pixels of height free. With 1080 there is room and nothing
    /// changes, and a display size of 0 by 0 also leaves the window as it is.
    /// </summary>
    [Theory]
    [InlineData(600, 800, 1280, 720, 480, 640)]
    [InlineData(600, 800, 1920, 1080, 600, 800)]
    [InlineData(600, 800, 0, 0, 600, 800)]
    public void A_window_too_tall_for_the_display_shrinks_keeping_its_shape(int w, int h, int sw, int sh, int fw, int fh)
    {
        Assert.Equal((fw, fh), DisplaySettings.FitOnScreen((w, h), (sw, sh)));
    }

    [Fact]
    public void A_stored_window_size_larger_than_the_display_gives_way_to_the_largest_that_fits()
    {
        // The cast gives access to ScreenSize, which lets the test choose the display it runs on.
        var window = (Engine.Rendering.HeadlessWindow)_rig.App.Window;
        window.ScreenSize = (1280, 720);
        _rig.App.Preferences.SetInt(DisplaySettings.WindowWidthKey, 1920);
        _rig.App.Preferences.SetInt(DisplaySettings.WindowHeightKey, 1080);
        using (_rig.App.Enter())
        {
            DisplaySettings.Apply(_rig.App);
        }

        // The stored 1920 × 1080 does not fit, and the largest offered size that does is the
        // display's own 1280 × 720.
        Assert.Equal((1280, 720), window.WindowSize);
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
        // A refused key does not end the wait, so the F pressed next is still taken as the new
        // binding.
        Assert.True(fire.IsListening);
        _rig.Press(KeyCode.F);
        Assert.False(fire.IsListening);
        Assert.Equal("F  ·  Left Ctrl", fire.KeyText.Content);
        // Only the first key is replaced; Left Ctrl remains as the second.
        Assert.Equal([KeyCode.F, KeyCode.LeftControl], _rig.App.Input.Map.ButtonKeys("Fire"));

        // Taking a key another action holds swaps the two.
        var left = _rig.Parts.Settings.KeyButtons.Single(k => k.Action == KeyAction.Left);
        left.Button!.Click();
        _rig.Press(KeyCode.F);
        // Left was on A and takes F from Fire, so Fire receives A. The second keys, Left Arrow and
        // Left Ctrl, stay where they were.
        Assert.Equal([KeyCode.F, KeyCode.LeftArrow], _rig.App.Input.Map.AxisKeys("Horizontal").Negative);
        Assert.Equal([KeyCode.A, KeyCode.LeftControl], _rig.App.Input.Map.ButtonKeys("Fire"));
        // The label of Fire must follow the swap even though only the button of Left was pressed.
        Assert.Equal("A  ·  Left Ctrl", fire.KeyText.Content);

        // Opens the same data folder while the first app is still running, so the bindings must be
        // stored as they are made and not only on shutdown.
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

        // One press of Next moves the cap from 60 to 120, and the window takes it without a
        // restart.
        Assert.Equal(120, _rig.App.Window.TargetFrameRate);
        Assert.Equal(120, _rig.App.Preferences.GetInt(DisplaySettings.FrameCapKey));
        Assert.True(_rig.App.Window.FullScreen);
        Assert.True(settings.FullScreenToggle!.Value);
        Assert.Equal(1, _rig.App.Preferences.GetInt(DisplaySettings.FullScreenKey));
        // Checks only that some width was stored; which size the step selects is left open.
        Assert.NotEqual(0, _rig.App.Preferences.GetInt(DisplaySettings.WindowWidthKey));
    }

    /// <summary>
    /// A tenth is 20 × log10(0.1) = -20 dB, and 0 maps to the -80 dB floor. At three decimals the
    /// way back from -80 accepts 0.0001 as well as an exact 0.
    /// </summary>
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
