using Engine;

namespace UI;

/// <summary>Shows its overlay while its own object is shown.</summary>
public sealed class PanelWithOverlay : Component
{
    public GameObject? Overlay { get; set; }

    protected override void OnEnable() => Overlay?.SetActive(true);

    protected override void OnDisable() => Overlay?.SetActive(false);
}
