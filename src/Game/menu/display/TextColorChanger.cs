using Engine;
using Engine.UI;

namespace UI;

/// <summary>Gives a text another colour while its object is shown, and the default one back when it is hidden.</summary>
public sealed class TextColorChanger : Component
{
    public Text? Text { get; set; }

    public Color Default { get; set; } = Color.White;

    public Color ChangeTo { get; set; } = Color.White;

    protected override void OnEnable() => Set(ChangeTo);

    protected override void OnDisable() => Set(Default);

    private void Set(Color color)
    {
        if (Text is not null)
        {
            Text.Color = color;
        }
    }
}
