namespace Game.Settings;

/// <summary>Where the remote content lives.</summary>
public sealed record ContentSettings
{
    /// <summary>The content folder on the content server (its address followed by "DovraDoruve/"): remote content,
    /// its catalogue and the update manifest "versions.json". Ends in "/".</summary>
    public string ContentFolderUrl { get; init; } = string.Empty;
}
