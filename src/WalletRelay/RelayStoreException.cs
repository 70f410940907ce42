namespace WalletRelay;

/// <summary>The store the relay keeps its messages in cannot answer now (Redis unreachable or timing out).</summary>
internal sealed class RelayStoreException(string message, Exception inner) : Exception(message, inner);
