/*
 * Fills in and toggles the update prompt. Render stores the state and address, writes the texts
 * and wires both buttons, but does not make the prompt visible; Show does that afterwards. The
 * download click reads the stored address at that moment, so it follows the latest Render.
 * Disabling the component unhooks the download button, and only another Render hooks it up again,
 * so call Render before each Show.
 */
using Engine;
using Engine.UI;

namespace UI;

/// <summary>
/// The update prompt: the message, the current and latest versions, a download button that opens the download page,
/// and a close button that the required prompt hides, so it cannot be dismissed.
/// </summary>
public sealed class AppUpdateModal : Component
{
    public const string RecommendedStateText = "App update recommended";
    public const string RequiredStateText = "App update required";

    private Action? _download;
    private Action? _close;

    public Text? Message { get; set; }

    public Text? CurrentVersion { get; set; }

    public Text? LatestVersion { get; set; }

    public Button? CloseButton { get; set; }

    public Button? DownloadButton { get; set; }

    public string DownloadUrl { get; private set; } = string.Empty;

    public AppUpdatePanelState State { get; private set; }

    public void Render(AppUpdatePanelState state, string currentVersion, string newestVersion, string downloadUrl)
    {
        // Rejects an undefined enum value before anything changes, so a failed call leaves the
        // previous prompt intact.
        if (!Enum.IsDefined(state))
        {
            throw new ArgumentOutOfRangeException(nameof(state), state, "Not an update prompt state.");
        }

        State = state;
        // A null address is stored as empty, which Download ignores, so the button then does
        // nothing.
        DownloadUrl = downloadUrl ?? string.Empty;
        _download ??= Download;
        // Removing before adding keeps repeated renders from stacking listeners; otherwise two
        // renders would open the page twice per click.
        DownloadButton?.OnClick.RemoveListener(_download);
        DownloadButton?.OnClick.AddListener(_download);
        if (CurrentVersion is not null)
        {
            CurrentVersion.Content = "Current version: " + currentVersion;
        }

        if (LatestVersion is not null)
        {
            LatestVersion.Content = "Latest version: " + newestVersion;
        }

        if (Message is not null)
        {
            Message.Content = state == AppUpdatePanelState.Required ? RequiredStateText : RecommendedStateText;
        }

        // Set on each render, so a Recommended prompt after a Required one gets its close button
        // back.
        CloseButton?.GameObject.SetActive(state == AppUpdatePanelState.Recommended);
        _close ??= Hide;
        CloseButton?.OnClick.RemoveListener(_close);
        CloseButton?.OnClick.AddListener(_close);
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    /// <summary>Opens the download page in the browser.</summary>
    public void Download()
    {
        if (!string.IsNullOrWhiteSpace(DownloadUrl))
        {
            App.Url.Open(DownloadUrl);
        }
    }

    protected override void OnDisable()
    {
        if (_download is not null)
        {
            DownloadButton?.OnClick.RemoveListener(_download);
        }
    }
}
