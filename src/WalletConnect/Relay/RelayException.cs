namespace WalletConnect.Relay;

/// <summary>The relay refused a request, or could not be reached in time.</summary>
public sealed class RelayException(string message) : Exception(message);
