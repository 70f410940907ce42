using Engine;
using Engine.UI;

namespace UI;

/// <summary>Turns a clipping mask and its image off while its object is shown, and back on when it is hidden.</summary>
public sealed class MaskDisabler : Component
{
    public UIElement? Mask { get; set; }

    public Image? Image { get; set; }

    protected override void OnEnable() => Set(false);

    protected override void OnDisable() => Set(true);

    private void Set(bool on)
    {
        if (Mask is not null)
        {
            Mask.ClipChildren = on;
        }

        if (Image is not null)
        {
            Image.Enabled = on;
        }
    }
}
