using Engine;
using Engine.UI;
using Game.Signin;
using Utils;

namespace UI;

/// <summary>
/// The hidden demo sign-in: five quick clicks on its button (each within a second of game time of the
/// one before) sign in as the demo account, when the update manifest enables demo mode.
/// </summary>
public sealed class DemoAccountSelector : Component
{
    private Button? _button;
    private Action? _listener;

    /// <summary>Seconds of game time at the last click.</summary>
    public float LastClickTime { get; set; } = float.NegativeInfinity;

    public int ClickCount { get; set; }

    /// <summary>The button (designer-set; the one on the same object when left empty).</summary>
    public Button? Button { get; set; }

    /// <summary>Where the demo-mode flag comes from (designer-set; found in the scenes when left empty).</summary>
    public IDemoModeSource? DemoMode { get; set; }

    public void OnClick()
    {
        var now = (float)App.Time.Time;
        ClickCount = now - LastClickTime < 1f ? ClickCount + 1 : 1;
        LastClickTime = now;
        if (ClickCount <= 4)
        {
            return;
        }

        var source = DemoMode ?? FindDemoModeSource();
        if (source is null || !source.IsDemoModeEnabled)
        {
            return;
        }

        App.Services.Get<UserManager>().SetDemoData();
        GameObject.FindObjectOfType<WalletAuthenticationManager>()?.OnWalletConnected();
        ClickCount = 0;
    }

    protected override void Start()
    {
        _button = Button ?? GetComponent<Button>();
        _listener = OnClick;
        _button?.OnClick.AddListener(_listener);
    }

    protected override void OnDestroy()
    {
        if (_button is not null && _listener is not null)
        {
            _button.OnClick.RemoveListener(_listener);
        }
    }

    private static IDemoModeSource? FindDemoModeSource() =>
        GameObject.FindObjectsOfType<Component>(true).OfType<IDemoModeSource>().FirstOrDefault();
}
