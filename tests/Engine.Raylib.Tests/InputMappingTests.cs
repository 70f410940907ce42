/*
 * Checks the translation from raylib input to engine input: key codes in both directions, stick
 * and trigger readings, and the default axis and button bindings. Everything runs on plain values
 * and predicates, so no window or device is needed.
 */
using Engine.Input;
using RaylibKey = Raylib_cs.KeyboardKey;

namespace Engine.Raylib.Tests;

public class InputMappingTests
{
    [Fact]
    public void Every_engine_key_reads_its_own_raylib_key()
    {
        var keys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToList();
        Assert.All(keys, k => Assert.NotEqual(RaylibKey.Null, KeyMap.ToRaylib(k)));
        // As many distinct raylib keys as engine keys means that no two engine keys share one,
        // which the way back through FromRaylib depends on.
        Assert.Equal(keys.Count, keys.Select(KeyMap.ToRaylib).Distinct().Count());
        Assert.Equal(RaylibKey.Null, KeyMap.ToRaylib(KeyCode.None));
        Assert.All(keys, k => Assert.Equal(k, KeyMap.FromRaylib(KeyMap.ToRaylib(k))));
        // The keypad plus has no engine key, so it shows what an unmapped raylib key gives.
        Assert.Equal(KeyCode.None, KeyMap.FromRaylib(RaylibKey.KpAdd));
    }

    /// <summary>
    /// Takes the ends of the letter and digit runs, where an offset mapping would slip first, plus
    /// some single keys.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.A, RaylibKey.A)]
    [InlineData(KeyCode.Z, RaylibKey.Z)]
    [InlineData(KeyCode.Alpha0, RaylibKey.Zero)]
    [InlineData(KeyCode.Alpha9, RaylibKey.Nine)]
    [InlineData(KeyCode.F12, RaylibKey.F12)]
    [InlineData(KeyCode.LeftArrow, RaylibKey.Left)]
    [InlineData(KeyCode.UpArrow, RaylibKey.Up)]
    [InlineData(KeyCode.Space, RaylibKey.Space)]
    public void Ranges_line_up(KeyCode key, RaylibKey expected) => Assert.Equal(expected, KeyMap.ToRaylib(key));

    /// <summary>
    /// The expected values fit a dead zone of 0.2 with the rest stretched back to full range: (0.6
    /// - 0.2) / (1 - 0.2) = 0.5. Without the stretch, the output would jump as the stick leaves the
    /// zone.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0f)] // inside the dead zone
    [InlineData(-0.15f, 0f)]
    [InlineData(0.6f, 0.5f)] // rescaled past the dead zone
    [InlineData(-1f, -1f)]
    [InlineData(1.7f, 1f)] // out-of-range readings clamp
    [InlineData(float.NaN, 0f)]
    public void Sticks_have_a_dead_zone_and_keep_their_full_range(float raw, float expected) =>
        Assert.Equal(expected, GamepadAxes.Stick(raw), 3);

    /// <summary>
    /// The threshold has to lie above 0, or pads that rest at 0 would read as held.
    /// </summary>
    [Theory]
    [InlineData(-1f, false)] // released on pads that rest at -1
    [InlineData(0f, false)] // released on pads that rest at 0
    [InlineData(0.6f, true)]
    [InlineData(1f, true)]
    public void Triggers_press_past_half_under_both_conventions(float raw, bool pressed) =>
        Assert.Equal(pressed, GamepadAxes.TriggerPressed(raw));

    /// <summary>
    /// Strength is magnitude, not value: 0 against -0.7 gives -0.7, where a plain maximum would
    /// give 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f, 1f)]
    [InlineData(0f, -0.7f, -0.7f)]
    [InlineData(-1f, 1f, -1f)] // a tie goes to the keys
    public void Keys_and_stick_combine_to_the_stronger(float keys, float stick, float expected) =>
        Assert.Equal(expected, GamepadAxes.Combine(keys, stick));

    [Fact]
    public void The_default_map_gives_arrows_and_wasd_both_axes_and_space_fires()
    {
        var map = InputMap.CreateDefault();
        // The lambda stands in for the keyboard and reports exactly one key as held.
        Assert.Equal(1f, map.Axis("Horizontal", k => k == KeyCode.D));
        Assert.Equal(-1f, map.Axis("Horizontal", k => k == KeyCode.LeftArrow));
        Assert.Equal(1f, map.Axis("Vertical", k => k == KeyCode.W));
        Assert.Equal(-1f, map.Axis("Vertical", k => k == KeyCode.DownArrow));
        Assert.True(map.Button("Fire", k => k == KeyCode.Space));
    }
}
