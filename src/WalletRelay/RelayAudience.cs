namespace WalletRelay;

/// <summary>A relay URL as a token's audience compares: host, port (-1 for the scheme's usual one) and path, lower case.</summary>
internal sealed record RelayAudience(string Host, int Port, string Path)
{
    /// <summary>The same relay named by its origin alone (as some clients sign).</summary>
    public RelayAudience Origin => this with { Path = string.Empty };

    /// <summary>The URL without scheme, query or trailing slash; null when it is no ws, wss, http or https URL.</summary>
    public static RelayAudience? Parse(string? url)
    {
        if (!Uri.TryCreate(url?.Trim(), UriKind.Absolute, out var uri) || uri.Scheme is not ("ws" or "wss" or "http" or "https"))
        {
            return null;
        }

        var usual = uri.IsDefaultPort || uri.Port == (uri.Scheme is "ws" or "http" ? 80 : 443);
        return new RelayAudience(uri.Host.ToLowerInvariant(), usual ? -1 : uri.Port, uri.AbsolutePath.TrimEnd('/').ToLowerInvariant());
    }
}
