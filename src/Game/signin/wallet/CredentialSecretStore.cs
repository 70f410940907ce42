using Game.Server;
using WalletConnect.Sign;

namespace Game.Signin.Wallet;

/// <summary>The wallet session's keys kept in the game's protected credential storage (never the plain preferences).</summary>
public sealed class CredentialSecretStore(ProtectedCredentialStore store) : ISecretStore
{
    public string? Get(string name) => store.Get(name);

    public bool Set(string name, string? value) => store.Set(name, value);
}
