namespace Engine.UI;

/// <summary>
/// One screen of a <see cref="PageStack"/>: its object is shown while it is the top page. <see cref="Entered"/> and
/// <see cref="Left"/> are raised as the stack shows and hides it (after the object is activated, before it is
/// deactivated).
/// </summary>
public sealed class Page : Component
{
    /// <summary>The page's own back button, if it has one: the back key presses it, and only while it is interactable.</summary>
    public Button? BackButton { get; set; }

    /// <summary>The widget keyboard and pad focus lands on when the page opens: its main action.</summary>
    public Selectable? DefaultFocus { get; set; }

    /// <summary>A name for logs and tests.</summary>
    public string Title { get; set; } = string.Empty;

    public event Action? Entered;

    public event Action? Left;

    internal void RaiseEntered()
    {
        try
        {
            Entered?.Invoke();
        }
        catch (Exception ex)
        {
            App.Log.Exception(ex);
        }
    }

    internal void RaiseLeft()
    {
        try
        {
            Left?.Invoke();
        }
        catch (Exception ex)
        {
            App.Log.Exception(ex);
        }
    }
}
