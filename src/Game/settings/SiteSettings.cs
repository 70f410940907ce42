namespace Game.Settings;

/// <summary>The maker's web site.</summary>
public sealed record SiteSettings
{
    /// <summary>The site's root, opened by link buttons that show no particular bird.</summary>
    public string BaseUrl { get; init; } = string.Empty;

    /// <summary>Prefix of a bird's page (it ends in "nest/bird/"); the bird id is appended to it.</summary>
    public string BirdPageUrl { get; init; } = string.Empty;
}
