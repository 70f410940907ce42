using Engine;
using Engine.UI;

namespace UI;

/// <summary>Gives a text another alignment while its object is shown, and the default one back when it is hidden.</summary>
public sealed class TextAlignmentChanger : Component
{
    public Text? Text { get; set; }

    public TextAlignment Default { get; set; } = TextAlignment.MiddleCenter;

    public TextAlignment ChangeTo { get; set; } = TextAlignment.MiddleCenter;

    protected override void OnEnable() => Set(ChangeTo);

    protected override void OnDisable() => Set(Default);

    private void Set(TextAlignment alignment)
    {
        if (Text is not null)
        {
            Text.Alignment = alignment;
        }
    }
}
