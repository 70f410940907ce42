using Engine;
using Gameplay;

namespace UI;

/// <summary>The match's view of a bird drawing: the layered bird renderer beside it on the same object.</summary>
public sealed class BirdAvatarView : Component, IBirdRenderer
{
    private BirdRenderer? _renderer;

    private BirdRenderer? Renderer => _renderer ??= GetComponent<BirdRenderer>();

    public bool Visible
    {
        get => Renderer?.Visible ?? false;
        set
        {
            if (Renderer is { } renderer)
            {
                renderer.Visible = value;
            }
        }
    }

    public void Render(IReadOnlyDictionary<string, object?> properties) => Renderer?.Render(properties);

    public void EnableSniperEyes() => Renderer?.EnableSniperEyes();

    public void DisableSniperEyes() => Renderer?.DisableSniperEyes();

    public void SetOpacity(float value) => Renderer?.SetOpacity(value);
}
