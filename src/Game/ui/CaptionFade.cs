using Engine;
using Engine.UI;

namespace Game.Ui;

/// <summary>
/// Fades a button's caption while the button cannot be pressed (not interactable, or locked by a canvas group), so a
/// locked button reads as locked and not only as a darker plate. Only the caption's alpha changes: colours other code
/// gives the caption stay.
/// </summary>
public sealed class CaptionFade : Component
{
    public Selectable? Button { get; set; }

    public Text? Caption { get; set; }

    /// <summary>The caption's alpha while the button is locked.</summary>
    public float DisabledAlpha { get; set; } = 0.6f;

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (Button is null || Caption is null)
        {
            return;
        }

        var alpha = Button.IsInteractable() ? 1f : DisabledAlpha;
        if (Caption.Color.A != alpha)
        {
            Caption.Color = Caption.Color.WithAlpha(alpha);
        }
    }
}
