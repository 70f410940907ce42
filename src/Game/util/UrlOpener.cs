using Engine;
using Engine.UI;
using Game.Settings;

namespace Utils;

/// <summary>
/// Opens <see cref="UrlToOpen"/> in the browser when the button on the same object is clicked. Its default is the
/// site's root from the settings; pages that show a bird set that bird's page.
/// </summary>
public sealed class UrlOpener : Component
{
    private string? _urlToOpen;

    [NonSerialized]
    private Button? _button;

    public string UrlToOpen
    {
        get => _urlToOpen ??= App.Services.Get<GameSettings>().Site.BaseUrl;
        set => _urlToOpen = value;
    }

    /// <summary>Opens <see cref="UrlToOpen"/> in the external browser.</summary>
    public void Open() => App.Url.Open(UrlToOpen);

    protected override void Start()
    {
        if (TryGetComponent(out _button))
        {
            _button.OnClick.AddListener(Open);
        }
        else
        {
            App.Log.Warning($"UrlOpener on '{Name}' has no button to listen to.");
        }
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveAllListeners();
}
