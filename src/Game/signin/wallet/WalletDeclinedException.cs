namespace Game.Signin.Wallet;

/// <summary>The wallet's user refused the request (a signature, a transaction).</summary>
public sealed class WalletDeclinedException(string message) : Exception(message);
