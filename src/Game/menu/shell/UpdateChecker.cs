using Engine;
using Game.Menu.Shell;
using Game.Server;
using Game.Settings;
using Game.Signin;
using Protocol.Versioning;

namespace UI;

/// <summary>
/// Checks the update manifest "versions.json" in the content folder when the menu starts: a build older than the
/// minimal version gets the required prompt (every start), one older than the recommended version the recommended
/// prompt once per recommended version. Anything unreadable ends the check quietly. It also reads the demo flag, which the hidden demo sign-in asks it for.
/// </summary>
public sealed class UpdateChecker : Component, IDemoModeSource
{
    public const string ManifestName = "versions.json";
    public const string LatestRecommendedVersionKey = "latest_recommended_version";

    public AppUpdateModal? Modal { get; set; }

    /// <summary>Whether the manifest enables the hidden demo sign-in.</summary>
    public bool IsDemoModeEnabled { get; private set; }

    private string? _applicationVersion;

    /// <summary>This build's version (designer-set; else a registered <see cref="BuildVersion"/>, else the game assembly's).</summary>
    public string ApplicationVersion
    {
        get => _applicationVersion ??= App.Services.TryGet<BuildVersion>(out var build) ? build.Version : DefaultVersion();
        set => _applicationVersion = value;
    }

    /// <summary>Completes when the check has ended (with or without a prompt).</summary>
    public Task? Check { get; private set; }

    /// <summary>This build's major.minor.patch, from the git tag it was built from.</summary>
    public static string DefaultVersion() => ProductVersion.Numeric;

    protected override void Start() => Check = CheckAsync();

    private async Task CheckAsync()
    {
        var folder = App.Services.Get<GameSettings>().Content.ContentFolderUrl;
        if (string.IsNullOrWhiteSpace(folder))
        {
            return;
        }

        string? body = null;
        try
        {
            using var request = App.Services.Get<IHttpGetClient>().CreateGet(folder + ManifestName);
            await request.SendAsync();
            if (request.IsSuccess)
            {
                body = await request.ReadTextAsync();
            }
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or InvalidOperationException or TaskCanceledException or UriFormatException)
        {
            App.Log.Warning("Update check: " + ex.Message);
        }

        if (IsDestroyed)
        {
            return;
        }

        Apply(AppUpdateResponse.Parse(body)?.Android);
    }

    /// <summary>Decides and shows the prompt for a manifest entry (null: none came).</summary>
    public void Apply(ApplicationVersions? versions)
    {
        if (versions is null)
        {
            return;
        }

        IsDemoModeEnabled = versions.IsDemoModeEnabled;
        if (!AppVersion.TryParse(ApplicationVersion, out var current))
        {
            return;
        }

        var minimal = AppVersion.TryParse(versions.MinimalVersion, out var m) ? m : null;
        var recommended = AppVersion.TryParse(versions.RecommendedVersion, out var r) ? r : null;
        var latest = versions.LatestVersion ?? string.Empty;
        var url = versions.DownloadUrl ?? string.Empty;
        if (minimal is not null && minimal.CompareTo(current) > 0)
        {
            Show(AppUpdatePanelState.Required, latest, url);
            return;
        }

        var prefs = App.Preferences;
        if (recommended is not null && recommended.CompareTo(current) > 0
            && versions.RecommendedVersion != prefs.GetString(LatestRecommendedVersionKey, string.Empty))
        {
            prefs.SetString(LatestRecommendedVersionKey, versions.RecommendedVersion!);
            prefs.Save();
            Show(AppUpdatePanelState.Recommended, latest, url);
        }
    }

    private void Show(AppUpdatePanelState state, string latest, string url)
    {
        if (Modal is null)
        {
            return;
        }

        Modal.Render(state, ApplicationVersion, latest, url);
        Modal.Show();
    }
}
