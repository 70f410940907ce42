using Engine;
using Engine.UI;

namespace UI;

/// <summary>
/// Switches what a scroll view scrolls: <see cref="SetSecond"/> makes <see cref="SecondTransform"/> the scroll
/// view's content (it starts at the top). Meant to be bound to a button or a tab that brings a second content
/// into the same viewport.
/// </summary>
public sealed class ChangeScrollScript : Component
{
    public const string LogText = "set-second";

    /// <summary>The scroll view whose content is switched.</summary>
    public ScrollView? Rect { get; set; }

    /// <summary>The element that becomes the content.</summary>
    public UIElement? SecondTransform { get; set; }

    public void SetSecond()
    {
        App.Log.Info(LogText);
        if (Rect is not null)
        {
            Rect.Content = SecondTransform;
        }
    }
}
