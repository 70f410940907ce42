namespace UI;

/// <summary>The versions of one platform's build in the update manifest.</summary>
public sealed class ApplicationVersions
{
    public string? MinimalVersion { get; set; }

    public string? RecommendedVersion { get; set; }

    public string? LatestVersion { get; set; }

    public string? DownloadUrl { get; set; }

    public bool IsDemoModeEnabled { get; set; }
}
