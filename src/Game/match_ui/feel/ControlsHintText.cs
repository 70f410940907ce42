using Engine;
using Engine.Input;
using Engine.UI;
using Game.Menu.Settings;

namespace Game.MatchUi.Feel;

/// <summary>The keys hint under the arena, naming what each bound key does ("A D / ← → turn · W S / ↑ ↓ speed · …").</summary>
public sealed class ControlsHintText : Component
{
    public Text? Text { get; set; }

    public static string For(InputMap map)
    {
        ArgumentNullException.ThrowIfNull(map);
        string Axis(string name) => AxisKeys(map, name, " / ");
        var fire = string.Join(" / ", map.ButtonKeys("Fire").Select(KeyBindings.KeyName));
        return $"{Axis("Horizontal")}  turn   ·   {Axis("Vertical")}  speed   ·   {fire}  fire   ·   Esc  menu";
    }

    /// <summary>
    /// The key pairs of an axis, "A D / ← →": left before right, but up before down (the way a player says it).
    /// </summary>
    public static string AxisKeys(InputMap map, string axis, string separator)
    {
        ArgumentNullException.ThrowIfNull(map);
        var (negative, positive) = map.AxisKeys(axis);
        var upFirst = string.Equals(axis, "Vertical", StringComparison.Ordinal);
        var pairs = negative.Zip(positive, (n, p) => upFirst
            ? KeyBindings.KeyName(p) + " " + KeyBindings.KeyName(n)
            : KeyBindings.KeyName(n) + " " + KeyBindings.KeyName(p));
        return string.Join(separator, pairs);
    }

    protected override void Start()
    {
        if (Text is not null)
        {
            Text.Content = For(App.Input.Map);
        }
    }
}
