using System.Collections;
using Engine.UI;

namespace Utils;

/// <summary>Fades of UI images.</summary>
public static class ImageExtensions
{
    /// <summary>
    /// A routine that fades the image's opacity to <paramref name="value"/> over <paramref name="time"/> seconds of
    /// game time: each frame moves the running opacity by the elapsed share of the remaining distance, so the fade
    /// starts slowly and ends quickly; once the time has passed the opacity is exactly <paramref name="value"/>.
    /// A time of 0 or less lands on the value at once.
    /// </summary>
    public static IEnumerator TweenAlpha(this Image image, float value, float time)
    {
        ArgumentNullException.ThrowIfNull(image);
        var color = image.Color;
        var elapsed = 0f;
        while (time > 0f && elapsed <= time)
        {
            color = color.WithAlpha(color.A + (Math.Clamp(elapsed / time, 0f, 1f) * (value - color.A)));
            image.Color = color;
            elapsed += image.App.Time.DeltaTime;
            yield return null;
        }

        image.Color = color.WithAlpha(value);
    }
}
