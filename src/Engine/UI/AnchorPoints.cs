using System.Numerics;

namespace Engine.UI;

/// <summary>The normalised point (0..1, origin bottom-left, y up) of each named anchor.</summary>
public static class AnchorPoints
{
    public static Vector2 Point(this Anchor anchor)
    {
        var column = (int)anchor % 3;
        var row = (int)anchor / 3;
        if (row is < 0 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(anchor), anchor, "Not a named anchor.");
        }

        return new Vector2(column * 0.5f, row * 0.5f);
    }
}
