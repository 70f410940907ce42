using Engine;
using Engine.Input;
using Engine.UI;
using UI;

namespace Game.Menu.Settings;

/// <summary>
/// One rebindable control on the settings page: shows the action's key; a press waits for the next key, which is
/// bound (a reserved key is refused with a word, Escape cancels). While it waits, the page's navigation is paused so
/// the arrows and Enter reach it as keys.
/// </summary>
public sealed class KeyBindingButton : ButtonHandler
{
    public const string WaitingText = "Press a key…";

    private static readonly KeyCode[] AllKeys = Enum.GetValues<KeyCode>();

    private long _listeningSince;

    public KeyAction Action { get; set; }

    public Text? KeyText { get; set; }

    public FocusNavigator? Navigator { get; set; }

    /// <summary>The page stack whose back key must not fire while a key is awaited.</summary>
    public PageStack? Pages { get; set; }

    public bool IsListening { get; private set; }

    /// <summary>Raised after a key was bound (the other rows may have swapped).</summary>
    public event Action? Bound;

    public override void OnButtonClick()
    {
        if (IsListening)
        {
            return;
        }

        IsListening = true;
        _listeningSince = App.Time.FrameCount;
        if (KeyText is not null)
        {
            KeyText.Content = WaitingText;
        }

        Pause(true);
    }

    public void Refresh()
    {
        if (KeyText is not null && !IsListening)
        {
            KeyText.Content = KeyBindings.KeyName(KeyBindings.Get(App.Preferences, Action)) + "  ·  " + KeyBindings.KeyName(KeyBindings.Alternate(Action));
        }
    }

    protected override void OnEnableInternal() => Refresh();

    protected override void OnDisableInternal() => StopListening();

    protected override void Update()
    {
        // The press that started the wait (Enter, a click) is not the key asked for.
        if (!IsListening || App.Time.FrameCount == _listeningSince)
        {
            return;
        }

        foreach (var key in AllKeys)
        {
            if (key == KeyCode.None || !App.Input.GetKeyDown(key))
            {
                continue;
            }

            if (key == KeyCode.Escape)
            {
                StopListening();
                return;
            }

            if (KeyBindings.Set(App, Action, key))
            {
                StopListening();
                Bound?.Invoke();
                return;
            }

            if (KeyText is not null)
            {
                KeyText.Content = KeyBindings.KeyName(key) + " is taken by the menu";
            }
        }
    }

    private void StopListening()
    {
        if (!IsListening)
        {
            return;
        }

        IsListening = false;
        Refresh();

        // The key that ended the wait is still down this frame: the navigator and the back key resume next frame.
        App.Post(() => Pause(false));
    }

    private void Pause(bool paused)
    {
        if (Navigator is not null)
        {
            Navigator.Suspended = paused;
        }

        if (Pages is not null)
        {
            Pages.BackOnCancel = !paused;
        }
    }
}
