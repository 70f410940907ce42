namespace Game.Settings;

/// <summary>Texts that tell, in a logged stack trace, which library an error came from.</summary>
public sealed record DiagnosticsSettings
{
    /// <summary>Namespace of the wallet-connection client: errors logged from it are shown as wallet errors.</summary>
    public string WalletClientStackMarker { get; init; } = string.Empty;

    /// <summary>Namespace of the remote content loader: errors logged from it are shown as network errors.</summary>
    public string ContentLoaderStackMarker { get; init; } = string.Empty;
}
