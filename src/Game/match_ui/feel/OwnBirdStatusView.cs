using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using Game.Match;
using Game.Ui;
using Gameplay;

namespace Game.MatchUi.Feel;

/// <summary>
/// The local bird's own state, drawn next to it: a pip per life (hearts for the base lives, diamonds for shields,
/// faint for the ones lost since the spawn) above the bird, and the burst cooldown as a ring that closes around the
/// bird on the desktop or as a shade that clears from the fire button in touch mode.
/// </summary>
public sealed class OwnBirdStatusView : Component
{
    public const string LifePip = "♥";
    public const string ShieldPip = "◆";

    /// <summary>A lost life: dark and see-through, so it reads on the light sky and on clouds.</summary>
    public static readonly Color LostPip = Theme.Ink.WithAlpha(0.4f);

    private int _shownHealth = -1;
    private int _shownMax = -1;
    private int _max;

    public RoomManager? Manager { get; set; }

    /// <summary>The node that follows the bird on the canvas (anchored at the bottom left).</summary>
    public UIElement? Follower { get; set; }

    public Text? PipsText { get; set; }

    public Image? CooldownRing { get; set; }

    public Image? FireButtonShade { get; set; }

    /// <summary>The pips as shown: lives left, then lost lives, base lives before shields.</summary>
    public static string PipsFor(int health, int max)
    {
        health = Math.Max(0, health);
        max = Math.Max(max, health);
        var text = new StringBuilder();
        for (var i = 0; i < max; i++)
        {
            var pip = i < MatchRules.Standard.BaseLives ? LifePip : ShieldPip;
            var color = i >= health ? LostPip : i < MatchRules.Standard.BaseLives ? Theme.Negative : Theme.Teal;
            text.Append(CultureInfo.InvariantCulture, $"<color={color.ToHex()}>{pip}</color>");
        }

        return text.ToString();
    }

    /// <summary>How much of the burst cooldown has passed, 0 just after a shot to 1 when fire is ready.</summary>
    public static float CooldownProgress(float shootTimeout) =>
        Math.Clamp(1f - (shootTimeout / MatchRules.Standard.ShootCooldown), 0f, 1f);

    protected override void LateUpdate()
    {
        var manager = Manager ?? RoomManager.Current;
        var bird = manager?.FindLocalHumanBird();
        var flying = bird is { IsAlive: true, IsSpawning: false } && manager?.CurrentMode is { GameCompleted: false };
        if (Follower is not null)
        {
            Follower.GameObject.SetActive(flying);
        }

        if (!flying || bird is null || manager?.Camera is not { } camera)
        {
            if (bird is { IsAlive: false })
            {
                _max = 0;
            }

            SetShade(0f);
            return;
        }

        _max = Math.Max(_max, bird.Health);
        if (Follower is not null)
        {
            Follower.AnchoredPosition = BirdScreenPoint.ToCanvas(App, camera, bird.Position);
        }

        if (PipsText is not null && (bird.Health != _shownHealth || _max != _shownMax))
        {
            _shownHealth = bird.Health;
            _shownMax = _max;
            PipsText.Content = PipsFor(bird.Health, _max);
        }

        var progress = CooldownProgress(bird.ShootTimeout);
        var touch = manager.Input?.MobileMode == true;
        if (CooldownRing is not null)
        {
            var show = !touch && progress < 1f;
            CooldownRing.GameObject.SetActive(show);
            CooldownRing.FillAmount = progress;
        }

        SetShade(touch ? 1f - progress : 0f);
    }

    private void SetShade(float remaining)
    {
        if (FireButtonShade is not null)
        {
            FireButtonShade.FillAmount = remaining;
            FireButtonShade.Enabled = remaining > 0f;
        }
    }
}
