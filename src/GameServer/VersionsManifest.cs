namespace GameServer;

/// <summary>The Android entry of "versions.json": the versions a build must have, should have, and the newest.</summary>
public sealed record VersionsManifest
{
    public string MinimalVersion { get; init; } = "0.1";

    public string RecommendedVersion { get; init; } = "0.1";

    public string LatestVersion { get; init; } = "0.1";

    public string DownloadUrl { get; init; } = "";

    /// <summary>Enables the game's hidden demo sign-in.</summary>
    public bool IsDemoModeEnabled { get; init; } = true;
}
