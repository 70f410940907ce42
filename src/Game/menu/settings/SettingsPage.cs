/*
 * Shows the stored settings in the page's controls and sends each change back to where it is kept.
 * OnEnable fills the controls and subscribes to them, and OnDisable takes the subscriptions off
 * again, so controls must be assigned before the page is enabled and stay the same until it is
 * disabled. Volumes pass through VolumeScale between slider level and decibels, display choices go
 * to DisplaySettings, and the key rows and the reset button work over KeyBindings. While the page
 * is enabled, Update compares the stored volumes with the decibels last shown. A control left null
 * is skipped.
 */
using System.Globalization;
using Engine;
using Engine.Input;
using Engine.UI;
using UI;

namespace Game.Menu.Settings;

/// <summary>
/// The settings page: music and effects volume over the mixer's "MusicVolume" and "SFXVolume" (through
/// <see cref="UI.AppVolume"/>, stored in decibels as the mute buttons store them), full screen, window size, frame
/// cap, and the keys for steering and fire. Every change is applied and stored at once.
/// </summary>
public sealed class SettingsPage : Component
{
    /// <summary>
    /// These delegates are kept in fields because a lambda written out again in OnDisable would not
    /// equal the one that was added, and its removal would do nothing.
    /// </summary>
    private Action<float>? _music;
    private Action<float>? _effects;
    private Action<bool>? _fullScreen;
    private Action? _resetKeys;
    /// <summary>
    /// Decibels last shown for each volume; NaN is unequal to every number, so a volume not yet
    /// shown counts as changed.
    /// </summary>
    private float _musicShown = float.NaN;
    private float _effectsShown = float.NaN;
    /// <summary>
    /// The selector reports an index into this list, so OnEnable replaces it together with the
    /// selector's options to keep both in one order.
    /// </summary>
    private IReadOnlyList<(int Width, int Height)> _sizes = DisplaySettings.WindowSizes;

    public AppVolume? AppVolume { get; set; }

    public Slider? MusicSlider { get; set; }

    public Text? MusicValueText { get; set; }

    public Slider? EffectsSlider { get; set; }

    public Text? EffectsValueText { get; set; }

    /// <summary>The full-screen check box: a click switches the window and stores the choice.</summary>
    public Checkbox? FullScreenToggle { get; set; }

    public ChoiceSelector? WindowSizeSelector { get; set; }

    public ChoiceSelector? FrameCapSelector { get; set; }

    public IReadOnlyList<KeyBindingButton> KeyButtons { get; set; } = [];

    public Button? ResetKeysButton { get; set; }

    /// <summary>
    /// Clamps before rounding, so 1.2 reads 100%; midpoints go to the even number, so 0.125 gives
    /// 12%.
    /// </summary>
    public static string PercentText(float level) => ((int)MathF.Round(Math.Clamp(level, 0f, 1f) * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    protected override void OnEnable()
    {
        _music ??= level => SetVolume(AppVolume.MusicVolume, level, MusicValueText);
        _effects ??= level => SetVolume(AppVolume.SFXVolume, level, EffectsValueText);
        _fullScreen ??= on => DisplaySettings.SetFullScreen(App, on);
        _resetKeys ??= ResetKeys;
        Show(MusicSlider, MusicValueText, AppVolume.MusicVolume);
        Show(EffectsSlider, EffectsValueText, AppVolume.SFXVolume);
        MusicSlider?.OnValueChanged.AddListener(_music);
        EffectsSlider?.OnValueChanged.AddListener(_effects);

        if (FullScreenToggle is not null)
        {
            // Set before subscribing, so filling the box cannot reach SetFullScreen through this
            // page's handler.
            FullScreenToggle.SetValue(App.Window.FullScreen);
            FullScreenToggle.ValueChanged += _fullScreen;
        }
        if (WindowSizeSelector is not null)
        {
            _sizes = DisplaySettings.SizesFor(App.Window.ScreenSize);
            WindowSizeSelector.Options = [.. _sizes.Select(DisplaySettings.SizeName)];
            WindowSizeSelector.SetIndexWithoutNotify(NearestSize());
            WindowSizeSelector.ValueChanged += OnWindowSize;
        }

        if (FrameCapSelector is not null)
        {
            FrameCapSelector.Options = [.. DisplaySettings.FrameCaps.Select(DisplaySettings.FrameCapName)];
            var cap = DisplaySettings.FrameCaps.ToList().IndexOf(App.Window.TargetFrameRate);
            // A frame rate that is not in the list gives −1; the selector then points at the
            // default cap, while the window keeps its own rate.
            FrameCapSelector.SetIndexWithoutNotify(cap >= 0 ? cap : DisplaySettings.FrameCaps.ToList().IndexOf(DisplaySettings.DefaultFrameCap));
            FrameCapSelector.ValueChanged += OnFrameCap;
        }

        foreach (var key in KeyButtons)
        {
            key.Bound += RefreshKeys;
        }

        ResetKeysButton?.OnClick.AddListener(_resetKeys);
        RefreshKeys();
    }

    protected override void OnDisable()
    {
        // OnEnable creates the four delegates together, so this one check covers them all.
        if (_music is not null)
        {
            MusicSlider?.OnValueChanged.RemoveListener(_music);
            EffectsSlider?.OnValueChanged.RemoveListener(_effects!);
            if (FullScreenToggle is not null)
            {
                FullScreenToggle.ValueChanged -= _fullScreen;
            }

            ResetKeysButton?.OnClick.RemoveListener(_resetKeys!);
        }

        if (WindowSizeSelector is not null)
        {
            WindowSizeSelector.ValueChanged -= OnWindowSize;
        }

        if (FrameCapSelector is not null)
        {
            FrameCapSelector.ValueChanged -= OnFrameCap;
        }

        foreach (var key in KeyButtons)
        {
            key.Bound -= RefreshKeys;
        }
    }

    /// <summary>The sliders follow a change made elsewhere while the page is shown (a mute button in the header).</summary>
    protected override void Update()
    {
        if (Decibels(AppVolume.MusicVolume) != _musicShown)
        {
            Show(MusicSlider, MusicValueText, AppVolume.MusicVolume);
        }

        if (Decibels(AppVolume.SFXVolume) != _effectsShown)
        {
            Show(EffectsSlider, EffectsValueText, AppVolume.SFXVolume);
        }
    }

    // The stored level is the truth: the mixer gets it at start, which may come after this page opens.
    private float Decibels(string parameter) => App.Preferences.GetFloat(parameter, UI.AppVolume.DefaultVolume);

    /// <summary>
    /// Remembers the stored decibels for Update and moves the slider without notifying, since a
    /// notification would store the value again after a round trip through the slider. Stored −20
    /// dB gives level 0.1 and the text 10%. Any parameter other than the music one counts as
    /// effects.
    /// </summary>
    private void Show(Slider? slider, Text? text, string parameter)
    {
        var decibels = Decibels(parameter);
        if (parameter == AppVolume.MusicVolume)
        {
            _musicShown = decibels;
        }
        else
        {
            _effectsShown = decibels;
        }

        var level = VolumeScale.ToLevel(decibels);
        slider?.SetValueWithoutNotify(level);
        if (text is not null)
        {
            text.Content = PercentText(level);
        }
    }

    /// <summary>
    /// Turns the slider's level into decibels and hands them to AppVolume, or without one writes
    /// both the preference and the mixer itself.
    /// </summary>
    private void SetVolume(string parameter, float level, Text? text)
    {
        var decibels = VolumeScale.ToDecibels(level);
        if (AppVolume is not null)
        {
            AppVolume.Set(parameter, decibels);
        }
        else
        {
            App.Preferences.SetFloat(parameter, decibels);
            App.Audio.Mixer.SetFloat(parameter, decibels);
        }

        // Recorded here so that Update, finding the same value stored, does not move a slider the
        // player is dragging.
        if (parameter == AppVolume.MusicVolume)
        {
            _musicShown = decibels;
        }
        else
        {
            _effectsShown = decibels;
        }

        if (text is not null)
        {
            text.Content = PercentText(level);
        }
    }

    /// <summary>
    /// Compares widths only, and a tie keeps the earlier entry: with widths 1280 and 1920, a 1600
    /// wide window picks 1280.
    /// </summary>
    private int NearestSize()
    {
        var (w, h) = App.Window.WindowSize;
        var best = 0;
        for (var i = 1; i < _sizes.Count; i++)
        {
            if (Math.Abs(_sizes[i].Width - w) < Math.Abs(_sizes[best].Width - w))
            {
                best = i;
            }
        }

        _ = h;
        return best;
    }

    private void OnWindowSize(int index) => DisplaySettings.SetWindowSize(App, _sizes[index]);

    private void OnFrameCap(int index) => DisplaySettings.SetFrameCap(App, DisplaySettings.FrameCaps[index]);

    /// <summary>
    /// Deletion comes before Apply because Apply reads the preferences again, and a missing entry
    /// there yields the action's default key.
    /// </summary>
    private void ResetKeys()
    {
        foreach (var action in KeyBindings.Actions)
        {
            App.Preferences.DeleteKey(KeyBindings.PreferencePrefix + action);
        }

        App.Preferences.Save();
        KeyBindings.Apply(App);
        RefreshKeys();
    }

    /// <summary>
    /// Redraws every row, since binding one key can change another action's; a row still waiting
    /// for a key keeps its prompt.
    /// </summary>
    private void RefreshKeys()
    {
        foreach (var key in KeyButtons)
        {
            key.Refresh();
        }
    }

    /// <summary>All keys an action answers to now, for tests and tools.</summary>
    public static IReadOnlyList<KeyCode> KeysOf(App app, KeyAction action) =>
        [KeyBindings.Get(app.Preferences, action), KeyBindings.Alternate(action)];
}
