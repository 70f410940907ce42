using Engine;
using Engine.UI;
using Game.Settings;

namespace Utils;

/// <summary>
/// Opens <see cref="UrlToOpen"/> in the browser when the button on the same object is clicked. Its default is the
/// site's root from the settings; pages that show a bird set that bird's page, and <see cref="UrlSource"/> when the
/// address is made at the click (a page the signed-in player is to arrive signed in on).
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

    /// <summary>Makes the address to open from <see cref="UrlToOpen"/> at the click; null opens it as it is.</summary>
    public Func<string, Task<string>>? UrlSource { get; set; }

    /// <summary>Opens <see cref="UrlToOpen"/> (through <see cref="UrlSource"/> when set) in the external browser.</summary>
    public void Open()
    {
        if (UrlSource is { } source)
        {
            _ = OpenFrom(source, UrlToOpen);
        }
        else
        {
            App.Url.Open(UrlToOpen);
        }
    }

    private async Task OpenFrom(Func<string, Task<string>> source, string url)
    {
        try
        {
            App.Url.Open(await source(url));
        }
#pragma warning disable CA1031 // The page opens as it is when its address cannot be made.
        catch (Exception e)
#pragma warning restore CA1031
        {
            App.Log.Exception(e);
            App.Url.Open(url);
        }
    }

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
