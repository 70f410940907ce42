using Engine;
using Engine.UI;
using Game.Match;
using Game.Menu.Settings;
using Game.Ui;
using Gameplay;

namespace Game.MatchUi.Feel;

/// <summary>
/// Warns the player whose bird is low, slow and sinking toward the ground ("PULL UP"): the ground kills, and a bird
/// slower than its top speed sinks. Shown under the bird while the bird would reach the ground within a couple of
/// seconds at its present speed and heading; it blinks, and names the key that speeds up.
/// </summary>
public sealed class LowAndSlowWarning : Component
{
    /// <summary>Seconds to the ground under which the warning shows.</summary>
    public const float WarnSeconds = 2.2f;

    /// <summary>Height above the ground under which the warning may show.</summary>
    public const float WarnHeight = 5f;

    /// <summary>A bird below this share of its top speed counts as slow (a fast dive is the player's choice).</summary>
    public const float SlowShare = 0.8f;

    public RoomManager? Manager { get; set; }

    public WorldBounds Bounds { get; set; } = WorldBounds.Default;

    /// <summary>The node that follows the bird (anchored at the bottom left of the canvas).</summary>
    public UIElement? Follower { get; set; }

    public Text? WarningText { get; set; }

    private string _keysText = "PULL UP · speed up!";

    public bool IsShown => Follower is { } follower && follower.GameObject.ActiveSelf;

    /// <summary>Seconds until a bird at this height, heading and speed reaches the ground, or infinity when it climbs.</summary>
    public static float SecondsToGround(float height, float rotation, float speed, float maxSpeed)
    {
        var climb = (BirdFlight.Direction(rotation).Y * speed) - (maxSpeed - speed);
        return climb >= -0.01f ? float.PositiveInfinity : MathF.Max(0f, height) / -climb;
    }

    public static bool ShouldWarn(float height, float rotation, float speed, float maxSpeed) =>
        height < WarnHeight && speed < SlowShare * maxSpeed && SecondsToGround(height, rotation, speed, maxSpeed) < WarnSeconds;

    protected override void Start()
    {
        if (WarningText is not null)
        {
            var (_, positive) = App.Input.Map.AxisKeys("Vertical");
            var keys = string.Join(" / ", positive.Select(KeyBindings.KeyName));
            _keysText = keys.Length == 0 ? "PULL UP · speed up!" : $"PULL UP · speed up ({keys})";
            WarningText.Content = _keysText;
        }
    }

    protected override void LateUpdate()
    {
        var manager = Manager ?? RoomManager.Current;
        var bird = manager?.FindLocalHumanBird();
        var warn = bird is { IsAlive: true, IsSpawning: false } && manager?.Camera is not null && manager.CurrentMode is { GameCompleted: false }
            && ShouldWarn(bird.Position.Y - Bounds.Bottom, bird.Rotation, bird.Speed, bird.MaxSpeed);
        if (Follower is null)
        {
            return;
        }

        Follower.GameObject.SetActive(warn);
        if (!warn || bird is null || manager?.Camera is not { } camera)
        {
            return;
        }

        if (WarningText is not null)
        {
            WarningText.Content = manager.Input?.MobileMode == true ? "PULL UP · push the stick further!" : _keysText;
        }

        Follower.AnchoredPosition = BirdScreenPoint.ToCanvas(App, camera, bird.Position) + new System.Numerics.Vector2(0, -110);
        if (WarningText is not null)
        {
            var blink = (App.Time.UnscaledTime * 4.0) % 1.0 < 0.6;
            WarningText.Color = blink ? Theme.Negative : Theme.Cream;
        }
    }
}
