using Engine;

namespace UI;

/// <summary>
/// A plain marker for a button in a sliding row of buttons. It has no behaviour and nothing in the game acts on it
/// yet; it only tags such a button in a scene.
/// </summary>
public sealed class ButtonSlide : Component
{
}
