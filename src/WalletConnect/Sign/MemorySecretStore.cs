using System.Collections.Concurrent;

namespace WalletConnect.Sign;

/// <summary>A store that lives as long as the object (tests, clients that keep nothing).</summary>
public sealed class MemorySecretStore : ISecretStore
{
    private readonly ConcurrentDictionary<string, string> _entries = new(StringComparer.Ordinal);

    public string? Get(string name) => _entries.GetValueOrDefault(name);

    public bool Set(string name, string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            _entries.TryRemove(name, out _);
        }
        else
        {
            _entries[name] = value;
        }

        return true;
    }
}
