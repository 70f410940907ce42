namespace WalletConnect.Protocol;

/// <summary>A JSON-RPC error object.</summary>
public sealed record JsonRpcError(long Code, string Message);
