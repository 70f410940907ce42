namespace WalletConnect.Wallet;

/// <summary>Turns a transaction's target and call data into words (the contract and function, from known ABIs).</summary>
public interface ITransactionDescriber
{
    /// <summary>Lines such as "Contract: Items (0x…)" and "Call: activate(item 3)"; empty when the target is unknown.</summary>
    IReadOnlyList<string> Describe(string? to, string? data);
}
