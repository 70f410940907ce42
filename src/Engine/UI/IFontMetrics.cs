using System.Numerics;

namespace Engine.UI;

/// <summary>Backend: measures text as the renderer will draw it (sizes in pixels).</summary>
public interface IFontMetrics
{
    /// <summary>Width and height of one line of <paramref name="text"/>.</summary>
    Vector2 Measure(string text, float fontSize, bool bold);

    /// <summary>Distance between two baselines.</summary>
    float LineHeight(float fontSize);
}
