namespace WalletConnect.Relay;

/// <summary>A message the relay delivered on a subscribed topic.</summary>
public sealed record RelayMessage(string Topic, string Message, int Tag, long PublishedAt);
