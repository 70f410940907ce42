namespace WalletConnect.Sign;

/// <summary>
/// Where a client keeps its session keys and relay identity between runs: the platform's protected
/// credential storage (never the plain preferences), one named text per entry.
/// </summary>
public interface ISecretStore
{
    string? Get(string name);

    /// <summary>Stores the value (an empty or null value removes it); false when it could not be written.</summary>
    bool Set(string name, string? value);
}
